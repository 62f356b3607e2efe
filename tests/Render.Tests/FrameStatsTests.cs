/*
 * Covers the timing switches of AppOptions, the percentile calculation and the way FrameStats
 * measures rendering. For the last, FrameStats puts its own renderer into the static
 * EngineLoop.renderer in BeginFrame, passes the call on to the one it found there, and puts that
 * one back in EndFrame. The two calls must therefore enclose the render.
 */
using System.Text.RegularExpressions;
using Glowlane.App;
using Glowlane.Engine;
using Glowlane.Engine.Desktop;

namespace Glowlane.Render.Tests;

/// <summary>The timing options of the command line, and the frame statistics they print.</summary>
public sealed class FrameStatsTests
{
    [Theory]
    [InlineData(new[] { "--stats" }, true, false)]
    [InlineData(new[] { "--report-first-frame" }, false, true)]
    [InlineData(new[] { "--stats", "--headless", "--frames", "10" }, true, false)]
    [InlineData(new string[0], false, false)]
    public void TimingOptionsParse(string[] args, bool stats, bool reportFirstFrame)
    {
        AppOptions o = AppOptions.Parse(args);
        Assert.Equal(stats, o.stats);
        Assert.Equal(reportFirstFrame, o.reportFirstFrame);
    }

    [Fact]
    public void TheFirstFrameReportNeedsAWindow()
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--report-first-frame", "--headless"]));
        Assert.Equal("--report-first-frame needs a window; drop --headless", e.Message);
    }

    /// <summary>
    /// The rank is percent / 100 * count rounded up, and at least 1. Five values at 50 give 2.5, so
    /// the third value, 3; ten values at 99 give 9.9, so the tenth; four values at 0 give rank 0,
    /// raised to the first.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 7 }, 50, 7)]
    [InlineData(new long[] { 7 }, 99, 7)]
    [InlineData(new long[] { 1, 2, 3, 4 }, 50, 2)]
    [InlineData(new long[] { 1, 2, 3, 4, 5 }, 50, 3)]
    [InlineData(new long[] { 1, 2, 3, 4 }, 0, 1)]
    [InlineData(new long[] { 1, 2, 3, 4 }, 100, 4)]
    [InlineData(new long[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 90, 9)]
    [InlineData(new long[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 99, 10)]
    [InlineData(new long[] { 5, 5, 5, 9 }, 75, 5)]
    public void PercentileIsTheNearestRank(long[] sorted, double percent, long expected)
    {
        Assert.Equal(expected, FrameStats.Percentile(sorted, percent));
    }

    [Fact]
    public void PercentileRefusesNoValuesAndPercentsOutOfRange()
    {
        Assert.Throws<ArgumentException>(() => FrameStats.Percentile([], 50));
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameStats.Percentile([1], 101));
        // NaN makes every ordered comparison false, so a check for below 0 or above 100 alone
        // would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => FrameStats.Percentile([1], double.NaN));
    }

    sealed class CountingRenderer : IFrameRenderer
    {
        public int renders;
        public void Render() => renders++;
    }

    [Fact]
    public void FramesRenderThroughTheStatsAndALineComesWhenTheTableIsFull()
    {
        // The renderer is shared by the whole process, so it is kept here and restored in the
        // finally block even if an assertion fails in mid-frame.
        IFrameRenderer? before = EngineLoop.renderer;
        var inner = new CountingRenderer();
        var output = new StringWriter();
        var stats = new FrameStats(output, capacity: 4);
        try
        {
            EngineLoop.renderer = inner;
            for (int i = 0; i < 5; i++)
            {
                stats.BeginFrame();
                Assert.NotSame(inner, EngineLoop.renderer);
                EngineLoop.renderer!.Render();
                stats.EndFrame();
                Assert.Same(inner, EngineLoop.renderer);
            }
        }
        finally { EngineLoop.renderer = before; }

        Assert.Equal(5, inner.renders);
        // Four frame intervals fill the table: the fifth frame's start prints them.
        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The fifth interval never closes, so there is exactly one line.
        Assert.Single(lines);
        // StringWriter ends lines with the platform's line break; splitting on the line feed
        // leaves a carriage return on Windows, which the pattern allows.
        Assert.Matches(new Regex(@"^stats fps=\d+\.\d frame_p50_ms=\d+\.\d\d frame_p99_ms=\d+\.\d\d game_ms=\d+\.\d\d render_ms=\d+\.\d\d\r?$"), lines[0]);
    }
}
