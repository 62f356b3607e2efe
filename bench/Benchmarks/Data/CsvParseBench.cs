using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using GameTools;
using nietras.SeparatedValues;

namespace Glowlane.Benchmarks.Data;

/// <summary>
/// A five-column table with quoted commas, doubled quotes and, every thousandth row, a quoted line break; our
/// reader takes the lines, Sep the same text joined. Two forms, each against Sep held the same way:
/// Table keeps every row with every cell made into a string; Streaming reads row by row and makes each cell's
/// string once. Three sizes show how time grows with the lines.
/// </summary>
[Config(typeof(Config))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
[CategoriesColumn]
public class CsvParseBench
{
    sealed class Config : ManualConfig
    {
        public Config()
        {
            // Enough warm-up for the tiered JIT to reach the optimised code, few enough runs to finish in minutes.
            AddJob(Job.ShortRun.WithWarmupCount(6).WithIterationCount(5));
            AddDiagnoser(MemoryDiagnoser.Default);
            AddColumn(BaselineAllocationRatioColumn.RatioMean);
        }
    }

    [Params(10_000, 100_000, 1_000_000)]
    public int Lines;

    string[] lines = null!;
    string text = null!;

    [GlobalSetup]
    public void Setup()
    {
        var built = new List<string>(Lines) { "key,english,russian,note,count" };
        for (int i = 1; built.Count < Lines; i++)
        {
            if (i % 1000 == 0 && built.Count + 2 <= Lines)
            {
                built.Add("key_" + i + ",\"Hello, rider " + i + "\",Привет " + i + ",\"two");
                built.Add("lines\"," + i);
            }
            else built.Add("key_" + i + ",\"Hello, rider " + i + "\",Привет " + i + ",\"say \"\"go\"\"\"," + i);
        }
        lines = built.ToArray();
        text = string.Join('\n', lines);
        // Both sides must see the same cells for the comparison to mean anything.
        if (SepStreaming() != CsvRowReaderStreaming() || SepTable().Count != CsvReaderTable().rowCount)
            throw new InvalidOperationException("Sep and CsvReader read different tables");
    }

    static SepReader SepOver(string text) =>
        Sep.New(',').Reader(o => o with { HasHeader = false, Unescape = true }).FromText(text);

    [Benchmark(Baseline = true), BenchmarkCategory("Table")]
    public List<List<string>> SepTable()
    {
        var table = new List<List<string>>(Lines);
        using var reader = SepOver(text);
        foreach (var row in reader)
        {
            var cells = new List<string>(row.ColCount);
            for (int c = 0; c < row.ColCount; c++) cells.Add(row[c].ToString());
            table.Add(cells);
        }
        return table;
    }

    [Benchmark, BenchmarkCategory("Table")]
    public CsvReader CsvReaderTable()
    {
        var table = new CsvReader(lines);
        foreach (Row row in table)
        {
            for (int c = 0; c < row.Count; c++) _ = row[c];
        }
        return table;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Streaming")]
    public int SepStreaming()
    {
        int filled = 0;
        using var reader = SepOver(text);
        foreach (var row in reader)
        {
            for (int c = 0; c < row.ColCount; c++) filled += row[c].ToString().Length > 0 ? 1 : 0;
        }
        return filled;
    }

    [Benchmark, BenchmarkCategory("Streaming")]
    public int CsvRowReaderStreaming()
    {
        int filled = 0;
        var reader = new CsvRowReader(lines);
        while (reader.Read())
        {
            for (int c = 0; c < reader.Count; c++) filled += reader[c].Length > 0 ? 1 : 0;
        }
        return filled;
    }
}
