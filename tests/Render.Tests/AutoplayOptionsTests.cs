/*
 * Parses command lines without opening a window and checks which runs count for the bests and
 * which options need others beside them. AppOptions.Parse returns the options or throws an
 * ArgumentException whose whole message is compared, so rewording one breaks a test.
 */
using Glowlane.App;

namespace Glowlane.Render.Tests;

/// <summary>The bot's runs and the player's bests on the command line.</summary>
public sealed class AutoplayOptionsTests
{
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--autoplay" }, false)]
    [InlineData(new[] { "--autoplay", "--save-scores" }, true)]
    public void OnlyAskedForBotRunsCountForTheBests(string[] args, bool kept)
    {
        Assert.Equal(kept, AppOptions.Parse(args).keepsBests);
        Assert.Equal("--levels, --miss-rate, --seed and --save-scores go with --autoplay",
            Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--save-scores"])).Message);
    }

    [Theory]
    [InlineData(new object[] { new[] { "--shots", "/tmp/x" } })]
    [InlineData(new object[] { new[] { "--autoplay", "--headless", "--shots", "/tmp/x" } })]
    public void ShotsNeedTheBotInTheWindow(string[] args)
    {
        // The second case does have --autoplay, but --headless takes away the window, so it gets
        // the same message as no bot.
        Assert.Equal("--shots goes with --autoplay in the window", Assert.Throws<ArgumentException>(() => AppOptions.Parse(args)).Message);
        Assert.Equal("/tmp/x", AppOptions.Parse(["--autoplay", "--shots", "/tmp/x"]).shots);
    }
}
