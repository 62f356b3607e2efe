using GameTools.I18n;
using Glowlane.Engine;
using Glowlane.Engine.Desktop;

namespace Glowlane.App;

/// <summary>
/// <c>--autoplay --shots DIR</c>: screenshots of what one level shows a player, taken while the bot plays it, for
/// looking at a scene in a language: SCENE-LANG-multiplier.png (the HUD once the multiplier reached x3),
/// SCENE-LANG-miss.png (just after the first miss), SCENE-LANG-finish.png (the finish screen fully revealed) and
/// SCENE-LANG-menu.png (the menu back with its best lines). The game quits after the last.
/// </summary>
internal sealed class AutoplayShots
{
    /// <summary>Frames between the moment and its shot: the mark has popped, the banner risen, the fades ended.</summary>
    const int MissDelay = 6, MultiplierDelay = 20, SettleDelay = 45;
    /// <summary>Frames the menu is shown before its shot: fewer than the bot waits before its next press.</summary>
    const int MenuDelay = AutoplayBot.MenuSettleFrames / 2;

    readonly string dir;
    readonly AutoplayBot bot;
    readonly DesktopRenderer renderer;
    int missFrames = -1, multiplierFrames = -1, finishFrames = -1, menuFrames = -1;
    bool finishTaken;
    string scene = "scene";

    public AutoplayShots(string dir, AutoplayBot bot, DesktopRenderer renderer)
    {
        this.dir = Path.GetFullPath(dir);
        this.bot = bot;
        this.renderer = renderer;
        Directory.CreateDirectory(this.dir);
        // The finish screen is kept open for its shot.
        bot.holdFinishScreen = true;
    }

    /// <summary>After each frame; true once the last shot was saved.</summary>
    public bool Tick()
    {
        GameController? gc = bot.level;
        if (!finishTaken)
        {
            if (gc == null || gc.levelConfig == null) return false;
            scene = (gc.levelConfig.gameObject.scene?.name ?? scene).ToLowerInvariant();
            InGameUI? hud = gc.inGameUI;
            if (gc.playing && hud != null)
            {
                if (Due(ref missFrames, hud.missesMarked > 0, MissDelay)) Save("miss");
                if (Due(ref multiplierFrames, gc.comboMultiplier.Value >= 3, MultiplierDelay)) Save("multiplier");
            }
            FinishScreen? screen = gc.levelConfig.FinishScreen;
            if (!gc.playing && screen != null && Due(ref finishFrames, screen.continueHint != null && screen.continueHint.activeInHierarchy, SettleDelay))
            {
                Save("finish");
                finishTaken = true;
                bot.holdFinishScreen = false;
            }
            return false;
        }
        if (!Due(ref menuFrames, bot.inMenu, MenuDelay)) return false;
        Save("menu");
        return true;
    }

    /// <summary>Counts frames from when <paramref name="now"/> first holds; true on the <paramref name="delay"/>-th.</summary>
    static bool Due(ref int frames, bool now, int delay)
    {
        if (frames < 0 && !now) return false;
        if (frames >= delay) return false;
        frames++;
        return frames == delay;
    }

    void Save(string what)
    {
        string path = Path.Combine(dir, $"{scene}-{I18nService.Instance.Locale}-{what}.png");
        renderer.SaveScreenshot(path);
        Console.WriteLine($"saved {path}");
    }
}
