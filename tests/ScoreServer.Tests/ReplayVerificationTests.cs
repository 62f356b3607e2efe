/*
 * Checks that the score server records a run only with the result its replay gives when worker
 * processes play it again. One test takes a bot run made in this process, submits edited copies of
 * it together and then the untouched bytes. The other two start the game as a process of its own,
 * let it play and submit, and compare its printed lines with the board. The game and server dlls
 * are both looked up beside the tests, so they must be built into that folder. Data folders are
 * temporary and are deleted in finally blocks.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Glowlane.Engine;
using Npgsql;

namespace Glowlane.ScoreServer.Tests;

/// <summary>Runs verified by replaying them with the game's own code in the server's worker processes.</summary>
[Collection(ClusterCollection.Name)]
public sealed class ReplayVerificationTests(PostgresCluster cluster)
{
    static string ServerDll => Path.Combine(AppContext.BaseDirectory, "ScoreServer.dll");

    static ChildProcessVerifier Workers(int n) => new(n, ChildProcessVerifier.DllCommand(ServerDll));

    [Fact]
    public async Task The_board_records_what_the_replay_gives_and_every_replay_that_does_not_replay_is_refused()
    {
        RecordedRuns.Run run = RecordedRuns.Play(0.25f, 5, "Dunes");
        // Twelve runs come from one player within moments, eleven of them at once, so the limit
        // per minute is raised and the queue is given room for those the two workers cannot take
        // yet.
        await using var server = await RunningServer.StartAsync(cluster, Workers(2), s => { s.submitsPerMinute = 1000; s.queue = 64; });
        var (_, token) = await server.RegisterAsync("verified");

        // Flipping the lowest bit gives a different hash whatever its value was. Edit writes a
        // matching checksum again, so the replay gets past the corruption check and is refused for
        // its tuning.
        byte[] other = RecordedRuns.Edit(run.bytes, r => r.tuningHash ^= 1);
        // Only the claim grows by 500; the input is untouched, so replaying it still gives the old
        // score.
        byte[] inflated = RecordedRuns.Edit(run.bytes, r => r.result.scoreCount += 500);
        // Step 100 alone gets a horizontal position of 536,870,912, far outside any screen; the
        // other steps stay as recorded.
        byte[] outOfRange = RecordedRuns.EditInput(run.bytes, (i, s) => i == 100 ? s with { x16 = 1 << 29 } : s);
        // Returning null drops a step, so at most steps 0 to 599 remain and the input runs out
        // before the level is over.
        byte[] stopsEarly = RecordedRuns.EditInput(run.bytes, (i, s) => i < 600 ? s : null);
        byte[] noTouches = RecordedRuns.EditInput(run.bytes, (_, s) => s with { touching = false, phase = TouchPhase.Canceled });
        // An edited input gives another run: another result than claimed, or a slower ride whose input ends first.
        var refusals = new (string what, byte[] bytes, HttpStatusCode status, string code)[]
        {
            ("random bytes", System.Security.Cryptography.RandomNumberGenerator.GetBytes(3000), HttpStatusCode.BadRequest, "corrupt"),
            ("cut", run.bytes[..(run.bytes.Length / 2)], HttpStatusCode.BadRequest, "corrupt"),
            ("one byte changed", Flip(run.bytes, run.bytes.Length / 2), HttpStatusCode.BadRequest, "corrupt"),
            ("another tuning", other, HttpStatusCode.UnprocessableEntity, "unknown-tuning"),
            ("claimed score edited", inflated, HttpStatusCode.UnprocessableEntity, "claim-mismatch"),
            ("input edited", noTouches, HttpStatusCode.UnprocessableEntity, "unfinished"),
            ("input edited: ends half-way", EditLate(run.bytes), HttpStatusCode.UnprocessableEntity, "claim-mismatch"),
            ("pointer out of range", outOfRange, HttpStatusCode.UnprocessableEntity, "input-out-of-range"),
            ("never finishes", stopsEarly, HttpStatusCode.UnprocessableEntity, "unfinished"),
            ("a scene the game does not have", RecordedRuns.Edit(run.bytes, r => r.identity = r.identity with { scene = "Nowhere" }), HttpStatusCode.UnprocessableEntity, "unknown-level"),
            // The bonus scene comes only from a content server; this server's content has none.
            ("the bonus scene", RecordedRuns.Edit(run.bytes, r => r.identity = r.identity with { scene = "Aurora" }), HttpStatusCode.UnprocessableEntity, "unknown-level"),
        };
        // WhenAll keeps the order of its tasks, not the order in which they finish, so answer i
        // belongs to refusal i in the loop below.
        var answers = await Task.WhenAll(refusals.Select(async r =>
        {
            using HttpResponseMessage a = await server.SubmitAsync(token, r.bytes);
            return (a.StatusCode, (await RunningServer.JsonOf(a)).GetProperty("error").GetString());
        }));
        for (int i = 0; i < refusals.Length; i++)
            Assert.True((refusals[i].status, refusals[i].code) == answers[i], $"{refusals[i].what}: {answers[i]}");

        // The untouched replay goes in last, which shows that the refused copies did not use up or
        // block the real run.
        using (var ok = await server.SubmitAsync(token, run.bytes))
        {
            JsonElement j = await RunningServer.JsonOf(ok);
            Assert.Equal(HttpStatusCode.Created, ok.StatusCode);
            Assert.Equal((run.score, run.stars, $"{run.scene}/{run.level}"), (j.GetProperty("score").GetInt32(), j.GetProperty("stars").GetInt32(), j.GetProperty("board").GetString()));
        }
        // The count is read from the database itself: one row for the good run means that the
        // eleven refusals stored none.
        await using var db = NpgsqlDataSource.Create(server.database);
        await using var count = db.CreateCommand("SELECT count(*) FROM runs");
        Assert.Equal(1L, await count.ExecuteScalarAsync());
    }

    [Fact]
    public async Task A_bot_run_submitted_from_the_game_appears_on_the_board_with_the_score_its_replay_gives()
    {
        await using var server = await RunningServer.StartAsync(cluster, Workers(1));
        string data = Directory.CreateTempSubdirectory("glowlane-submit-").FullName;
        try
        {
            // Game returns only after the process has ended, so the submission is already over and
            // its answer is in the output.
            string output = await Game(data, "--headless", "--autoplay", "--submit", "--play", "glacier",
                "--seed", "4", "--miss-rate", "0.3", "--board", server.http.BaseAddress!.ToString(), "--name", "Submit Bot");

            // The level line holds the score as the game played it and the board line the score
            // after submission. The pattern can insist on rank=1 because the database is fresh and
            // this is its only run.
            int played = int.Parse(Regex.Match(output, @"^level scene=\S+ level=\d+ scoreCount=(\d+)", RegexOptions.Multiline).Groups[1].Value);
            Match sent = Regex.Match(output, @"^board run=(\d+) board=(\S+) score=(\d+) stars=\d+ rank=1$", RegexOptions.Multiline);
            Assert.True(sent.Success, output);
            Assert.Equal(played, int.Parse(sent.Groups[3].Value));
            JsonElement board = await server.GetJsonAsync("/boards/" + sent.Groups[2].Value);
            JsonElement entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
            Assert.Equal(("Submit Bot", played, long.Parse(sent.Groups[1].Value)), (entry.GetProperty("name").GetString(), entry.GetProperty("score").GetInt32(), entry.GetProperty("run").GetInt64()));
            // EnumerateFiles throws if the folder is missing, so this needs the outbox to have
            // been created as well as emptied.
            Assert.Empty(Directory.EnumerateFiles(Path.Combine(data, RunOutbox.FolderName)));
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>A press at the top of the screen half-way: the run ends there, with input left over and a lower score than claimed.</summary>
    static byte[] EditLate(byte[] bytes)
    {
        // Two successive steps form one whole press. With 1001 steps, half is 500: step 500 gets
        // Began and step 501 gets Ended.
        int half = Replay.FromBytes(bytes).steps / 2;
        // Positions are in sixteenths, so width * 8 is the middle across and height * 15 is
        // fifteen sixteenths of the way up. On a screen of 540 by 960 that is 4320 and 14400.
        return RecordedRuns.EditInput(bytes, (i, s) => i == half || i == half + 1
            ? s with { x16 = s.width * 8, y16 = s.height * 15, touching = true, phase = i == half ? TouchPhase.Began : TouchPhase.Ended }
            : s);
    }

    [Fact]
    public async Task A_bonus_scene_run_is_verified_by_a_server_given_the_content_release()
    {
        string root = Directory.CreateTempSubdirectory("glowlane-bonus-board-").FullName;
        try
        {
            string cdn = Path.Combine(root, "cdn"), content = Path.Combine(root, "server-content"), device = Path.Combine(root, "device");
            // The order matters from here on: the release must be built before the host serves it,
            // and the server's content folder must be filled before the workers are pointed at it.
            ContentBuilder.ContentBuild.Run(new ContentBuilder.BuildOptions { outDir = cdn, assetsDir = Path.Combine(PostgresCluster.RepoRoot, "assets") });
            await using var host = await CdnServer.CdnServerHost.StartAsync(cdn);
            // The server's copy of the release: the game run once against the content server.
            await Game(content, "--headless", "--frames", "2", "--cdn", host.address);
            // Workers passes no content folder, so the verifier is built here with the one the
            // game has just filled.
            await using var server = await RunningServer.StartAsync(cluster, new ChildProcessVerifier(1, ChildProcessVerifier.DllCommand(ServerDll, content)));

            // This game has a data folder of its own, so it gets the bonus scene from the content
            // server and not from the copy the workers read.
            string output = await Game(device, "--headless", "--autoplay", "--play", "aurora", "--seed", "8", "--miss-rate", "0.2", "--cdn", host.address,
                "--submit", "--board", server.http.BaseAddress!.ToString(), "--name", "Aurora Bot");
            int played = int.Parse(Regex.Match(output, @"^level scene=Aurora level=1 scoreCount=(\d+)", RegexOptions.Multiline).Groups[1].Value);
            // The space after the score ends the number; without it a played score of 123 would
            // also match 1234.
            Assert.Matches(@"(?m)^board run=\d+ board=aurora/1 score=" + played + " ", output);
            JsonElement board = await server.GetJsonAsync("/boards/aurora/1");
            Assert.Equal(played, board.GetProperty("entries")[0].GetProperty("score").GetInt32());
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>Runs the game with its data folder at <paramref name="data"/>; its standard output once it exits with 0.</summary>
    static async Task<string> Game(string data, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Glowlane.dll"));
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["GLOWLANE_DATA_DIR"] = data;
        using Process game = Process.Start(info)!;
        // Standard error is read while standard output is. If nobody emptied its pipe, a full one
        // would block the game and the read below would never end.
        Task<string> err = game.StandardError.ReadToEndAsync();
        string output = await game.StandardOutput.ReadToEndAsync();
        // Standard output has closed by now, and the process gets up to four minutes more to exit
        // before the wait throws.
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4))) await game.WaitForExitAsync(limit.Token);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {output} {await err}");
        return output;
    }

    static byte[] Flip(byte[] bytes, int at)
    {
        // The change is made to a copy because the caller's array belongs to a cached run that is
        // submitted unedited later.
        byte[] copy = [.. bytes];
        // XOR with a single set bit changes the byte whatever it held.
        copy[at] ^= 0x40;
        return copy;
    }
}
