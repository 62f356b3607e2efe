namespace GameTools.Tests.Data;

/// <summary>Cells kept as ranges into their line: the table and the row-by-row reader must give the same texts.</summary>
public class CsvRowReaderTests
{
    const string Sixteen = "abcdefghijklmnop";

    public static TheoryData<string[], string[][]> Tables => new()
    {
        // Doubled quotes and a line break inside one quoted cell, joined across lines.
        { ["a,b,c", "1,\"say \"\"x", "y\"\" z\",end", "2,3,4"], [["a", "b", "c"], ["1", "say \"x\ny\" z", "end"], ["2", "3", "4"]] },
        // A quoted cell ending the line, and a comma ending it, past one 16-character stretch.
        { ["a,b", Sixteen + ",\"" + Sixteen + "\"", Sixteen + Sixteen + ","], [["a", "b"], [Sixteen, Sixteen], [Sixteen + Sixteen, ""]] },
        // Empty cells, plain and quoted; quotes that only pair up.
        { ["a,b,c", ",,", "\"\",\"\"\"\",\"\"\"\"\"\"", "\"\"\"x\"\"\",,"], [["a", "b", "c"], ["", "", ""], ["\"", "\"\"", "\"\"\""], ["\"x\"", "", ""]] },
        // A doubled quote across the 16th and 17th character, then a comma that must still split.
        { ["a,b", "abcdefghijklmno\"\"q,r"], [["a", "b"], ["abcdefghijklmno\"q", "r"]] },
        // The cut-off rest of a row opens a quote: the row still joins the next line.
        { ["a,b", "1,2,\"3", "4\",5", "6,7"], [["a", "b"], ["1", "2"], ["6", "7"]] },
        // A wrapped cell with a quote inside is unescaped, not just unwrapped.
        { ["a", "\"x\"\"y\""], [["a"], ["x\"y"]] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Table_and_row_reader_give_the_same_cells(string[] lines, string[][] expected)
    {
        var table = new CsvReader(lines);
        var reader = new CsvRowReader(lines);
        Assert.Equal(expected.Length, table.rowCount);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], Enumerable.Range(0, table[i].Count).Select(c => table[i][c]));
            Assert.Equal(expected[i], table[i].data);
            Assert.True(reader.Read());
            Assert.Equal(i, reader.index);
            Assert.Equal(expected[i], Enumerable.Range(0, reader.Count).Select(c => reader[c]));
        }
        Assert.False(reader.Read());
    }

    [Fact]
    public void Cell_texts_are_made_once()
    {
        var table = new CsvReader(["a,b", "1,\"x, y\""]);
        Assert.Same(table[1][1], table[1][1]);
        Assert.Same(table[1][1], table[1].data[1]);
        var reader = new CsvRowReader(["a,b", "1,\"x, y\""]);
        reader.Read();
        reader.Read();
        Assert.Same(reader[1], reader[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => reader[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => table[1][2]);
    }

    [Fact]
    public void Rows_wider_and_longer_than_a_block_of_cells()
    {
        const int wide = 10_000;
        string Line(int row) => string.Join(',', Enumerable.Range(0, wide).Select(c => "r" + row + "c" + c));
        var table = new CsvReader([Line(0), Line(1), "x", Line(2)]);
        Assert.Equal([wide, wide, 1, wide], table.Select(r => r.Count));
        Assert.Equal("r1c9999", table[1][wide - 1]);
        Assert.Equal("r2c0", table[3][0]);

        string[] narrow = Enumerable.Range(0, 20_000).Select(i => i + ",\"" + i + "\"").ToArray();
        var tall = new CsvReader(narrow);
        Assert.Equal(["19999", "19999"], tall[19_999].data);
        Assert.Equal(["8191", "8191"], tall[8191].data);
    }

    [Fact]
    public void Oversized_input_is_refused()
    {
        string tooLong = new('a', CsvReader.MaxLineLength + 1);
        AssertRefused(["a,b", tooLong], "longer than");
        AssertRefused([tooLong], "longer than");
        // Joined lines count together, and joining stops at the limit.
        string half = new('a', CsvReader.MaxLineLength / 2);
        AssertRefused(["a,b", "\"" + half, half, "end\""], "longer than");
        AssertRefused([new string(',', CsvReader.MaxColumns)], "columns");
        // The same line many times: the size of the file, not of the memory holding it.
        AssertRefused(Enumerable.Repeat(half, CsvReader.MaxFileLength / half.Length + 1).ToArray(), "characters");
        Assert.Equal(CsvReader.MaxLineLength, new CsvReader(["a,b", new string('a', CsvReader.MaxLineLength)])[1][0].Length);

        static void AssertRefused(string[] lines, string why)
        {
            var table = Assert.Throws<ArgumentException>(() => new CsvReader(lines));
            Assert.Equal("sourceArray", table.ParamName);
            Assert.Contains(why, table.Message);
            Assert.Contains(why, Assert.Throws<ArgumentException>(() =>
            {
                var reader = new CsvRowReader(lines);
                while (reader.Read()) { }
            }).Message);
        }
    }
}
