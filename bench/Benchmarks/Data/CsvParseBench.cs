using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using GameTools;
using nietras.SeparatedValues;

namespace Glowlane.Benchmarks.Data;

/// <summary>
/// A five-column table with quoted commas and doubled quotes, every cell turned into a string.
/// Our reader takes the lines, Sep the same text joined; two sizes show how time grows with the lines.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
public class CsvParseBench
{
    [Params(100_000, 1_000_000)]
    public int Lines;

    string[] lines = null!;
    string text = null!;

    [GlobalSetup]
    public void Setup()
    {
        lines = new string[Lines];
        lines[0] = "key,english,russian,note,count";
        for (int i = 1; i < Lines; i++)
            lines[i] = "key_" + i + ",\"Hello, rider " + i + "\",Привет " + i + ",\"say \"\"go\"\"\"," + i;
        text = string.Join('\n', lines);
    }

    [Benchmark(Baseline = true)]
    public int Sep()
    {
        int cells = 0;
        using var reader = nietras.SeparatedValues.Sep.New(',').Reader(o => o with { HasHeader = false, Unescape = true }).FromText(text);
        foreach (var row in reader)
        {
            for (int c = 0; c < row.ColCount; c++) cells += row[c].ToString().Length > 0 ? 1 : 0;
        }
        return cells;
    }

    /// <summary>Sep building the same kept table of cell lists as our reader, so that both pay for keeping the cells.</summary>
    [Benchmark]
    public int SepKeepingCells()
    {
        var table = new List<List<string>>(Lines);
        using var reader = nietras.SeparatedValues.Sep.New(',').Reader(o => o with { HasHeader = false, Unescape = true }).FromText(text);
        foreach (var row in reader)
        {
            var cells = new List<string>(row.ColCount);
            for (int c = 0; c < row.ColCount; c++) cells.Add(row[c].ToString());
            table.Add(cells);
        }
        return table.Count;
    }

    [Benchmark]
    public int CsvReader()
    {
        int cells = 0;
        var table = new GameTools.CsvReader(lines);
        foreach (Row row in table)
        {
            for (int c = 0; c < row.Count; c++) cells += row[c].Length > 0 ? 1 : 0;
        }
        return cells;
    }
}
