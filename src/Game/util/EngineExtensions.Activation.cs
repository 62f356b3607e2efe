using Glowlane.Engine.UI;

/// <summary>Small helpers over engine objects, so game code does not repeat the same few lines.</summary>
public static partial class EngineExtensions
{
    /// <summary>Sets the object's own active flag when it is alive and the flag differs; otherwise does nothing.</summary>
    public static void SetActiveSafe(this GameObject? go, bool active)
    {
        if (EngineObject.IsAlive(go) && go!.activeSelf != active) go.SetActive(active);
    }

    /// <summary>Sets the active flag of the component's object (see <see cref="SetActiveSafe(GameObject?, bool)"/>).</summary>
    public static void SetActiveSafe(this Component? component, bool active)
    {
        if (EngineObject.IsAlive(component)) component!.gameObject.SetActiveSafe(active);
    }

    /// <summary>Binds the object's active flag to <paramref name="cell"/>.</summary>
    public static IDisposable SetActive(this GameObject go, ICell<bool> cell) =>
        cell.Bind(go, static (g, v) => g.SetActiveSafe(v));

    /// <summary>Binds the active flag of the behaviour's object to <paramref name="cell"/>.</summary>
    public static IDisposable SetActive(this Behaviour behaviour, ICell<bool> cell) => behaviour.gameObject.SetActive(cell);

    /// <summary>Binds the active flag of the transform's object to <paramref name="cell"/>.</summary>
    public static IDisposable SetActive(this Transform transform, ICell<bool> cell) => transform.gameObject.SetActive(cell);

    /// <summary>Same as <see cref="SetActive(Behaviour, ICell{bool})"/>.</summary>
    public static IDisposable SetVisibility(this Behaviour behaviour, ICell<bool> cell) => behaviour.gameObject.SetActive(cell);

    /// <summary>Shows or hides the image's object at once.</summary>
    public static void SetVisible(this Image image, bool visible) => image.SetActiveSafe(visible);
}
