using System.Collections;

namespace GameTools;

/// <summary>
/// A CSV table from an array of lines: quoted cells may hold commas, doubled quotes and line breaks,
/// and every row is cut to the width of the header line. Row 0 is the header line itself.
/// Cells stay ranges into their line until their text is asked for; <see cref="CsvRowReader"/> reads the
/// same rows one at a time without keeping them.
/// </summary>
public sealed class CsvReader : IEnumerable<Row>
{
    const int WholeTable = 16777215;

    /// <summary>Most characters in all lines together, counting a line feed after each.</summary>
    public const int MaxFileLength = 1 << 27;

    /// <summary>Most characters in one row, after joining the lines of a quoted cell.</summary>
    public const int MaxLineLength = 1 << 22;

    /// <summary>Most columns the header line may give.</summary>
    public const int MaxColumns = 1 << 16;

    public readonly List<Row> rows;

    public CsvReader()
    {
        rows = new List<Row>();
    }

    public CsvReader(string[] sourceArray)
    {
        var scanner = new CsvScanner(sourceArray);
        rows = new List<Row>(sourceArray.Length);
        int left = scanner.cellBound;
        CsvCells? cells = null;
        while (true)
        {
            // A new block when the next row might not fit; a row never spans two.
            if (cells == null || cells.ends.Length - cells.used < Math.Min(scanner.width, left))
                cells = new CsvCells(Math.Min(left, Math.Max(scanner.width, CsvCells.BlockLength)));
            if (!scanner.Next(cells.ends.AsSpan(cells.used), out string line, out int count)) break;
            rows.Add(new Row(line, cells, cells.used, count));
            cells.used += count;
            left -= count;
        }
        AssignTable(rows);
    }

    CsvReader(List<Row> rows)
    {
        this.rows = rows;
        AssignTable(rows);
    }

    public int rowCount => rows.Count;

    public Row this[int i] => rows[i];

    public Row atRow(int rowIndex) => rows[rowIndex];

    /// <summary>New rows (sharing the cells) from <paramref name="rowIndex"/>; a negative count means to the end.</summary>
    public CsvReader Slice(int rowIndex, int count)
    {
        if (count < 0) count = WholeTable;
        int end = (int)Math.Min(rows.Count, (long)rowIndex + count);
        var sliced = new List<Row>(Math.Max(0, end - rowIndex));
        for (int i = rowIndex; i < end; i++) sliced.Add(new Row(rows[i].data));
        return new CsvReader(sliced);
    }

    public IEnumerator<Row> GetEnumerator() => rows.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    static void AssignTable(List<Row> rows)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].index = i;
            rows[i].table = rows;
        }
    }
}
