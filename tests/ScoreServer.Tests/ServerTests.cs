/*
 * Checks the score server's own rules: schema migration, display names, tokens, ranking,
 * duplicates, refusals, rate limits and the verification queue. Tests that need a server start one
 * over a fresh database with limits chosen for the case, so counts and ranks begin at nothing.
 * Replays are lines of text from TextReplays, so the result expected is the one the test wrote.
 * Where timing matters, a closed gate holds the verifier and its started counter tells the test
 * that a worker got there. Several tests also query the database directly, to compare what was
 * stored with what was answered.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Npgsql;

namespace Glowlane.ScoreServer.Tests;

[Collection(ClusterCollection.Name)]
public sealed class ServerTests(PostgresCluster cluster)
{
    /// <summary>
    /// The two data sources stand for two server instances that race over one empty database. Each
    /// call returns the versions it applied itself, and how the two share the work is left open.
    /// </summary>
    [Fact]
    public async Task Two_instances_starting_at_once_migrate_the_schema_once()
    {
        string db = await cluster.NewDatabaseAsync();
        await using var a = NpgsqlDataSource.Create(db);
        await using var b = NpgsqlDataSource.Create(db);
        var applied = await Task.WhenAll(SchemaMigrator.MigrateAsync(a), SchemaMigrator.MigrateAsync(b));
        int newest = SchemaMigrator.Migrations[^1].version;
        // Joined and sorted, the two lists must give each version exactly once; one applied twice
        // or left out would break the match. Migrations must itself be in ascending order for this
        // to hold.
        Assert.Equal(SchemaMigrator.Migrations.Select(m => m.version), applied.SelectMany(v => v).Order());
        // A later start finds nothing left to apply and returns an empty list.
        Assert.Empty(await SchemaMigrator.MigrateAsync(a));
        await using var cmd = a.CreateCommand("SELECT count(*), max(version) FROM schema_version");
        await using var r = await cmd.ExecuteReaderAsync();
        await r.ReadAsync();
        // As many rows as migrations, with the newest version as the highest, shows that the race
        // left no second row behind.
        Assert.Equal(SchemaMigrator.Migrations.Count, r.GetInt64(0));
        Assert.Equal(newest, r.GetInt32(1));
    }

    /// <summary>
    /// Outer blanks go and inner runs of them become one space. Composing turns the five characters
    /// of the third case into three, since each e and its accent become one letter. The last two
    /// cases pass unchanged: letters beyond ASCII, digits and the marks _ - . ' are allowed.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Ada")]
    [InlineData("  two   spaces  ", "two spaces")]
    [InlineData("e\u0301te\u0301", "\u00e9t\u00e9")]          // composed
    [InlineData("\uFF21\uFF22", "AB")]                        // full-width folds to ASCII
    [InlineData("Zoë_the-3rd.'", "Zoë_the-3rd.'")]
    [InlineData("Мария", "Мария")]
    public void Display_names_are_normalised(string raw, string expected) =>
        Assert.Equal(expected, DisplayName.Normalise(raw, out _));

    /// <summary>
    /// One character is refused while the two of "AB" above pass, so two is the lower bound. A tab
    /// is refused, not folded into a space as repeated blanks are.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("abcdefghijklmnopqrstuvwxy")]                 // 25 characters
    [InlineData("bad\u0000name")]
    [InlineData("bell\u0007")]
    [InlineData("rtl\u202Eevil")]                             // a format character
    [InlineData("<script>")]
    [InlineData("star\u2605")]
    [InlineData("tab\tname")]
    [InlineData("\u0301accent")]                              // a mark with nothing to sit on
    public void Display_names_outside_the_rules_are_refused(string raw)
    {
        // A refusal has two halves that go together: no name, and a reason in the out parameter.
        Assert.Null(DisplayName.Normalise(raw, out string? why));
        Assert.NotNull(why);
    }

    /// <summary>
    /// Looks for the token in the places where it could be left behind: the player's row, a text
    /// dump of four tables and the captured log. The requests before that, good and bad, give the
    /// server something to store and log.
    /// </summary>
    [Fact]
    public async Task Registration_keeps_only_the_tokens_hash_and_never_logs_it()
    {
        await using var server = await RunningServer.StartAsync(cluster, new TextReplays());
        // The name also tests normalising on the way in: the outer blanks go and the no-break
        // space becomes an ordinary one, as the board shows further down.
        var (id, token) = await server.RegisterAsync("  Token\u00A0Keeper ");
        Assert.Equal(43, token.Length);                                   // 32 random bytes, base64url
        using (var bad = await server.http.PostAsJsonAsync("/players", new { name = "<b>" }))
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        using (var notJson = await server.http.PostAsync("/players", new StringContent("{name")))
            Assert.Equal(HttpStatusCode.BadRequest, notJson.StatusCode);
        // Ten thousand blanks are not JSON either, so answering 413 and not 400 shows that the
        // size is judged before the content.
        using (var huge = await server.http.PostAsync("/players", new StringContent(new string(' ', 10_000))))
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, huge.StatusCode);
        using (var ok = await server.SubmitAsync(token, TextReplays.Run("city", 1, 500, 2)))
            Assert.Equal(HttpStatusCode.Created, ok.StatusCode);
        // The run is the same as the accepted one, so only the extra character in the token can
        // cause this refusal.
        using (var wrong = await server.SubmitAsync(token + "x", TextReplays.Run("city", 1, 500, 2)))
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        JsonElement board = await server.GetJsonAsync("/boards/city/1", token);
        Assert.Equal("Token Keeper", board.GetProperty("player").GetProperty("name").GetString());

        await using var db = NpgsqlDataSource.Create(server.database);
        await using (var cmd = db.CreateCommand("SELECT token_hash FROM players WHERE id = $1"))
        {
            cmd.Parameters.AddWithValue(id);
            // The stored hash is SHA-256 over the token's text, not over the 32 bytes that the
            // text encodes.
            Assert.Equal(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)), (byte[])(await cmd.ExecuteScalarAsync())!);
        }
        string everything = "";
        foreach (string table in new[] { "players", "runs", "board_entries", "schema_version" })
        {
            // Casting the row to text covers its columns without naming them, so one added later
            // is searched too. string_agg gives null for a table with no rows, which coalesce
            // turns into an empty string.
            await using var dump = db.CreateCommand($"SELECT coalesce(string_agg(t::text, ' '), '') FROM {table} t");
            everything += (string)(await dump.ExecuteScalarAsync())!;
        }
        // Undoes base64url: the two replaced characters go back, and 43 characters need one = to
        // make 44, a multiple of four. PostgreSQL writes bytea as lower-case hex in text, so the
        // raw bytes are searched for in that form.
        byte[] raw = Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + "=");
        Assert.DoesNotContain(token, everything);
        Assert.DoesNotContain(Convert.ToHexString(raw).ToLowerInvariant(), everything);
        // With an empty log the next check would pass without having looked at anything.
        Assert.NotEmpty(server.logs.lines);
        // Searching for the first 20 characters as well catches a token that was logged cut short.
        Assert.DoesNotContain(server.logs.lines, l => l.Contains(token) || l.Contains(token[..20]));
    }

    /// <summary>
    /// Builds one board of six players step by step, then reads it as a player, as a stranger and
    /// for other levels and days. The ranks expected later depend on the worse and better runs sent
    /// in between.
    /// </summary>
    [Fact]
    public async Task Boards_rank_each_players_best_run_with_neighbours_and_the_daily_board_apart()
    {
        await using var server = await RunningServer.StartAsync(cluster, new TextReplays(), s => s.submitsPerMinute = 1000);
        var players = new List<(long id, string token)>();
        for (int i = 0; i < 6; i++) players.Add(await server.RegisterAsync($"player {i}"));
        int[] scores = [300, 900, 600, 900, 100, 700];                  // players 1 and 3 tie: 1 got there first
        // The runs go in one after another, not at once, because the tie at 900 is settled by
        // which came first.
        for (int i = 0; i < players.Count; i++)
        {
            using var r = await server.SubmitAsync(players[i].token, TextReplays.Run("dunes", 2, scores[i], i % 4));
            Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        }
        // A worse run does not lower a best; a better one raises it and moves the rank.
        using (var worse = await server.SubmitAsync(players[5].token, TextReplays.Run("dunes", 2, 50, 0)))
        {
            // The answer gives both the score of this run, 50, and the best that stays, 700. The
            // two runs of 900 are ahead of it, hence rank 3.
            JsonElement j = await RunningServer.JsonOf(worse);
            Assert.Equal((50, 700, 3L), (j.GetProperty("score").GetInt32(), j.GetProperty("best").GetInt32(), j.GetProperty("rank").GetInt64()));
        }
        using (var better = await server.SubmitAsync(players[4].token, TextReplays.Run("dunes", 2, 650, 1)))
        {
            JsonElement j = await RunningServer.JsonOf(better);
            Assert.Equal(HttpStatusCode.Created, better.StatusCode);
            // Player 4 rises from 100 to 650, which only 900, 900 and 700 beat.
            Assert.Equal(4, j.GetProperty("rank").GetInt64());
            Assert.Equal("dunes/2", j.GetProperty("board").GetString());
        }

        // Player 2's token makes the board add that player's own place, fifth with 600, and the
        // neighbours around it.
        JsonElement board = await server.GetJsonAsync("/boards/dunes/2", players[2].token);
        var entries = board.GetProperty("entries").EnumerateArray().Select(e =>
            (e.GetProperty("rank").GetInt64(), e.GetProperty("name").GetString(), e.GetProperty("score").GetInt32())).ToList();
        Assert.Equal([(1, "player 1", 900), (2, "player 3", 900), (3, "player 5", 700), (4, "player 4", 650), (5, "player 2", 600), (6, "player 0", 300)], entries);
        Assert.Equal(6, board.GetProperty("total").GetInt64());
        Assert.Equal(5, board.GetProperty("player").GetProperty("rank").GetInt64());
        // Two ranks above and the one below; the player's own rank 5 is not among them, and the
        // board ends at 6.
        Assert.Equal([3L, 4, 6], board.GetProperty("neighbours").EnumerateArray().Select(e => e.GetProperty("rank").GetInt64()));
        // Stars were sent as i % 4, so the leader, player 1, has one and player 3 has three. The
        // tie at 900 is therefore not decided by stars.
        Assert.Equal(1, board.GetProperty("entries")[0].GetProperty("stars").GetInt32());
        // ?player= asks for someone's rank without their token; another level's board is empty.
        Assert.Equal(1, (await server.GetJsonAsync($"/boards/dunes/2?player={players[1].id}")).GetProperty("player").GetProperty("rank").GetInt64());
        Assert.Equal(0, (await server.GetJsonAsync("/boards/dunes/3")).GetProperty("total").GetInt64());

        // The day is taken in UTC, and it must be the same day the server means when /boards/daily
        // is asked for without a date.
        string today = DateTime.UtcNow.ToString("yyyy-MM-dd");
        using (var d = await server.SubmitAsync(players[0].token, TextReplays.Run("glacier", 4, 4321, 3, today)))
            Assert.Equal("daily/" + today, (await RunningServer.JsonOf(d)).GetProperty("board").GetString());
        // A run for another day is accepted too, but goes to that day's board, so today's still
        // has its single entry.
        using (var old = await server.SubmitAsync(players[1].token, TextReplays.Run("city", 2, 99, 1, "2026-12-30")))
            Assert.Equal(HttpStatusCode.Created, old.StatusCode);
        JsonElement daily = await server.GetJsonAsync("/boards/daily");
        Assert.Equal(4321, Assert.Single(daily.GetProperty("entries").EnumerateArray()).GetProperty("score").GetInt32());
        Assert.Equal(99, (await server.GetJsonAsync("/boards/daily/2026-12-30")).GetProperty("entries")[0].GetProperty("score").GetInt32());
        // The daily run was played on glacier 4, yet it counts only for its day and leaves the
        // level's own board empty.
        Assert.Equal(0, (await server.GetJsonAsync("/boards/glacier/4")).GetProperty("total").GetInt64());

        // A capital letter in the scene, level 0, a level that is no number, a thirteenth month
        // and a run id of letters are malformed and get 400. A well-formed id that no run has gets
        // 404 instead.
        foreach (string bad in new[] { "/boards/City/1", "/boards/city/0", "/boards/city/x", "/boards/daily/2027-13-01", "/runs/abc/replay" })
            Assert.Equal(HttpStatusCode.BadRequest, (await server.http.GetAsync(bad)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.http.GetAsync("/runs/99999/replay")).StatusCode);
    }

    /// <summary>
    /// Fills a board past the hundred entries it lists, then adds a player at the bottom who must
    /// still learn their true rank.
    /// </summary>
    [Fact]
    public async Task Top_100_only_and_the_asking_players_rank_below_it()
    {
        await using var server = await RunningServer.StartAsync(cluster, new TextReplays());
        // One statement chains three inserts, each using the ids returned by the one before, which
        // avoids 120 registrations and submissions. Scores are 10000 - id: with ids from 1 to 120
        // they run from 9999 down to 9880. The hashes are made from the number or id so that they
        // differ from row to row.
        await using (var db = NpgsqlDataSource.Create(server.database))
        await using (var fill = db.CreateCommand(
            """
            WITH p AS (INSERT INTO players (name, token_hash) SELECT 'bulk ' || g, sha256(g::text::bytea) FROM generate_series(1, 120) g RETURNING id),
                 r AS (INSERT INTO runs (player_id, replay_hash, board, score, stars, frames, replay)
                       SELECT id, sha256(('run' || id)::bytea), 'city/1', 10000 - id, 1, 600, '\x00' FROM p RETURNING id, player_id, score)
            INSERT INTO board_entries (board, player_id, run_id, score, stars) SELECT 'city/1', player_id, id, score, 1 FROM r
            """))
            await fill.ExecuteNonQueryAsync();
        var (_, token) = await server.RegisterAsync("late comer");
        // One point is less than any of the 120 scores, so the rank is 121.
        using (var r = await server.SubmitAsync(token, TextReplays.Run("city", 1, 1, 0)))
            Assert.Equal(121, (await RunningServer.JsonOf(r)).GetProperty("rank").GetInt64());
        JsonElement board = await server.GetJsonAsync("/boards/city/1", token);
        Assert.Equal(100, board.GetProperty("entries").GetArrayLength());
        Assert.Equal(100, board.GetProperty("entries")[99].GetProperty("rank").GetInt64());
        Assert.Equal(121, board.GetProperty("total").GetInt64());
        Assert.Equal(121, board.GetProperty("player").GetProperty("rank").GetInt64());
        // The neighbours come from the whole board, not from the hundred entries listed, and
        // nobody stands below rank 121.
        Assert.Equal([119L, 120], board.GetProperty("neighbours").EnumerateArray().Select(e => e.GetProperty("rank").GetInt64()));
    }

    /// <summary>
    /// Sends the same bytes twelve times: ten at once and once more by alice, then once by bob. The
    /// simultaneous ones matter most, since none of them can count on finding the run already
    /// stored.
    /// </summary>
    [Fact]
    public async Task A_replay_counts_once_however_often_and_by_whomever_it_is_sent()
    {
        var replays = new TextReplays();
        await using var server = await RunningServer.StartAsync(cluster, replays, s => s.submitsPerMinute = 1000);
        var (_, alice) = await server.RegisterAsync("alice");
        var (_, bob) = await server.RegisterAsync("bob");
        byte[] run = TextReplays.Run("city", 3, 777, 2);
        // Sent ten times at once, then again: one run, the same id every time.
        var answers = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => server.SubmitAsync(alice, run)));
        var bodies = await Task.WhenAll(answers.Select(RunningServer.JsonOf));
        // Which of the ten comes first is open, but exactly one may create the run; the others get
        // 200 with the same id.
        Assert.Single(answers, a => a.StatusCode == HttpStatusCode.Created);
        Assert.All(answers, a => Assert.True(a.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK));
        Assert.Single(bodies.Select(b => b.GetProperty("run").GetInt64()).Distinct());
        using (var again = await server.SubmitAsync(alice, run))
        {
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
            Assert.True((await RunningServer.JsonOf(again)).GetProperty("duplicate").GetBoolean());
        }
        // The same bytes from another player are a conflict, not a duplicate, so bob gets neither
        // the run nor a place on the board.
        using (var stolen = await server.SubmitAsync(bob, run))
            Assert.Equal(HttpStatusCode.Conflict, stolen.StatusCode);
        JsonElement board = await server.GetJsonAsync("/boards/city/3");
        Assert.Equal(1, board.GetProperty("total").GetInt64());
        long id = board.GetProperty("entries")[0].GetProperty("run").GetInt64();
        // The stored replay comes back byte for byte, and without a token, as the client sends
        // none by default.
        Assert.Equal(run, await server.http.GetByteArrayAsync($"/runs/{id}/replay"));
        await using var db = NpgsqlDataSource.Create(server.database);
        await using var count = db.CreateCommand("SELECT count(*) FROM runs");
        Assert.Equal(1L, await count.ExecuteScalarAsync());
    }

    /// <summary>
    /// Goes through the refusals one at a time with a single registered player, then counts the
    /// stored runs. The cap is lowered to 1000 bytes so that small bodies can cross it.
    /// </summary>
    [Fact]
    public async Task Refusals_carry_their_status_and_store_nothing()
    {
        await using var server = await RunningServer.StartAsync(cluster, new TextReplays(), s => { s.maxReplayBytes = 1000; s.submitsPerMinute = 1000; });
        var (_, token) = await server.RegisterAsync("refused");
        using (var none = await server.SubmitAsync(null, TextReplays.Run("city", 1, 5, 0))) Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        using (var empty = await server.SubmitAsync(token, [])) Assert.Equal(HttpStatusCode.BadRequest, empty.StatusCode);
        // 1001 bytes is one over the cap, the smallest body that must be refused for its size.
        using (var big = await server.SubmitAsync(token, new byte[1001])) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        // Without a length up front the cap holds while reading.
        var chunked = new HttpRequestMessage(HttpMethod.Post, "/runs") { Content = new StreamContent(new MemoryStream(new byte[5000])) };
        // A MemoryStream knows its length, so without this flag the client would announce 5000
        // bytes in a header and the server could refuse without reading.
        chunked.Headers.TransferEncodingChunked = true;
        chunked.Headers.Authorization = new("Bearer", token);
        using (var big2 = await server.http.SendAsync(chunked)) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big2.StatusCode);
        // 200 bytes fit under the cap and the token is good, so these reach the verifier, which
        // finds no four parts with numbers in them.
        using (var junk = await server.SubmitAsync(token, RandomNumberGenerator.GetBytes(200)))
        {
            Assert.Equal(HttpStatusCode.BadRequest, junk.StatusCode);
            Assert.Equal("corrupt", (await RunningServer.JsonOf(junk)).GetProperty("error").GetString());
        }
        await using var db = NpgsqlDataSource.Create(server.database);
        await using var count = db.CreateCommand("SELECT count(*) FROM runs");
        Assert.Equal(0L, await count.ExecuteScalarAsync());
    }

    /// <summary>
    /// Uses two servers so that the limits do not mix: the first limits submissions and
    /// registrations, the second plain requests. Each count goes exactly up to its limit before
    /// going over.
    /// </summary>
    [Fact]
    public async Task Rate_limits_answer_429_per_player_per_address_and_for_registrations()
    {
        await using (var server = await RunningServer.StartAsync(cluster, new TextReplays(), s => { s.submitsPerMinute = 3; s.registersPerHour = 3; }))
        {
            var (_, a) = await server.RegisterAsync("limited a");
            var (_, b) = await server.RegisterAsync("limited b");
            // The score changes with i, so the three replays differ in their bytes and get 201; a
            // repeated one would get 200 as a duplicate.
            for (int i = 0; i < 3; i++)
                using (var ok = await server.SubmitAsync(a, TextReplays.Run("city", 1, i, 0))) Assert.Equal(HttpStatusCode.Created, ok.StatusCode);
            // Player b sends these same bytes next and gets 201, so the run refused here was not
            // recorded for player a.
            using (var fourth = await server.SubmitAsync(a, TextReplays.Run("city", 1, 9, 0)))
            {
                Assert.Equal(HttpStatusCode.TooManyRequests, fourth.StatusCode);
                Assert.True(fourth.Headers.RetryAfter?.Delta > TimeSpan.Zero);
            }
            // Another player from the same address still has their own allowance.
            using (var other = await server.SubmitAsync(b, TextReplays.Run("city", 1, 9, 0))) Assert.Equal(HttpStatusCode.Created, other.StatusCode);
            // This is the third registration within the hour and the last one allowed; the fourth
            // is refused although its name is valid.
            await server.RegisterAsync("limited c");
            using (var reg = await server.http.PostAsJsonAsync("/players", new { name = "limited d" }))
                Assert.Equal(HttpStatusCode.TooManyRequests, reg.StatusCode);
        }
        await using (var server = await RunningServer.StartAsync(cluster, new TextReplays(), s => s.requestsPerMinute = 5))
        {
            var codes = new List<HttpStatusCode>();
            for (int i = 0; i < 7; i++)
                using (var r = await server.http.GetAsync("/boards/city/1")) codes.Add(r.StatusCode);
            // The order counts here: five requests pass and the sixth and seventh are refused.
            Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 5), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);
        }
    }

    /// <summary>
    /// The order of steps carries this test. The client leaves only after verification has started,
    /// and the gate opens only after the client has gone, so the server has to record the run with
    /// nobody waiting for the answer.
    /// </summary>
    [Fact]
    public async Task A_run_whose_client_left_during_verification_is_still_recorded_once()
    {
        // The gate starts without permits, so verification stops there until the test releases
        // some.
        var replays = new TextReplays { gate = new SemaphoreSlim(0) };
        await using var server = await RunningServer.StartAsync(cluster, replays, s => s.workers = 1);
        var (_, token) = await server.RegisterAsync("impatient");
        byte[] run = TextReplays.Run("dunes", 4, 4444, 2);
        using (var gone = new CancellationTokenSource())
        {
            // The request is built by hand because SubmitAsync takes no cancellation token.
            var req = new HttpRequestMessage(HttpMethod.Post, "/runs") { Content = new ByteArrayContent(run) };
            req.Headers.Authorization = new("Bearer", token);
            Task<HttpResponseMessage> send = server.http.SendAsync(req, gone.Token);
            while (Volatile.Read(ref replays.started) == 0) await Task.Delay(5);
            gone.Cancel();                                                              // the client gives up
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => send);
        }
        // One permit would do for one verification. With ten, a second verification would not hang
        // at the gate but show up in the count at the end.
        replays.gate.Release(10);
        await using var db = NpgsqlDataSource.Create(server.database);
        await using var count = db.CreateCommand("SELECT count(*) FROM runs");
        // Recording goes on in the background, so the table is polled up to 200 times, 25 ms
        // apart, which is about five seconds of waiting.
        for (int i = 0; i < 200 && (long)(await count.ExecuteScalarAsync())! == 0; i++) await Task.Delay(25);
        using var again = await server.SubmitAsync(token, run);
        // 200 and not 201 shows that the run was already there when the client came back for it.
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(4444, (await RunningServer.JsonOf(again)).GetProperty("score").GetInt32());
        Assert.Equal(1, Volatile.Read(ref replays.started));                            // verified once
    }

    /// <summary>
    /// One worker and one waiting place make the queue full at the third run: the first is held at
    /// the gate, the second waits and the third finds no place.
    /// </summary>
    [Fact]
    public async Task A_full_verification_queue_answers_503_with_retry_after()
    {
        var replays = new TextReplays { gate = new SemaphoreSlim(0) };
        await using var server = await RunningServer.StartAsync(cluster, replays, s => { s.workers = 1; s.queue = 1; s.submitsPerMinute = 1000; });
        var (_, token) = await server.RegisterAsync("queued");
        // Not awaited here, since no answer can come before the gate opens and waiting for it
        // would hang the test.
        Task<HttpResponseMessage> first = server.SubmitAsync(token, TextReplays.Run("city", 1, 1, 0));
        while (Volatile.Read(ref replays.started) == 0) await Task.Delay(5);          // the worker holds the first
        // Another score makes this a new run, so it needs a place in the queue and is not answered
        // as a duplicate.
        Task<HttpResponseMessage> second = server.SubmitAsync(token, TextReplays.Run("city", 1, 2, 0));
        var app = (Microsoft.AspNetCore.Builder.WebApplication)server.app;
        // The test watches the queue registered with the server itself. Sending the third run
        // before the second is waiting could give the third the free place.
        var queue = (VerificationQueue)app.Services.GetService(typeof(VerificationQueue))!;
        while (queue.waiting == 0) await Task.Delay(5);                                // the second waits in the queue
        using (var third = await server.SubmitAsync(token, TextReplays.Run("city", 1, 3, 0)))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, third.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(ScoreApi.QueueRetrySeconds), third.Headers.RetryAfter?.Delta);
        }
        // Two permits let the two accepted runs finish; the refused one never reached the gate.
        // Both then get 201, so a full queue costs the runs already accepted nothing.
        replays.gate.Release(2);
        Assert.Equal(HttpStatusCode.Created, (await first).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await second).StatusCode);
    }
}
