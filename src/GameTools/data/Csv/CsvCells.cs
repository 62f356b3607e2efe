namespace GameTools;

/// <summary>
/// The cell ends of consecutive rows of one table in a single array, and the cell strings once they are made:
/// a row is a line, a first cell and a count, so reading a table allocates nothing per cell until asked.
/// </summary>
internal sealed class CsvCells
{
    /// <summary>Cells per block: both arrays stay below the large-object heap, which only full collections sweep.</summary>
    public const int BlockLength = 8192;

    public readonly int[] ends;
    public int used;
    string?[]? strings;

    public CsvCells(int capacity)
    {
        ends = new int[capacity];
    }

    public string Text(string line, int first, int count, int k)
    {
        if ((uint)k >= (uint)count) throw new ArgumentOutOfRangeException(nameof(k), k, "no such cell in the row");
        string?[] made = strings ?? Interlocked.CompareExchange(ref strings, new string?[used], null) ?? strings;
        // Racing readers may both make the text; either copy is the same. Read, then store: a reference to the
        // element (what ??= takes) costs a type check per cell.
        string? text = made[first + k];
        if (text == null) made[first + k] = text = CsvScanner.Text(line, ends.AsSpan(first, count), k);
        return text;
    }
}
