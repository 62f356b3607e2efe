/*
 * Runs the score server inside the test process and gives tests short calls to register, submit
 * and read boards over real HTTP. StartAsync makes the settings, lets the test change them and
 * hands back the application, client, database and log as one object, which the test disposes. The
 * server's loggers write into the one queue of LogCapture. TextReplays takes the place of real
 * replaying: its Run writes the text its VerifyAsync reads, so a test chooses the result itself.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Glowlane.ScoreServer.Tests;

/// <summary>The real score server on a loopback port over a fresh database of the test cluster, with its log kept for inspection.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    public required WebApplication app;
    public required HttpClient http;
    public required string database;
    public required LogCapture logs;

    public static async Task<RunningServer> StartAsync(PostgresCluster cluster, IRunVerifier verifier, Action<ServerSettings>? tweak = null, string? database = null)
    {
        // A new database is made only when none is given; a caller can pass a connection string to
        // start a server over existing data.
        database ??= await cluster.NewDatabaseAsync();
        // Port 0 lets the system pick a free port, so servers do not collide; the address in use
        // comes back from ScoreApi.StartAsync below.
        var settings = new ServerSettings { database = database, port = 0, workers = 2 };
        // The tweak comes after the defaults, so it can override them, and before Build, which
        // receives the finished settings.
        tweak?.Invoke(settings);
        var logs = new LogCapture();
        WebApplication app = ScoreApi.Build(settings, verifier, l => l.ClearProviders().AddProvider(logs).SetMinimumLevel(LogLevel.Trace));
        string url = await ScoreApi.StartAsync(app);
        return new RunningServer { app = app, http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) }, database = database, logs = logs };
    }

    public async Task<(long id, string token)> RegisterAsync(string name)
    {
        using HttpResponseMessage r = await http.PostAsJsonAsync("/players", new { name });
        // Anything but 201 fails the test here, so tests that expect a refusal post to /players
        // themselves.
        Assert.Equal(System.Net.HttpStatusCode.Created, r.StatusCode);
        using JsonDocument j = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        return (j.RootElement.GetProperty("id").GetInt64(), j.RootElement.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// The response comes back whatever its status, for the caller to check and dispose. A null
    /// token sends no Authorization header.
    /// </summary>
    public Task<HttpResponseMessage> SubmitAsync(string? token, byte[] replay)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "/runs") { Content = new ByteArrayContent(replay) };
        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http.SendAsync(req);
    }

    public async Task<JsonElement> GetJsonAsync(string path, string? token = null)
    {
        var req = new HttpRequestMessage(HttpMethod.Get, path);
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using HttpResponseMessage r = await http.SendAsync(req);
        string text = await r.Content.ReadAsStringAsync();
        Assert.True(r.IsSuccessStatusCode, $"{path}: {(int)r.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// Unlike GetJsonAsync this does not check the status, so the body of a refusal can be read
    /// too.
    /// </summary>
    public static async Task<JsonElement> JsonOf(HttpResponseMessage r) => JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the server is stopped before it is disposed. The database is
        // not dropped here.
        http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>Every log line the server wrote, with its exception text.</summary>
public sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Requests log from several threads, so the queue has to be a concurrent one.
    /// </summary>
    public readonly ConcurrentQueue<string> lines = new();
    public ILogger CreateLogger(string category) => new Logger(this, category);
    public void Dispose() { }

    sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The exception and the raw state are added to the formatted message, so a search of the
        /// lines also finds text that the message leaves out.
        /// </summary>
        public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
            owner.lines.Enqueue($"{level} {category}: {format(state, e)} {e} {state}");
    }
}

/// <summary>
/// A stand-in replayer for the server's own behaviour (boards, limits, queue): a "replay" is the text
/// "scene level score stars [yyyy-MM-dd]", and anything else is refused as corrupt. Verification can be held at a gate.
/// </summary>
public sealed class TextReplays : IRunVerifier
{
    /// <summary>
    /// Null lets verification through at once. Otherwise each call takes one permit, so a test
    /// releases as many as it wants to let pass.
    /// </summary>
    public SemaphoreSlim? gate;
    /// <summary>
    /// Counted before the gate, so a test can see that a worker holds a run, and later how many
    /// verifications there were.
    /// </summary>
    public int started;

    /// <summary>
    /// The salt makes the bytes differ when the result is the same. Without a daily date it follows
    /// two spaces, as in "city 1 500 2  x", so the fifth part is empty and reads as no date.
    /// </summary>
    public static byte[] Run(string scene, int level, int score, int stars, string? daily = null, string salt = "") =>
        System.Text.Encoding.UTF8.GetBytes($"{scene} {level} {score} {stars} {daily} {salt}".TrimEnd());

    public async Task<RunVerdict> VerifyAsync(ReadOnlyMemory<byte> replay, CancellationToken ct)
    {
        Interlocked.Increment(ref started);
        if (gate != null) await gate.WaitAsync(ct);
        string[] p = System.Text.Encoding.UTF8.GetString(replay.Span).Split(' ');
        if (p.Length < 4 || !int.TryParse(p[1], out int level) || !int.TryParse(p[2], out int score) || !int.TryParse(p[3], out int stars))
            return Refusal.Corrupt("not a replay");
        // A fifth part that is no date is not refused; the run simply counts as one without a day.
        DateOnly? daily = p.Length > 4 && DateOnly.TryParseExact(p[4], "yyyy-MM-dd", out DateOnly d) ? d : null;
        return new VerifiedRun(p[0], level, daily, score, stars, 600);
    }
}
