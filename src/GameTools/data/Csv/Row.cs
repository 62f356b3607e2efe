namespace GameTools;

/// <summary>One line of a CSV table; looks cells up by position, by header name and by header plus sub-header name.</summary>
public sealed class Row
{
    // A row from the reader is a range of cells over its line; the list exists only once asked for or given.
    List<string>? list;
    readonly string line = string.Empty;
    readonly CsvCells? cells;
    readonly int first;
    readonly int count;

    /// <summary>Position in the table; −1 until the reader assigns it.</summary>
    public int index = -1;

    /// <summary>The rows of the table this row belongs to (row 0 is the header, row 1 the sub-header).</summary>
    public List<Row>? table;

    public Row() : this(new List<string>()) { }

    public Row(List<string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        list = data;
    }

    internal Row(string line, CsvCells cells, int first, int count)
    {
        this.line = line;
        this.cells = cells;
        this.first = first;
        this.count = count;
    }

    /// <summary>The cells as a list, made on first use; from then on the row reads the list.</summary>
    public List<string> data => list ?? MakeList();

    public int Length => Count;
    public int Count => list?.Count ?? count;

    public string this[int i] => list != null ? list[i] : cells!.Text(line, first, count, i);

    /// <summary>The cell under the first header equal to <paramref name="name"/> ignoring case; null when there is none.</summary>
    public string? this[string name]
    {
        get
        {
            int column = FindColumn(Header(0), name, 0);
            return column < 0 ? null : this[column];
        }
    }

    /// <summary>
    /// Grouped-column lookup: the group header <paramref name="name"/> spans empty header cells up to the
    /// column whose sub-header is <paramref name="subName"/>.
    /// </summary>
    public string? this[string name, string subName]
    {
        get
        {
            Row header = Header(0);
            int group = FindColumn(header, name, 0);
            if (group < 0) return null;
            int sub = FindColumn(Header(1), subName, group);
            if (sub < 0) return null;
            for (int c = group + 1; c <= sub; c++)
            {
                if (header[c].Length != 0) return null;
            }
            return this[sub];
        }
    }

    List<string> MakeList()
    {
        var made = new List<string>(count);
        for (int k = 0; k < count; k++) made.Add(cells!.Text(line, first, count, k));
        return Interlocked.CompareExchange(ref list, made, null) ?? made;
    }

    Row Header(int row)
    {
        if (table == null) throw new InvalidOperationException("the row belongs to no table");
        return table[row];
    }

    static int FindColumn(Row cells, string name, int from)
    {
        for (int c = from; c < cells.Count; c++)
        {
            if (string.Equals(cells[c], name, StringComparison.CurrentCultureIgnoreCase)) return c;
        }
        return -1;
    }
}
