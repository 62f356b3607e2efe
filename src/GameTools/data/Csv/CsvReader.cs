using System.Collections;
using System.Text;
using Log = ServerEngine.Debug;

namespace GameTools;

/// <summary>
/// A CSV table from an array of lines: quoted cells may hold commas, doubled quotes and line breaks,
/// and every row is cut to the width of the header line. Row 0 is the header line itself.
/// </summary>
public sealed class CsvReader : IEnumerable<Row>
{
    const int WholeTable = 16777215;

    public readonly List<Row> rows;

    public CsvReader()
    {
        rows = new List<Row>();
    }

    public CsvReader(string[] sourceArray)
    {
        ArgumentNullException.ThrowIfNull(sourceArray);
        if (sourceArray.Length == 0) throw new ArgumentException("Value cannot be an empty collection.", nameof(sourceArray));
        List<string> lines = JoinQuotedLines(sourceArray);
        int width = lines[0].AsSpan().Count(',') + 1;
        rows = new List<Row>(lines.Count);
        var cell = new StringBuilder();
        for (int i = 0; i < lines.Count; i++) rows.Add(SplitLine(lines[i], width, i, cell));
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

    /// <summary>
    /// Joins each line whose count of quote characters (doubled quotes excluded) is odd with the next one,
    /// separated by a line feed. Parities add up across the join, so one pass suffices.
    /// </summary>
    static List<string> JoinQuotedLines(string[] source)
    {
        var lines = new List<string>(source.Length);
        StringBuilder? joined = null;
        bool open = false;
        for (int i = 0; i < source.Length; i++)
        {
            string line = source[i] ?? string.Empty;
            bool odd = (QuoteCount(line) & 1) == 1;
            if (!open)
            {
                if (!odd)
                {
                    lines.Add(line);
                    continue;
                }
                joined ??= new StringBuilder();
                joined.Clear().Append(line);
                open = true;
                continue;
            }
            joined!.Append('\n').Append(line);
            if (odd)
            {
                lines.Add(joined.ToString());
                open = false;
            }
        }
        if (open) throw new ArgumentException("a quoted cell is not closed before the last line", "sourceArray");
        return lines;
    }

    static int QuoteCount(string line)
    {
        if (!line.Contains('"')) return 0;
        int count = 0;
        for (int p = 0; p < line.Length; p++)
        {
            if (line[p] != '"') continue;
            if (p + 1 < line.Length && line[p + 1] == '"') p++;
            else count++;
        }
        return count;
    }

    static Row SplitLine(string line, int width, int index, StringBuilder cell)
    {
        var cells = new List<string>(Math.Min(width, 64));
        try
        {
            int p = 0;
            while (true)
            {
                // Every cell starts outside a quoted stretch: a cell only ends at a comma outside one.
                int special = line.AsSpan(p).IndexOfAny(',', '"');
                if (special < 0)
                {
                    cells.Add(line.Substring(p));
                    break;
                }
                int q = p + special;
                if (line[q] == ',')
                {
                    cells.Add(line.Substring(p, q - p));
                    p = q + 1;
                }
                else
                {
                    cell.Clear().Append(line, p, q - p);
                    p = SplitQuotedCell(line, q, cell);
                    cells.Add(cell.ToString());
                    if (p < 0) break;
                }
                // The rest of the line would be cut by the header width anyway.
                if (cells.Count == width) break;
            }
        }
        catch (Exception e)
        {
            Log.LogError(e.Message + "\n" + e.StackTrace + ", at row " + index);
        }
        return new Row(cells);
    }

    /// <summary>
    /// The rest of a cell holding quotes, from the quote at <paramref name="p"/>: a doubled quote adds one quote,
    /// a lone quote flips between quoted and separating. Returns the position after the ending comma, or −1 at the end of the line.
    /// </summary>
    static int SplitQuotedCell(string line, int p, StringBuilder cell)
    {
        bool separating = true;
        while (p < line.Length)
        {
            ReadOnlySpan<char> rest = line.AsSpan(p);
            int special = separating ? rest.IndexOfAny(',', '"') : rest.IndexOf('"');
            if (special < 0)
            {
                cell.Append(rest);
                return -1;
            }
            cell.Append(rest[..special]);
            p += special;
            if (line[p] == ',') return p + 1;
            if (p + 1 < line.Length && line[p + 1] == '"')
            {
                cell.Append('"');
                p += 2;
            }
            else
            {
                separating = !separating;
                p++;
            }
        }
        return -1;
    }

    static void AssignTable(List<Row> rows)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].index = i;
            rows[i].table = rows;
        }
    }
}
