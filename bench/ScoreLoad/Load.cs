/*
 * Puts a score server under load from many HTTP clients at once and then checks its answers
 * against the database. Register has to come first, because Run starts one client per registered
 * player, and Report last, because it reads the tallies and the elapsed time. Until the deadline a
 * client draws honest submits, tampered submits and board reads, and both kinds of submit go
 * through Post, which records latency and status. The clients share the concurrent collections and
 * the Interlocked counters. Anything put into failures makes Report return 1. The honest list must
 * not be empty, since clients index into it at random.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Npgsql;

namespace Glowlane.ScoreLoad;

/// <summary>The clients, what they sent and what came back.</summary>
public sealed class Load(int clients, int seconds, List<string> urls, List<Honest> honest)
{
    /// <summary>
    /// SubmitTampered draws a kind with rng.Next(6), so a new member also needs that bound raised.
    /// Input has no case of its own in Make and takes the default branch.
    /// </summary>
    public enum Tamper { ClaimedScore, Input, Tuning, Truncated, Oversized, RandomBytes }

    readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 1000, PooledConnectionLifetime = TimeSpan.FromMinutes(10) }) { Timeout = TimeSpan.FromSeconds(120) };
    /// <summary>
    /// Shared by the clients, so each entry is dequeued by one client only; repeats come from that
    /// client's own list.
    /// </summary>
    readonly ConcurrentQueue<Honest> unsent = new(honest);
    readonly List<(long id, string token)> players = [];

    // What happened, gathered from every client.
    readonly ConcurrentBag<double> submitMs = [], boardMs = [], answeredMs = [], busyMs = [];
    /// <summary>
    /// Counts submits only, by status number or "connection closed"; Report adds the board reads.
    /// </summary>
    readonly ConcurrentDictionary<string, int> statuses = new();
    /// <summary>
    /// Holds the first answer per hash. Report looks the keys up among Convert.ToHexString results,
    /// so the hashes must be upper-case hex.
    /// </summary>
    readonly ConcurrentDictionary<string, (Honest run, long id, int score)> accepted = new();   // by replay hash
    readonly ConcurrentBag<string> failures = [];
    /// <summary>
    /// Worked out from the answers, not measured in the server. Wherever fullReplays goes up,
    /// verifications does too, so it stays the smaller or equal one.
    /// </summary>
    int tampered, tamperedRefused, tamperedScoredRight, duplicatesAnswered, turnedAway, verifications, fullReplays;
    readonly ConcurrentDictionary<string, int> refusals = new();
    TimeSpan elapsed;

    /// <summary>
    /// Spreads the registrations round the instances: with three URLs, client 4 goes to urls[1].
    /// Paths are appended directly, so each URL must end with a slash.
    /// </summary>
    public async Task Register()
    {
        int n = clients;
        var made = await Task.WhenAll(Enumerable.Range(0, n).Select(async i =>
        {
            using HttpResponseMessage r = await http.PostAsJsonAsync(urls[i % urls.Count] + "players", new { name = $"load {i:D4}" });
            // A refused registration throws here, so the load does not start with fewer players
            // than asked for.
            r.EnsureSuccessStatusCode();
            using JsonDocument j = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
            return (j.RootElement.GetProperty("id").GetInt64(), j.RootElement.GetProperty("token").GetString()!);
        }));
        players.AddRange(made);
    }

    /// <summary>
    /// The deadline stops new picks, but a submit under way may retry for about 60 seconds more.
    /// The clock stops after the last client, so the rates in Report include that tail.
    /// </summary>
    public async Task Run()
    {
        var clock = Stopwatch.StartNew();
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        await Task.WhenAll(players.Select((p, i) => Task.Run(() => Client(i, p.token, end))));
        elapsed = clock.Elapsed;
    }

    async Task Client(int index, string token, DateTime end)
    {
        // A fixed seed per client (1 for client 0, 7920 for client 1) repeats its draws from run
        // to run; timing and the shared queue still vary what is sent.
        var rng = new Random(index * 7919 + 1);
        var mine = new List<Honest>();
        while (DateTime.UtcNow < end)
        {
            double pick = rng.NextDouble();
            // 55% honest submits, 25% tampered, 20% board reads: a pick of 0.62 sends a tampered
            // run.
            if (pick < 0.55)
            {
                // Fresh runs go first. Once the queue is empty the client resends one of its own,
                // which should be answered as a duplicate; with none of its own, the pass sends
                // nothing.
                if (unsent.TryDequeue(out Honest? run)) { mine.Add(run); await SubmitHonest(rng, token, run, end.AddSeconds(60)); }
                else if (mine.Count > 0) await SubmitHonest(rng, token, mine[rng.Next(mine.Count)], end.AddSeconds(60));
            }
            else if (pick < 0.8) await SubmitTampered(rng, token, honest[rng.Next(honest.Count)], end.AddSeconds(60));
            else await ReadBoard(rng, token, honest[rng.Next(honest.Count)].board);
        }
    }

    /// <summary>
    /// Drawn anew for each request, so a resubmission can reach another instance than the first
    /// send did.
    /// </summary>
    string Url(Random rng) => urls[rng.Next(urls.Count)];

    /// <summary>
    /// Status 0 stands for a connection that failed without an answer. The body is an undefined
    /// element when the answer is not a JSON object, so check ValueKind before reading properties
    /// from it.
    /// </summary>
    async Task<(HttpStatusCode status, JsonElement body)> Post(Random rng, string token, byte[] body, ConcurrentBag<double> times)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, Url(rng) + "runs") { Content = new ByteArrayContent(body) };
        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        long start = Stopwatch.GetTimestamp();
        try
        {
            using HttpResponseMessage r = await http.SendAsync(req);
            string text = await r.Content.ReadAsStringAsync();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            times.Add(ms);
            submitMs.Add(ms);
            // A full queue answers at once; what a verified answer costs is apart.
            (r.StatusCode == HttpStatusCode.ServiceUnavailable ? busyMs : answeredMs).Add(ms);
            statuses.AddOrUpdate(((int)r.StatusCode).ToString(CultureInfo.InvariantCulture), 1, (_, n) => n + 1);
            JsonElement j = text.Length > 0 && text[0] == '{' ? JsonDocument.Parse(text).RootElement.Clone() : default;
            return (r.StatusCode, j);
        }
        catch (HttpRequestException e)
        {
            // No latency is recorded here. The exception text goes into "error", where
            // SubmitTampered looks for a refusal code.
            statuses.AddOrUpdate("connection closed", 1, (_, n) => n + 1);
            return (0, JsonDocument.Parse(JsonSerializer.Serialize(new { error = e.Message })).RootElement.Clone());
        }
    }

    /// <summary>Sends an honest run until the board has it: a full queue or a limit means wait and send again.</summary>
    async Task SubmitHonest(Random rng, string token, Honest run, DateTime giveUp)
    {
        while (true)
        {
            var (status, body) = await Post(rng, token, run.bytes, new ConcurrentBag<double>());
            if (status is HttpStatusCode.Created or HttpStatusCode.OK)
            {
                // Created means the run was new and replayed to its end; OK means it was already
                // stored.
                if (status == HttpStatusCode.Created)
                {
                    Interlocked.Increment(ref verifications);
                    Interlocked.Increment(ref fullReplays);
                }
                else Interlocked.Increment(ref duplicatesAnswered);
                int score = body.GetProperty("score").GetInt32();
                long id = body.GetProperty("run").GetInt64();
                if (score != run.score) failures.Add($"an honest run scored {score}, its level line said {run.score}");
                // The first answer wins and later ones get it back: if run 17 was recorded, a
                // resubmission answered with 18 is a failure.
                var seen = accepted.GetOrAdd(run.hash, (run, id, score));
                if (seen.id != id) failures.Add($"an honest run was stored twice: runs {seen.id} and {id}");
                return;
            }
            if (status is HttpStatusCode.ServiceUnavailable or HttpStatusCode.TooManyRequests or 0)
            {
                // Counts attempts, not runs: three 503 answers before a 201 add three.
                Interlocked.Increment(ref turnedAway);
                if (DateTime.UtcNow > giveUp) { failures.Add("an honest run was never taken"); return; }
                // Waits 250 to 749 ms, at random so that clients turned away together do not
                // return together.
                await Task.Delay(TimeSpan.FromMilliseconds(250 + rng.Next(500)));
                continue;
            }
            failures.Add($"an honest run was refused: {(int)status} {body}");
            return;
        }
    }

    async Task SubmitTampered(Random rng, string token, Honest source, DateTime giveUp)
    {
        var kind = (Tamper)rng.Next(6);
        // Made once before the loop, so a retry sends the same bytes and the run counts as one
        // tampered run.
        byte[] bytes = Make(kind, source.bytes, rng);
        Interlocked.Increment(ref tampered);
        while (true)
        {
            var (status, body) = await Post(rng, token, bytes, new ConcurrentBag<double>());
            // For an oversized body a dropped connection is a refusal, as the server may hang up
            // before reading it all; for other kinds it means try again.
            if (status is HttpStatusCode.ServiceUnavailable or HttpStatusCode.TooManyRequests || (status == 0 && kind != Tamper.Oversized))
            {
                Interlocked.Increment(ref turnedAway);
                if (DateTime.UtcNow > giveUp) { failures.Add($"a tampered run ({kind}) got no answer"); return; }
                await Task.Delay(TimeSpan.FromMilliseconds(250 + rng.Next(500)));
                continue;
            }
            if ((int)status is >= 400 and < 500 || status == 0)
            {
                Interlocked.Increment(ref tamperedRefused);
                string code = body.ValueKind == JsonValueKind.Object && body.TryGetProperty("error", out JsonElement e) ? e.GetString() ?? "?" : "connection closed";
                refusals.AddOrUpdate($"{kind}: {code}", 1, (_, n) => n + 1);
                // The three excluded kinds are taken as refused before any worker replays them.
                if (kind is not (Tamper.Oversized or Tamper.Truncated or Tamper.RandomBytes)) Interlocked.Increment(ref verifications);
                // An edited claim is found only at the end of the level: a whole replay, as an honest run.
                if (code == "claim-mismatch" && kind == Tamper.ClaimedScore) Interlocked.Increment(ref fullReplays);
            }
            else if (status is HttpStatusCode.Created or HttpStatusCode.OK && body.GetProperty("score").GetInt32() == source.score && kind == Tamper.ClaimedScore)
                Interlocked.Increment(ref tamperedScoredRight);
            else failures.Add($"a tampered run ({kind}) was taken: {(int)status} {body}");
            return;
        }
    }

    /// <summary>
    /// The source bytes are shared by the clients and must stay unchanged; each case returns a new
    /// array.
    /// </summary>
    static byte[] Make(Tamper kind, byte[] bytes, Random rng)
    {
        switch (kind)
        {
            // Adds 1 to 5000, so the claim always differs from the real score.
            case Tamper.ClaimedScore: return Edit(bytes, r => r.result.scoreCount += 1 + rng.Next(5000));
            case Tamper.Tuning: return Edit(bytes, r => r.tuningHash ^= 1ul << rng.Next(64));
            // Keeps 1 to Length - 2 bytes, so at least two are cut off.
            case Tamper.Truncated: return bytes[..rng.Next(1, bytes.Length - 1)];
            // 262145 to 266240 bytes, always over 256 KiB.
            case Tamper.Oversized: return RandomNumberGenerator.GetBytes(256 * 1024 + 1 + rng.Next(4096));
            case Tamper.RandomBytes: return RandomNumberGenerator.GetBytes(64 + rng.Next(bytes.Length));
            // The Input kind. The press lands at least 60 steps from either end, so the replay
            // needs 120 steps or more; with 600 steps it falls on 60 to 539.
            default:
                // A press at the top of the screen somewhere in the run: it ends there, not where the file says.
                int at = rng.Next(60, Replay.FromBytes(bytes).steps - 60);
                return Edit(bytes, r =>
                {
                    var w = new TouchStreamWriter();
                    TouchStreamReader reader = r.ReadInput();
                    int i = 0;
                    while (reader.TryNext(out StepInput s))
                    {
                        // Two steps are replaced, press then release, and the rest are copied, so
                        // the step count holds. At 16 units to the pixel, a 1080 by 1920 screen
                        // gives 8640 and 28800, which is pixel 540, 1800.
                        w.Append(i == at || i == at + 1 ? s with { x16 = s.width * 8, y16 = s.height * 15, touching = true, phase = i == at ? Glowlane.Engine.TouchPhase.Began : Glowlane.Engine.TouchPhase.Ended } : s);
                        i++;
                    }
                    r.input = w.ToArray();
                });
        }
    }

    /// <summary>
    /// Only what the callback changes differs; the other fields keep the values of the honest run.
    /// </summary>
    static byte[] Edit(byte[] bytes, Action<Replay> change)
    {
        Replay r = Replay.FromBytes(bytes);
        change(r);
        return r.ToBytes();
    }

    async Task ReadBoard(Random rng, string token, string board)
    {
        var req = new HttpRequestMessage(HttpMethod.Get, Url(rng) + "boards/" + board);
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        long start = Stopwatch.GetTimestamp();
        using HttpResponseMessage r = await http.SendAsync(req);
        await r.Content.ReadAsByteArrayAsync();
        boardMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (!r.IsSuccessStatusCode) failures.Add($"a board read answered {(int)r.StatusCode}");
    }

    /// <summary>
    /// Reads every row of runs, so the table must hold nothing from before this load, or extra is
    /// not zero. Returns 0 when all checks hold, otherwise 1.
    /// </summary>
    public async Task<int> Report(string db, int workers, int cores)
    {
        // The database against what the clients were told.
        var stored = new Dictionary<string, (long id, int score)>();
        await using (var data = NpgsqlDataSource.Create(db))
        await using (var cmd = data.CreateCommand("SELECT replay_hash, id, score FROM runs"))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync())
                stored[Convert.ToHexString((byte[])r[0])] = (r.GetInt64(1), r.GetInt32(2));
        // A missing row, another id or another score each count as lost.
        int lost = accepted.Count(a => !stored.TryGetValue(a.Key, out var s) || s.id != a.Value.id || s.score != a.Value.run.score);
        int extra = stored.Count - accepted.Count;                 // tampered runs stored, or honest ones stored twice

        // The measured time, hiding the constructor's planned seconds.
        double seconds = elapsed.TotalSeconds;
        int requests = statuses.Values.Sum() + boardMs.Count;
        Console.WriteLine();
        Console.WriteLine($"load: {clients} clients, {urls.Count} instances, {workers} verification workers on {cores} cores, {seconds:0.0} s");
        Console.WriteLine($"  requests {requests} ({requests / seconds:0} /s): submits {submitMs.Count}, board reads {boardMs.Count}; answers {string.Join(", ", statuses.OrderBy(s => s.Key).Select(s => $"{s.Key}: {s.Value}"))}");
        Console.WriteLine($"  submit latency, answered (not 503): p50 {P(answeredMs, 50):0.0} ms, p99 {P(answeredMs, 99):0.0} ms; 503 answers: p50 {P(busyMs, 50):0.0} ms, p99 {P(busyMs, 99):0.0} ms; all submits: p50 {P(submitMs, 50):0.0} ms, p99 {P(submitMs, 99):0.0} ms");
        Console.WriteLine($"  board read latency p50 {P(boardMs, 50):0.0} ms, p99 {P(boardMs, 99):0.0} ms");
        // Divides by the smaller of workers and cores: 8 workers on 4 cores count as 4, 2 workers
        // as 2.
        Console.WriteLine($"  replays checked by a worker {verifications} ({verifications / seconds:0.0} /s); played to the level's end {fullReplays} ({fullReplays / seconds:0.0} /s, {fullReplays / seconds / Math.Min(workers, cores):0.00} /s per core); turned away with 503/429 and sent again: {turnedAway}");
        Console.WriteLine($"  honest runs: {accepted.Count} on the boards, {duplicatesAnswered} resubmissions answered as duplicates, lost {lost}, stored twice or extra {Math.Max(0, extra)}");
        Console.WriteLine($"  tampered runs: {tampered}: refused {tamperedRefused}, scored by their replay {tamperedScoredRight}, taken wrongly {tampered - tamperedRefused - tamperedScoredRight}");
        Console.WriteLine($"  refusals of tampered runs: {string.Join(", ", refusals.OrderBy(r => r.Key).Select(r => $"{r.Key} {r.Value}"))}");
        foreach (string f in failures.Distinct().Take(10)) Console.WriteLine("  FAULT: " + f);
        // A negative extra prints as 0 above but still fails here.
        bool ok = lost == 0 && extra == 0 && failures.IsEmpty && tamperedRefused + tamperedScoredRight == tampered;
        Console.WriteLine(ok ? "result: ok" : "result: FAULTS");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Nearest-rank percentile: for 200 values p99 is rank 198, index 197. No values give NaN, so
    /// the report still prints.
    /// </summary>
    static double P(ConcurrentBag<double> values, int percentile)
    {
        double[] v = values.ToArray();
        if (v.Length == 0) return double.NaN;
        Array.Sort(v);
        return v[Math.Min(v.Length - 1, (int)Math.Ceiling(percentile / 100.0 * v.Length) - 1)];
    }
}
