namespace GameTools.Tests.Configs;

public sealed class AppDataTests : IDisposable
{
    readonly LogCapture log = new();

    public AppDataTests() => AppData.Instance = null;

    [Fact]
    public void Setting_installs_a_new_record_before_filling_it_and_then_logs()
    {
        var previous = new AppData();
        AppData.Instance = previous;
        AppData? filled = null;

        AppData.SetGameConfig(config =>
        {
            Assert.Same(config, AppData.Instance);
            Assert.Empty(log.entries);
            filled = config;
        });

        Assert.NotSame(previous, filled);
        Assert.Same(filled, AppData.Instance);
        Assert.Equal(["Game config loaded"], log.Infos);
    }

    [Fact]
    public void A_failing_fill_reaches_the_caller_unlogged_and_leaves_the_new_record()
    {
        AppData? filled = null;

        void Fill(AppData config)
        {
            filled = config;
            throw new FormatException();
        }

        Assert.Throws<FormatException>(() => AppData.SetGameConfig(Fill));
        Task pending = AppData.SetGameConfig(config => Task.FromException(new FormatException()));

        Assert.IsType<FormatException>(pending.Exception?.InnerException);
        Assert.NotNull(AppData.Instance);
        Assert.NotSame(filled, AppData.Instance);
        Assert.Empty(log.entries);
    }

    [Fact]
    public void The_editor_tooling_is_not_part_of_the_program()
    {
        Assert.Throws<NotImplementedException>(() => ConfigsBuilder.GenerateAndSaveConfig(ConfigsLoader.ConfigsPathEditorDebug));
        Assert.Throws<NotImplementedException>(ConfigsBuilder.LoadConfigsSource);
    }

    public void Dispose()
    {
        log.Dispose();
        AppData.Instance = null;
    }
}
