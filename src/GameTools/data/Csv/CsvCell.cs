using Log = ServerEngine.Debug;

namespace GameTools;

/// <summary>A movable cursor on a CSV table; it points into the rows and copies nothing.</summary>
public readonly struct CsvCell
{
    /// <summary>Row index.</summary>
    public readonly int x;

    /// <summary>Column index.</summary>
    public readonly int y;

    public readonly List<Row>? table;

    public CsvCell(int x, int y, List<Row>? table)
    {
        this.x = x;
        this.y = y;
        this.table = table;
    }

    public CsvCell(int x, int y) : this(x, y, null) { }

    public Row GetRow() => table![x];

    public CsvCell GetOffset(int dx, int dy) => new(x + dx, y + dy, table);

    public bool valid => table != null && x < table.Count && y < table[x].Count;

    public bool hasValue() => valid && table![x][y].Length != 0;

    /// <summary>The cell text; empty when out of range.</summary>
    public string GetValue()
    {
        try
        {
            return valid ? table![x][y] : string.Empty;
        }
        catch (Exception e)
        {
            Log.LogError(e.Message + "\n" + e.StackTrace);
            return string.Empty;
        }
    }
}
