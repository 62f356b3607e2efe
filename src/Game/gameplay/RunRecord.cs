using System.Globalization;

/// <summary>
/// Which table a run belongs to: a scene's level, or the daily run of one UTC date (<see cref="daily"/> as
/// yyyymmdd; 0 for an ordinary level).
/// </summary>
public readonly record struct RecordKey(string scene, int level, int daily = 0)
{
    public bool isDaily => daily != 0;

    /// <summary>The table of the level named by <paramref name="id"/>.</summary>
    public static RecordKey Of(LevelIdentity id) =>
        new(id.scene, Math.Max(1, id.level), id.dailyDate is DateOnly d ? d.Year * 10000 + d.Month * 100 + d.Day : 0);

    /// <summary>"City 3", or "daily 2027-01-03 Dunes 4": for logs and the command line.</summary>
    public override string ToString() => isDaily
        ? string.Create(CultureInfo.InvariantCulture, $"daily {RunRecord.DateText(daily)} {scene} {level}")
        : string.Create(CultureInfo.InvariantCulture, $"{scene} {level}");
}

/// <summary>
/// One finished run kept in a top-10 table. <see cref="date"/> is the UTC day the run ended (yyyymmdd, 0 when not
/// known, as for bests taken over from before records existed); <see cref="run"/> numbers runs in the order they were
/// kept, so the earlier of two equal runs ranks first; <see cref="replay"/> names the run's replay file, or is empty.
/// </summary>
public readonly record struct RunRecord(
    int score, int stars, int collected, int total, int bestStreak, int highestMultiplier, int date, long run,
    string replay = "")
{
    /// <summary>Collected share in tenths of a percent (0..1000); 0 for a run without cubes.</summary>
    public int accuracyPermille => total <= 0 ? 0 : (int)Math.Clamp(collected * 1000L / total, 0, 1000);

    /// <summary>"87.5%": the same in every language.</summary>
    public string accuracyText => string.Create(CultureInfo.InvariantCulture, $"{accuracyPermille / 10}.{accuracyPermille % 10}%");

    /// <summary>Whether this run ranks above <paramref name="other"/>: higher score, then more stars, then kept earlier.</summary>
    public bool RanksAbove(in RunRecord other) =>
        score != other.score ? score > other.score
        : stars != other.stars ? stars > other.stars
        : run < other.run;

    /// <summary>One line for the command line: <c>record rank=1 score=… stars=… accuracy=97.3% streak=… multiplier=… date=2027-01-03</c>.</summary>
    public string Line(int rank) => string.Create(CultureInfo.InvariantCulture,
        $"record rank={rank} score={score} stars={stars} accuracy={accuracyText} streak={bestStreak} multiplier={highestMultiplier} date={DateText(date)}{(replay.Length > 0 ? " replay=" + replay : "")}");

    /// <summary>yyyymmdd of <paramref name="utc"/>'s date.</summary>
    public static int DateOf(DateTime utc) => utc.Year * 10000 + utc.Month * 100 + utc.Day;

    /// <summary>"2027-01-03" (ISO, language-neutral), or "-" for an unknown date.</summary>
    public static string DateText(int date) => date <= 0
        ? "-"
        : string.Create(CultureInfo.InvariantCulture, $"{date / 10000:D4}-{date / 100 % 100:D2}-{date % 100:D2}");

    /// <summary>Whether <paramref name="date"/> is a real calendar day in yyyymmdd form.</summary>
    public static bool ValidDate(int date)
    {
        int y = date / 10000, m = date / 100 % 100, d = date % 100;
        return y is >= 2000 and <= 9999 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m);
    }
}
