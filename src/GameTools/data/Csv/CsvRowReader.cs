namespace GameTools;

/// <summary>
/// The rows of a <see cref="CsvReader"/> table, read one at a time and forgotten at the next: the same joining,
/// width and cells, without keeping the table. Cell texts are made when asked for and kept until the next row.
/// </summary>
public sealed class CsvRowReader
{
    CsvScanner scanner;
    readonly int[] ends;
    readonly string?[] strings;
    string line = string.Empty;
    int count;

    public CsvRowReader(string[] sourceArray)
    {
        scanner = new CsvScanner(sourceArray);
        ends = new int[scanner.width];
        strings = new string?[scanner.width];
    }

    /// <summary>Position of the current row in the table (0 is the header line); −1 before the first.</summary>
    public int index { get; private set; } = -1;

    /// <summary>Cells in the current row.</summary>
    public int Count => count;

    /// <summary>Moves to the next row; false after the last.</summary>
    public bool Read()
    {
        Array.Clear(strings, 0, count);
        if (!scanner.Next(ends, out line, out count)) return false;
        index++;
        return true;
    }

    public string this[int i]
    {
        get
        {
            if ((uint)i >= (uint)count) throw new ArgumentOutOfRangeException(nameof(i), i, "no such cell in the row");
            string? text = strings[i];
            if (text == null) strings[i] = text = CsvScanner.Text(line, ends.AsSpan(0, count), i);
            return text;
        }
    }
}
