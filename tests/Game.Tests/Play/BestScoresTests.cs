/*
 * Checks the store behind BestScores by driving it through a real file in tempDir. Loaded scores
 * are static state, so a test calls Unload whenever the next Get has to come from disk instead of
 * memory. One test follows a run of records through memory, file and reload, a second feeds in
 * rejected contents and watches the log, and a third covers a missing file and the label text.
 */
using System.Text;

/// <summary>The best-scores file: what a run changes, and what an unreadable file does.</summary>
public sealed class BestScoresTests : GameTest
{
    public BestScoresTests() => BestScores.Unload();

    string file => Path.Combine(tempDir, BestScores.FileName);

    [Fact]
    public void ABetterRunRaisesAndIsSavedAWorseOneChangesNothing()
    {
        Assert.False(File.Exists(file));
        Assert.Equal(default, BestScores.Get("City"));
        Assert.Equal(new BestScore(500, 1), BestScores.Record("City", 500, 1));
        Assert.Equal(new BestScore(900, 2), BestScores.Record("City", 900, 2));
        // Bytes and write time are both kept, because a rewrite with equal contents would show
        // only in the time.
        DateTime written = File.GetLastWriteTimeUtc(file);
        byte[] saved = File.ReadAllBytes(file);

        Assert.Equal(new BestScore(900, 2), BestScores.Record("City", 300, 0));
        Assert.Equal(saved, File.ReadAllBytes(file));
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
        Assert.Equal(new BestScore(120, 3), BestScores.Record("Aurora", 120, 3));

        // Without this the next line would be answered from memory and prove nothing about the
        // saved file.
        BestScores.Unload();
        Assert.Equal((new BestScore(900, 2), new BestScore(120, 3)), (BestScores.Get("City"), BestScores.Get("Aurora")));
        Assert.DoesNotContain(Directory.GetFiles(tempDir), f => AtomicFile.IsTemporary(Path.GetFileName(f)));
    }

    /// <summary>
    /// Each case breaks one rule: broken JSON, wrong root kind, negative score, four stars, missing
    /// stars, fractional score, extra key, empty scene name, unknown root key, and a size above
    /// MaxFileBytes.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"scenes\": {\"City\": {\"score\": -1, \"stars\": 1}}}")]
    [InlineData("{\"scenes\": {\"City\": {\"score\": 10, \"stars\": 4}}}")]
    [InlineData("{\"scenes\": {\"City\": {\"score\": 10}}}")]
    [InlineData("{\"scenes\": {\"City\": {\"score\": 1.5, \"stars\": 1}}}")]
    [InlineData("{\"scenes\": {\"City\": {\"score\": 10, \"stars\": 1, \"x\": 0}}}")]
    [InlineData("{\"scenes\": {\"\": {\"score\": 10, \"stars\": 1}}}")]
    [InlineData("{\"other\": 1}")]
    [InlineData("big")]
    public void AnUnreadableFileLogsOneLineAndStartsEmpty(string content)
    {
        // The big case is parsable JSON followed by MaxFileBytes spaces, so its length alone
        // already exceeds the limit.
        File.WriteAllText(file, content == "big" ? "{\"scenes\": {}}" + new string(' ', BestScores.MaxFileBytes) : content, Encoding.UTF8);
        Debug.ClearRecent();

        Assert.Equal(default, BestScores.Get("City"));
        LogEntry error = Assert.Single(RecentLogs.All());
        Assert.Equal(LogType.Error, error.type);
        Assert.StartsWith("best scores: ", error.message);
        Assert.DoesNotContain('\n', error.message);

        // The next better run replaces the broken file with a good one.
        BestScores.Record("City", 10, 1);
        BestScores.Unload();
        Assert.Equal(new BestScore(10, 1), BestScores.Get("City"));
    }

    [Fact]
    public void AMissingFileIsNoError()
    {
        Debug.ClearRecent();
        Assert.Equal(default, BestScores.Get("Dunes"));
        Assert.Empty(RecentLogs.All());
        Assert.Equal("", BestScores.Label(default, "best"));
        Assert.Equal("best 1234 · 2/3", BestScores.Label(new BestScore(1234, 2), "best"));
    }
}
