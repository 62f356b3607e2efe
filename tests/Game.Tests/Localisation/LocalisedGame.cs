using GameTools;
using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>
/// The game booted at its menu, as the App starts it, over a fresh data folder (a fresh install) unless a test
/// stores something first; <see cref="Restart"/> is a new process over the same folder.
/// </summary>
public abstract class LocalisedGame : GameTest
{
    protected const float Dt = 1f / 60f;
    protected HeadlessRunner runner = null!;
    protected MainMenu menu = null!;

    protected LocalisedGame()
    {
        SettingsDB.Unload();
        Records.Unload();
    }

    protected void Boot()
    {
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        runner = new HeadlessRunner(540, 960, Dt);
        EngineLoop.renderer = new HeadlessRenderer();
        GameBoot.Start(null);
        runner.Run(3);
        menu = EngineObject.FindObjectOfType<MainMenu>()!;
    }

    /// <summary>A new process over the same data folder: nothing in memory survives, the language shown included.</summary>
    protected void Restart()
    {
        string folder = tempDir;
        EngineLoop.Reset();
        SettingsDB.Unload();
        Records.Unload();
        // The process that stored a choice is gone; what it showed must not leak into the next start.
        Languages.Show(GameLanguage.Next(I18nService.Instance.Locale));
        Application.persistentDataPath = folder;
        Boot();
    }

    protected void Click(Component target)
    {
        UiSystem.Rebuild();
        runner.input.Click(runner.input.nextFrame, target.GetComponent<RectTransform>()!.screenRect.center);
        runner.Run(3);
    }

    /// <summary>The texts of the menu, children included, in tree order.</summary>
    protected List<string> MenuTexts()
    {
        var texts = new List<Text>();
        menu.GetComponentsInChildren(texts, true);
        return texts.Select(t => t.text).ToList();
    }

    /// <summary>Lets the bot play levels of <paramref name="scene"/>, 4 sections long, from the menu.</summary>
    protected AutoplayBot Autoplay(string scene, float missRate = 0f)
    {
        GameController.config.sectionCount = 4;
        var bot = new AutoplayBot(missRate, 1, scene);
        Input.inputSource = bot;
        return bot;
    }

    public override void Dispose()
    {
        Languages.Restore();
        Records.Unload();
        base.Dispose();
    }
}
