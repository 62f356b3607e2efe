/*
 * Follows a finished run from the outbox folder through BoardSender to a running score server, and
 * checks how OnlineBoard stores its settings and account. xUnit makes a new instance for each
 * test, so each gets its own data folder, deleted in Dispose. OnlineBoard is static: a test that
 * uses it calls UseDataFolder first, and Dispose resets it. The collection shares one PostgreSQL
 * cluster and keeps its tests from running in parallel.
 */
using System.Text.Json;

namespace Glowlane.ScoreServer.Tests;

/// <summary>The game's side: finished runs kept on disk and sent when the board can be reached.</summary>
[Collection(ClusterCollection.Name)]
public sealed class OutboxTests(PostgresCluster cluster) : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("glowlane-outbox-").FullName;

    /// <summary>
    /// Sets the path before the reset, so whatever OnlineBoard loads next comes from this test's
    /// folder.
    /// </summary>
    void UseDataFolder()
    {
        Glowlane.Engine.Application.persistentDataPath = data;
        OnlineBoard.Reset();
    }

    public void Dispose()
    {
        OnlineBoard.Reset();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_outbox_keeps_whole_runs_once_oldest_first_and_at_most_its_capacity()
    {
        var outbox = new RunOutbox(Path.Combine(data, "out"), capacity: 3);
        // Adding to a full outbox still succeeds: with room for 3, runs 0 and 1 make way and 2, 3
        // and 4 stay.
        for (int i = 0; i < 5; i++) Assert.True(outbox.Add(TextReplays.Run("city", 1, i, 0)));
        // A repeat also returns true, but adds no second entry and pushes nothing out, as the list
        // below shows.
        Assert.True(outbox.Add(TextReplays.Run("city", 1, 4, 0)));                      // the same run again
        // A write cut by a crash leaves a temporary file, which is no run.
        File.WriteAllBytes(Path.Combine(outbox.folder, ".half" + Glowlane.Engine.AtomicFile.TemporarySuffix), [1, 2]);
        List<string> pending = outbox.Pending();
        Assert.Equal(["city 1 2 0", "city 1 3 0", "city 1 4 0"], pending.Select(p => System.Text.Encoding.UTF8.GetString(outbox.Read(p)!)));
        Assert.False(outbox.Add([]));
        Assert.False(outbox.Add(new byte[RunOutbox.MaxReplayBytes + 1]));
        // A file grown past the limit on disk is dropped, not read.
        File.WriteAllBytes(pending[0], new byte[RunOutbox.MaxReplayBytes + 1]);
        Assert.Null(outbox.Read(pending[0]));
        // Reading the oversized file also removed it, so three runs became two.
        Assert.Equal(2, outbox.count);
    }

    [Fact]
    public async Task Runs_wait_while_the_board_is_unreachable_and_are_sent_once_it_answers()
    {
        UseDataFolder();
        // The port is released again at once, so nothing answers on it until the server below
        // starts there.
        int port = PostgresCluster.FreePort();
        // Null means stored; a refusal returns a message. Storing works while the server is down.
        Assert.Null(OnlineBoard.Store($"http://127.0.0.1:{port}", "Outbox Bot"));
        var outbox = new RunOutbox(Path.Combine(data, RunOutbox.FolderName));
        outbox.Add(TextReplays.Run("glacier", 2, 1200, 2));
        // The outbox checks size, not content, so this entry waits with the others until the
        // server refuses it.
        outbox.Add(System.Text.Encoding.UTF8.GetBytes("not a replay"));
        outbox.Add(TextReplays.Run("glacier", 2, 1500, 3));
        // The short backoff lets the sender retry soon after the server comes up.
        using var sender = new BoardSender(outbox, minBackoff: TimeSpan.FromMilliseconds(100));
        Assert.False(sender.WaitUntilSent(TimeSpan.FromMilliseconds(600)));
        Assert.Equal(3, outbox.count);
        Assert.Contains("cannot register", sender.lastProblem);

        await using var server = await RunningServer.StartAsync(cluster, new TextReplays(), s => s.port = port);
        Assert.True(sender.WaitUntilSent(TimeSpan.FromSeconds(30)), sender.lastProblem);
        Assert.Equal([1200, 1500], sender.sent.Select(r => r.score));                  // the refused one is dropped
        // Each rank is the one held on arrival: 1200 comes first, then 1500 beats it.
        Assert.Equal([1L, 1], sender.sent.Select(r => r.rank));
        JsonElement board = await server.GetJsonAsync("/boards/glacier/2");
        Assert.Equal("Outbox Bot", board.GetProperty("entries")[0].GetProperty("name").GetString());
        Assert.Equal(1500, board.GetProperty("entries")[0].GetProperty("score").GetInt32());

        // The account is kept (readable by the user only) and used again; the token is in no log line.
        BoardAccount account = OnlineBoard.Account(new Uri($"http://127.0.0.1:{port}/"), "Outbox Bot")!;
        string file = Path.Combine(data, OnlineBoard.FileName);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // An account written to a log by its ToString must not reveal the token.
        Assert.DoesNotContain(account.token, account.ToString());
        OnlineBoard.Reset();
        // The reset drops what is held in memory, so an equal account must come from the file.
        Assert.Equal(account, OnlineBoard.Account(new Uri($"http://127.0.0.1:{port}/"), "Outbox Bot"));
        Assert.DoesNotContain(server.logs.lines, l => l.Contains(account.token));
    }

    [Fact]
    public void Board_settings_are_checked_and_a_damaged_file_turns_the_board_off()
    {
        UseDataFolder();
        // Refused in turn: a scheme other than HTTP, a name of one character and an empty name.
        // None of them leaves a setting behind.
        Assert.NotNull(OnlineBoard.Store("ftp://example.org", "Name"));
        Assert.NotNull(OnlineBoard.Store("http://127.0.0.1:1", "x"));
        Assert.NotNull(OnlineBoard.Store("http://127.0.0.1:1", ""));
        Assert.Null(OnlineBoard.current);
        // The name is trimmed and the address gains a final slash, without which a relative path
        // would replace "scores" instead of going below it.
        Assert.Null(OnlineBoard.Store("http://127.0.0.1:1/scores", " Name "));
        Assert.Equal(("http://127.0.0.1:1/scores/", "Name"), (OnlineBoard.current!.Value.url.AbsoluteUri, OnlineBoard.current.Value.name));
        // Two empty values are a valid request to turn the board off, so no message comes back.
        Assert.Null(OnlineBoard.Store("", ""));
        Assert.Null(OnlineBoard.current);

        // JSON cut off in the middle. Loading it gives no board instead of throwing, and the
        // content is kept under the ".damaged" name.
        File.WriteAllText(Path.Combine(data, OnlineBoard.FileName), "{\"url\": ");
        OnlineBoard.Reset();
        Assert.Null(OnlineBoard.current);
        Assert.True(File.Exists(Path.Combine(data, OnlineBoard.FileName + ".damaged")));
    }
}
