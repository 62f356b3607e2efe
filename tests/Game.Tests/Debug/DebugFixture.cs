/*
 * Sets up a headless scene for tests of the debug UI. The constructor sets the static resource
 * root and the renderer before it loads the template factory and makes the canvas. Root and Menu
 * then build the object a test works on, and Under and Centre find its controls and the point to
 * click. Dispose puts back the static state that an open menu changes.
 */
using Glowlane.Engine.UI;

/// <summary>A 540×960 screen with scripted input, an event system, the authored debug templates and a canvas for layouts.</summary>
public abstract class DebugFixture : GameTest
{
    protected readonly HeadlessRunner runner;
    protected readonly DebugUIElementFactory factory;
    protected readonly Canvas canvas;

    protected DebugFixture()
    {
        runner = new HeadlessRunner(540, 960);
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        EngineLoop.renderer = new HeadlessRenderer();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        factory = DebugUIElementFactory.Load();
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Twice the 540×960 screen on both axes, so layout sizes are in units of half a screen
        // pixel: a full row is 1080 wide.
        canvas.gameObject.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1080, 1920);
    }

    /// <summary>A layout of <paramref name="type"/> filling the canvas.</summary>
    protected DebugLayout Root(LayoutType type)
    {
        DebugLayout layout = DebugLayout.NewLayout(factory, type);
        layout.rect.SetParent(canvas.transform, false);
        layout.rect.Stretch();
        return layout;
    }

    /// <summary>The debug menu as the start scene places it.</summary>
    protected GameDebugMenu Menu()
    {
        var template = Resources.Load<GameObject>("Debug/DebugMenu")!;
        return EngineObject.Instantiate(template).GetComponent<GameDebugMenu>()!;
    }

    protected static List<T> Under<T>(Component root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, false);
        return found;
    }

    protected static Vector2 Centre(Component c)
    {
        // Positions are only current after a rebuild; without it a click could aim at where the
        // control was before the last layout change.
        UiSystem.Rebuild();
        return c.GetComponent<RectTransform>()!.screenRect.center;
    }

    public override void Dispose()
    {
        // Static, and an open menu holds it at 0, which would freeze game time in the next test.
        Time.timeScale = 1f;
        DebugMenu.openOnStart = null;
        base.Dispose();
    }
}
