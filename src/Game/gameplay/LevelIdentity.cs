using Glowlane.Engine.Reactive;

/// <summary>
/// What names one level run: the visual scene, the level number within it, the seed everything random in the level
/// comes from, and for the daily run its UTC date. A level is made from its identity alone (<see cref="MainMenu.MakeLevel"/>),
/// so the same identity gives the same level on any machine; replays and records key on it.
/// </summary>
public readonly record struct LevelIdentity(string scene, int level, int seed, DateOnly? dailyDate = null)
{
    /// <summary>The daily run: scene, parameters and seed come from <see cref="dailyDate"/>.</summary>
    public bool daily => dailyDate.HasValue;

    /// <summary>Level <paramref name="level"/> of <paramref name="scene"/> with a seed drawn from the shared generator (which <c>--seed</c> starts).</summary>
    public static LevelIdentity Fresh(string scene, int level = 1) => new(scene, level, SeededRandom.shared.NextInt());

    /// <summary>The date as <c>yyyy-MM-dd</c>, or empty for a run that is not the daily one.</summary>
    public string dateText => dailyDate is DateOnly d ? d.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : "";

    public override string ToString() => daily ? $"{scene} level {level} seed {seed} daily {dateText}" : $"{scene} level {level} seed {seed}";
}
