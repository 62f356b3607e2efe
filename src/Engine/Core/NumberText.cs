using System.Globalization;

namespace Glowlane.Engine;

/// <summary>
/// Decimal texts of numbers that change every few frames (a score), made once and handed out again: a label that
/// formats its number on each change would allocate all game long. Main thread only.
/// </summary>
public static class NumberText
{
    static string[] table = [];
    // Sized for a few formats of a few values each: growing it would allocate in the frame that needs a new text.
    static readonly Dictionary<(string format, int value), string> formatted = new(64);

    /// <summary>Makes the texts of 0 to <paramref name="max"/> now (a level's start), so that <see cref="Of"/> allocates nothing later.</summary>
    public static void Prepare(int max)
    {
        if (max < table.Length) return;
        int old = table.Length;
        Array.Resize(ref table, max + 1);
        for (int i = old; i <= max; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary><paramref name="value"/> in plain decimal; the same string for the same value inside the prepared range.</summary>
    public static string Of(int value) =>
        (uint)value < (uint)table.Length ? table[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// <paramref name="format"/> with <paramref name="value"/> (invariant culture), made once per format and value:
    /// for texts such as "+{0}" that take only a few values.
    /// </summary>
    public static string Format(string format, int value)
    {
        if (!formatted.TryGetValue((format, value), out string? text))
            formatted[(format, value)] = text = string.Format(CultureInfo.InvariantCulture, format, value);
        return text;
    }
}
