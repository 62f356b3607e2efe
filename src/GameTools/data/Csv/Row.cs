namespace GameTools;

/// <summary>One line of a CSV table; looks cells up by position, by header name and by header plus sub-header name.</summary>
public sealed class Row
{
    public readonly List<string> data;

    /// <summary>Position in the table; −1 until the reader assigns it.</summary>
    public int index = -1;

    /// <summary>The rows of the table this row belongs to (row 0 is the header, row 1 the sub-header).</summary>
    public List<Row>? table;

    public Row() : this(new List<string>()) { }

    public Row(List<string> data)
    {
        this.data = data;
    }

    public int Length => data.Count;
    public int Count => data.Count;

    public string this[int i] => data[i];

    /// <summary>The cell under the first header equal to <paramref name="name"/> ignoring case; null when there is none.</summary>
    public string? this[string name]
    {
        get
        {
            int column = FindColumn(Header(0), name, 0);
            return column < 0 ? null : data[column];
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
            List<string> header = Header(0);
            int group = FindColumn(header, name, 0);
            if (group < 0) return null;
            int sub = FindColumn(Header(1), subName, group);
            if (sub < 0) return null;
            for (int c = group + 1; c <= sub; c++)
            {
                if (header[c].Length != 0) return null;
            }
            return data[sub];
        }
    }

    List<string> Header(int row)
    {
        if (table == null) throw new InvalidOperationException("the row belongs to no table");
        return table[row].data;
    }

    static int FindColumn(List<string> cells, string name, int from)
    {
        for (int c = from; c < cells.Count; c++)
        {
            if (string.Equals(cells[c], name, StringComparison.CurrentCultureIgnoreCase)) return c;
        }
        return -1;
    }
}
