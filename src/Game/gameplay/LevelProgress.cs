using System.Globalization;
using GameTools.I18n;

/// <summary>
/// Which levels of a scene are open and which one a start button plays, from the records: level 1 is always open,
/// level k + 1 opens with at least one star on level k, and a press plays the first open level without three stars.
/// </summary>
public static class LevelProgress
{
    /// <summary>The levels of <paramref name="scene"/> by the tuning in use.</summary>
    public static int LevelCount(string scene)
    {
        GameController.LazyLoadConfig();
        return LevelTuning.LevelCount(GameController.config.authored, scene);
    }

    public static bool IsOpen(string scene, int level) =>
        level == 1 || level > 1 && level <= LevelCount(scene) && Records.BestStars(scene, level - 1) >= 1;

    /// <summary>The first open level without three stars; the last open one when every open level has them.</summary>
    public static int DefaultLevel(string scene)
    {
        int count = LevelCount(scene), last = 1;
        for (int k = 1; k <= count && IsOpen(scene, k); k++)
        {
            if (Records.BestStars(scene, k) < GameController.MaxStars) return k;
            last = k;
        }
        return last;
    }

    /// <summary>
    /// A start button's second line: "level 3 · best 4200 · 2/3" for the level a press plays, "level 3" before its
    /// first run, and empty while the scene was never played.
    /// </summary>
    public static string ButtonLine(string scene)
    {
        int level = DefaultLevel(scene);
        BestScore best = BestScores.Get(scene, level);
        if (level == 1 && best.score <= 0 && best.stars <= 0) return "";
        string levelText = LevelLabel(level);
        string bestText = BestScores.Label(best, I18nService.Get(TextKeys.MenuBest) ?? TextKeys.MenuBest);
        return bestText.Length == 0 ? levelText : levelText + " · " + bestText;
    }

    /// <summary>"level 3" in the current language.</summary>
    public static string LevelLabel(int level) =>
        string.Format(CultureInfo.InvariantCulture, I18nService.Get(TextKeys.MenuLevel) ?? "{0}", level);
}
