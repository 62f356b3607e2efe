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
}
