namespace GameTools.Tests.Data;

public class CsvReaderTests
{
    public static TheoryData<string[], string[][]> Tables => new()
    {
        { ["a,b", "1,\"x, y\""], [["a", "b"], ["1", "x, y"]] },
        { ["a,b", "1,\"say \"\"hi\"\"\""], [["a", "b"], ["1", "say \"hi\""]] },
        { ["a,b", "1,\"first", "second\"", "2,3"], [["a", "b"], ["1", "first\nsecond"], ["2", "3"]] },
        { ["a,b", "1,\"one", "two", "three\",z"], [["a", "b"], ["1", "one\ntwo\nthree"]] },
        { ["a,b", "1,2,3"], [["a", "b"], ["1", "2"]] },
        { ["a,b,", "1,2,3,4"], [["a", "b", ""], ["1", "2", "3"]] },
        { ["a,b", ""], [["a", "b"], [""]] },
        { ["a,b", "\"\",x"], [["a", "b"], ["\"", "x"]] },
        // Two lone quotes that do not wrap the cell are unescaped as any others.
        { ["a,b", "x\"y,z\"w,2"], [["a", "b"], ["xy,zw", "2"]] },
        { ["a,b", "\"p\"q,\"r\"\"\""], [["a", "b"], ["pq", "r\""]] },
        { ["a,b", "1,2\r"], [["a", "b"], ["1", "2\r"]] },
        { ["a,b", "1"], [["a", "b"], ["1"]] },
        { ["\"x,y\",z", "1,2,3,4"], [["x,y", "z"], ["1", "2", "3"]] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Parses_lines_into_rows(string[] lines, string[][] expected)
    {
        var table = new CsvReader(lines);
        Assert.Equal(expected.Length, table.rowCount);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], table[i].data);
            Assert.Equal(i, table[i].index);
            Assert.Same(table.rows, table[i].table);
        }
    }

    [Fact]
    public void Bad_arguments()
    {
        Assert.Equal("sourceArray", Assert.Throws<ArgumentNullException>(() => new CsvReader(null!)).ParamName);
        // Assert.Throws matches the exact type, so an empty array must not raise the null variant.
        var empty = Assert.Throws<ArgumentException>(() => new CsvReader([]));
        Assert.Equal("sourceArray", empty.ParamName);
        Assert.StartsWith("Value cannot be an empty collection.", empty.Message);
        // The quote is still open when the lines run out, which is an error.
        Assert.Throws<ArgumentException>(() => new CsvReader(["a,b", "1,\"open"]));
    }

    [Fact]
    public void Slice_to_the_end_renumbers_the_rows()
    {
        var table = new CsvReader(["h", "r1", "r2"]);
        // A second argument of -1 means up to the last row. The slice shares cell data with its
        // source but has its own rows and indexes.
        CsvReader slice = table.Slice(1, -1);
        Assert.Equal(2, slice.rowCount);
        Assert.Equal(["r1", "r2"], slice.Select(r => r[0]));
        Assert.Equal([0, 1], slice.Select(r => r.index));
        Assert.Same(table[1].data, slice[0].data);
        Assert.Same(slice.rows, slice[0].table);
        Assert.Equal(1, table.Slice(2, 5).rowCount);
    }

    [Fact]
    public void Lookup_by_header_name_ignores_case()
    {
        var table = new CsvReader(["Key,English", "hello,Hello"]);
        Assert.Equal("Hello", table[1]["english"]);
        Assert.Equal("hello", table[1]["KEY"]);
        Assert.Null(table[1]["german"]);
    }

    [Theory]
    [InlineData("text,,", "one", "1")]
    [InlineData("text,,", "three", "3")]
    [InlineData("text,x,", "three", null)]
    [InlineData("text,,", "four", null)]
    [InlineData("other,,", "one", null)]
    public void Grouped_column_lookup(string header, string subName, string? expected)
    {
        // Row 0 names groups, row 1 sub-names and row 2 holds values. Empty header cells continue
        // the group on their left, so "three" belongs to "text" under "text,,", but not under
        // "text,x,", where x starts another group.
        var table = new CsvReader([header, "one,two,three", "1,2,3"]);
        Assert.Equal(expected, table[2]["text", subName]);
    }

    [Fact]
    public void Cell_cursor()
    {
        var table = new CsvReader(["a,b", "1,"]);
        var cell = new CsvCell(1, 0, table.rows);
        Assert.True(cell.hasValue());
        Assert.Equal("1", cell.GetValue());
        // Row 1, column 1 exists but is empty: valid, yet without a value. Stepping outside the
        // table gives an invalid cell or an empty text, not an exception.
        CsvCell right = cell.GetOffset(0, 1);
        Assert.True(right.valid);
        Assert.False(right.hasValue());
        Assert.False(cell.GetOffset(5, 0).valid);
        Assert.Equal("", cell.GetOffset(0, 9).GetValue());
        Assert.Same(table[1], cell.GetRow());
        Assert.False(new CsvCell(0, 0).valid);
    }

    [Fact]
    public void Long_multiline_cell_joins_without_rescanning()
    {
        // One quoted cell spanning 200 000 lines: quadratic joining would take minutes.
        var lines = new string[200_002];
        lines[0] = "k,v";
        lines[1] = "1,\"start";
        for (int i = 2; i < lines.Length - 1; i++) lines[i] = "middle";
        lines[^1] = "end\"";
        var table = new CsvReader(lines);
        Assert.Equal(2, table.rowCount);
        Assert.EndsWith("middle\nend", table[1][1]);
    }
}
