using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;

/// <summary>
/// Sends the outbox's runs to the online board on a worker thread, oldest first, whenever the board can be reached;
/// the game never waits on it. A run the board took (or already had) leaves the outbox; a run it refused (a 4xx
/// answer: it will never count) leaves it with a log line; anything else (no network, 429, 5xx) keeps the run and
/// tries again later, waiting longer each time up to <see cref="MaxBackoff"/> or as long as the board asks.
/// The first run registers the device under the chosen name; the token is kept in <see cref="OnlineBoard"/>.
/// </summary>
public sealed class BoardSender : IDisposable
{
    public static readonly TimeSpan MinBackoff = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MaxBackoff = TimeSpan.FromMinutes(15);
    /// <summary>How often the outbox is looked at when nothing wakes the sender.</summary>
    static readonly TimeSpan Idle = TimeSpan.FromMinutes(5);

    /// <summary>The game's sender, started by <see cref="EnsureStarted"/>.</summary>
    public static BoardSender? instance { get; private set; }

    readonly RunOutbox outbox;
    readonly SemaphoreSlim wake = new(0, int.MaxValue);
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    volatile bool busy;

    /// <summary>A run the board scored, for the records screen and the command line's lines.</summary>
    public sealed record SentRun(long run, string board, int score, int stars, long rank, int best, bool duplicate);

    public readonly ConcurrentQueue<SentRun> sent = new();
    /// <summary>Why the last try failed (for the settings screen), or null after a success.</summary>
    public volatile string? lastProblem;

    readonly TimeSpan minBackoff;

    public BoardSender(RunOutbox outbox, TimeSpan? minBackoff = null)
    {
        this.outbox = outbox;
        this.minBackoff = minBackoff ?? MinBackoff;
        loop = Task.Run(Loop);
    }

    /// <summary>Starts the game's sender over the default outbox when the board is on; wakes it when it runs.</summary>
    public static BoardSender? EnsureStarted()
    {
        if (OnlineBoard.current == null) return null;
        instance ??= new BoardSender(RunOutbox.Default());
        instance.Wake();
        return instance;
    }

    /// <summary>Stops the game's sender (tests, the end of the program); what waits stays in the outbox.</summary>
    public static void StopGameSender()
    {
        instance?.Dispose();
        instance = null;
    }

    /// <summary>A finished run: into the outbox, and the sender told. Nothing waits on the network.</summary>
    public static void Submit(byte[] replay)
    {
        if (!OnlineBoard.sendRuns || OnlineBoard.current == null) return;
        if (RunOutbox.Default().Add(replay)) EnsureStarted();
    }

    public void Wake() => wake.Release();

    /// <summary>Waits until the outbox is empty and nothing is being sent, or <paramref name="limit"/> passed; true when empty.</summary>
    public bool WaitUntilSent(TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Wake();
        while (clock.Elapsed < limit)
        {
            if (!busy && outbox.count == 0) return true;
            Thread.Sleep(20);
        }
        return !busy && outbox.count == 0;
    }

    async Task Loop()
    {
        TimeSpan backoff = minBackoff;
        CancellationToken ct = stop.Token;
        try
        {
            while (!ct.IsCancellationRequested)
            {
                TimeSpan? wait = null;
                busy = true;
                try
                {
                    if (OnlineBoard.current is var (url, name) && outbox.count > 0)
                    {
                        using var client = new BoardClient(url);
                        wait = await SendAll(client, url, name, ct).ConfigureAwait(false);
                    }
                }
                finally { busy = false; }
                if (wait == null)
                {
                    backoff = minBackoff;
                    await wake.WaitAsync(Idle, ct).ConfigureAwait(false);
                }
                else
                {
                    TimeSpan delay = wait.Value > backoff ? wait.Value : backoff;
                    backoff = TimeSpan.FromTicks(Math.Min(MaxBackoff.Ticks, backoff.Ticks * 2));
                    // A new run wakes the sender early: one more try, not a storm (each failure doubles the wait).
                    await wake.WaitAsync(delay > MaxBackoff ? MaxBackoff : delay, ct).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Sends every waiting run; null when done, else how long the board asked to wait (zero: our own backoff).</summary>
    async Task<TimeSpan?> SendAll(BoardClient client, Uri url, string name, CancellationToken ct)
    {
        BoardAccount? account = OnlineBoard.Account(url, name);
        if (account == null)
        {
            BoardClient.Answer reg = await client.RegisterAsync(name, ct).ConfigureAwait(false);
            if (!reg.ok) return Problem($"cannot register \"{name}\" on {url}: {reg.error}", reg.retryAfter);
            account = new BoardAccount(url.AbsoluteUri, name, reg.body.GetProperty("id").GetInt64(), reg.body.GetProperty("token").GetString()!);
            OnlineBoard.KeepAccount(account);
            Debug.Log($"board: registered as {account}");
        }
        foreach (string file in outbox.Pending())
        {
            byte[]? replay = outbox.Read(file);
            if (replay == null) continue;
            BoardClient.Answer a = await client.SubmitAsync(account.token, replay, ct).ConfigureAwait(false);
            if (a.ok)
            {
                SentRun run = Parse(a.body);
                sent.Enqueue(run);
                Debug.Log($"board: run {run.run} on {run.board}: score {run.score}, rank {run.rank}{(run.duplicate ? " (sent before)" : "")}");
                outbox.Remove(file);
                lastProblem = null;
                continue;
            }
            if (a.status == HttpStatusCode.Unauthorized)
            {
                // The board no longer knows this device (a new database): register again on the next round.
                OnlineBoard.ForgetAccount(url, name);
                return Problem($"the board no longer knows {account}; registering again", null);
            }
            if (a.retry) return Problem($"cannot send runs to {url}: {a.error}; {outbox.count} run(s) wait", a.retryAfter);
            Debug.LogError($"board: a run was refused: {a.error}");
            outbox.Remove(file);
        }
        return null;
    }

    TimeSpan Problem(string text, TimeSpan? retryAfter)
    {
        if (lastProblem != text) Debug.LogError("board: " + text);
        lastProblem = text;
        return retryAfter ?? TimeSpan.Zero;
    }

    static SentRun Parse(JsonElement j) => new(j.GetProperty("run").GetInt64(), j.GetProperty("board").GetString() ?? "",
        j.GetProperty("score").GetInt32(), j.GetProperty("stars").GetInt32(), j.GetProperty("rank").GetInt64(),
        j.GetProperty("best").GetInt32(), j.GetProperty("duplicate").GetBoolean());

    public void Dispose()
    {
        stop.Cancel();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
