/*
 * Registers one extra result column with BenchmarkDotNet. A benchmark class opts in through its
 * Config attribute, as RoadSamplingBench does, and the library asks GetValue for the text of each
 * case. The figure relies on the mean being per operation, so a method that takes many samples per
 * call has to declare OperationsPerInvoke.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Glowlane.Benchmarks.Road;

/// <summary>Adds a column with operations per second (1 s / mean), for benchmarks whose operation is one sample.</summary>
public sealed class SamplesPerSecondConfig : ManualConfig
{
    public SamplesPerSecondConfig() => AddColumn(new SamplesPerSecondColumn());

    sealed class SamplesPerSecondColumn : IColumn
    {
        public string Id => nameof(SamplesPerSecondColumn);
        public string ColumnName => "Samples/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Samples per second: one second divided by the mean time of one sample";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            // Mean is in nanoseconds, hence 1e9: a mean of 250 gives 4,000,000. A case without
            // statistics shows a dash.
            return stats == null || stats.Mean <= 0 ? "-" : (1e9 / stats.Mean).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
