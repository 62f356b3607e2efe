using Glowlane.Engine;
using Glowlane.Engine.Reactive;

namespace Glowlane.App;

/// <summary>The bot of <c>--autoplay</c> and its bookkeeping: installs it as the input source and prints each finished level.</summary>
internal sealed class AutoplaySession
{
    /// <summary>Frames a level may take before the run counts as stuck (a level is at most a few minutes at 60 frames a second).</summary>
    public const int MaxFramesPerLevel = 60 * 60 * 15;

    readonly int? levels;
    int printed;
    int framesSinceLevel;

    /// <summary>Puts the bot in front of <paramref name="inner"/> (the window's input, or none); <see cref="SeedLevels"/> came before the boot.</summary>
    public AutoplaySession(AppOptions o, IInputSource? inner)
    {
        levels = o.levels;
        bot = new AutoplayBot(o.missRate, o.seed, o.autoplayScene, inner);
        if (o.daily) bot.startLevel = static m => m.RunDaily();
        else if (o.level is int level)
        {
            string? scene = o.autoplayScene;
            bot.startLevel = m => m.PlayByName(scene ?? m.FirstSceneName(), level);
        }
        Input.inputSource = bot;
    }

    /// <summary>Seeds the shared random source the levels come from; before the boot, which may draw from it.</summary>
    public static void SeedLevels(AppOptions o) => SeededRandom.ReseedShared(o.seed);

    public AutoplayBot bot { get; }

    /// <summary>Prints the levels finished since the last call; true once the asked-for levels were played and the menu is back.</summary>
    public bool Tick()
    {
        framesSinceLevel++;
        MainMenu? menu = bot.currentMenu;
        if (menu == null) return false;
        while (printed < menu.played.Count)
        {
            Console.WriteLine(menu.played[printed++].Line());
            framesSinceLevel = 0;
        }
        return levels != null && printed >= levels && bot.inMenu;
    }

    /// <summary>Why the run cannot go on, or null: the bot found no start button, or a level never ended.</summary>
    public string? failure =>
        bot.failed ? $"autoplay: no start button for \"{bot.sceneName}\""
        : framesSinceLevel > MaxFramesPerLevel ? $"autoplay: no level finished in {MaxFramesPerLevel} frames"
        : null;
}
