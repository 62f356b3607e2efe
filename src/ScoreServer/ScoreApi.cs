/*
 * Wires the score server together and answers its requests. Build registers the settings, the
 * PostgreSQL data source, the store and the verification queue, then adds rate limits and routes;
 * StartAsync has to follow, as it migrates the schema before the port opens. A submission goes
 * from token lookup through a bounded body read and a hash lookup to the queue, and is recorded
 * only if its verdict carries no refusal. A replay already stored and one just recorded both end
 * in Accepted, which picks 201, 200 or 409. Board routes share ReadBoard, and the records at the
 * end are the JSON bodies.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Npgsql;

namespace Glowlane.ScoreServer;

/// <summary>
/// The score server's HTTP API. No submitted score is trusted: a run is its replay, which a worker replays with the
/// game's own code; the board records what the replay scored.
/// <list type="bullet">
/// <item><c>POST /players</c> {"name"} → 201 {"id", "name", "token"}: the token is shown once; send it as
/// "Authorization: Bearer TOKEN".</item>
/// <item><c>POST /runs</c> (the replay file as the body, authorised) → 201 {"run", "board", "score", "stars", "rank", "best"},
/// or 200 with "duplicate": true for a replay this player sent before (409 when another player sent it).</item>
/// <item><c>GET /boards/{scene}/{level}</c>, <c>GET /boards/daily</c>, <c>GET /boards/daily/{yyyy-MM-dd}</c> → the top 100
/// and, for an authorised caller (or <c>?player=ID</c>), their entry and neighbours.</item>
/// <item><c>GET /runs/{id}/replay</c> → the replay file.</item>
/// </list>
/// Errors are {"error": code, "message": text} with a 4xx or 503 status.
/// </summary>
public static class ScoreApi
{
    /// <summary>
    /// Limits the list in ReadBoard only; Accepted asks for a top of 0, because a submission's
    /// answer carries no list.
    /// </summary>
    public const int BoardSize = 100;
    /// <summary>
    /// Counted on each side, so a board answer holds at most 4 neighbours.
    /// </summary>
    public const int Neighbours = 2;
    /// <summary>
    /// Applies to registrations, whose bodies are read by hand because Kestrel's own limit is sized
    /// for replays.
    /// </summary>
    const int MaxJsonBytes = 4096;
    /// <summary>What a client should wait before sending again to a full queue, in seconds.</summary>
    public const int QueueRetrySeconds = 2;

    /// <summary>Builds the server (not yet started). The caller disposes the app, which stops the workers.</summary>
    public static WebApplication Build(ServerSettings settings, IRunVerifier verifier, Action<ILoggingBuilder>? logging = null)
    {
        // The host gets no arguments: ServerSettings has parsed the command line already, so an
        // option such as --port is not read a second time as host configuration.
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        if (logging != null) logging(builder.Logging);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Port 0 lets the system choose; the real port is known only after the start, which is
            // why StartAsync returns the address.
            k.Listen(settings.address, settings.port);
            // One limit for all routes. ReadBounded turns Kestrel's error for it into the same 413
            // answer as its own check.
            k.Limits.MaxRequestBodySize = settings.maxReplayBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            // After 5 seconds of grace a body must average 1024 bytes a second or the request is
            // aborted, so a stalled upload cannot hold its connection open. At that rate a 256 KiB
            // replay takes about 256 seconds.
            k.Limits.MinRequestBodyDataRate = new MinDataRate(1024, TimeSpan.FromSeconds(5));
        });
        builder.Services.AddSingleton(settings);
        // Made by a factory, so the container creates the pool on first use and disposes it with
        // the app.
        builder.Services.AddSingleton(_ =>
        {
            var b = new NpgsqlDataSourceBuilder(settings.database);
            return b.Build();
        });
        builder.Services.AddSingleton<ScoreStore>();
        // The verifier is captured here and not registered itself, so the container does not
        // dispose it.
        builder.Services.AddSingleton(sp => new VerificationQueue(verifier, settings.workers, settings.queueCapacity, settings.verifyTimeout,
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("verification")));
        if (settings.trustedProxy != null)
            builder.Services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                o.KnownProxies.Add(settings.trustedProxy);
            });
        builder.Services.AddRateLimiter(o => ConfigureLimits(o, settings));

        WebApplication app = builder.Build();
        // Must come before the rate limiter. It replaces the connection's remote address with the
        // client's, which Address then reads; the other way round, all clients behind the proxy
        // would share one window.
        if (settings.trustedProxy != null) app.UseForwardedHeaders();
        app.UseRateLimiter();
        Map(app);
        return app;
    }

    /// <summary>Migrates the schema, starts listening and returns the address it listens on.</summary>
    public static async Task<string> StartAsync(WebApplication app, CancellationToken ct = default)
    {
        // Runs before the port opens, so no request meets a missing table. A failed migration
        // throws out of here and the server does not start.
        await SchemaMigrator.MigrateAsync(app.Services.GetRequiredService<NpgsqlDataSource>(), ct);
        // Singletons are created on first use. Asking for the queue now makes a failure in its
        // construction show at start and not in a player's first submission.
        app.Services.GetRequiredService<VerificationQueue>();
        await app.StartAsync(ct);
        // Read after the start, when the list holds the bound address with the port actually
        // chosen.
        return app.Urls.First();
    }

    /// <summary>
    /// A request to a route with a policy needs a permit from both the global limiter and that
    /// policy. With the default settings an address may send 600 requests a minute, of which one
    /// player's submissions may be 30. The window factories run only when a key is first seen.
    /// </summary>
    static void ConfigureLimits(RateLimiterOptions o, ServerSettings s)
    {
        // Every request counts against its address; submissions also against their player and registrations
        // against an hourly allowance of the address.
        o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            RateLimitPartition.GetFixedWindowLimiter(Address(ctx), _ => Window(s.requestsPerMinute, TimeSpan.FromMinutes(1))));
        o.AddPolicy("submit", ctx =>
        {
            // The token is hashed but not looked up, so limiting costs no database query and the
            // partition keys hold no usable token. The prefixes keep addresses and token hashes
            // from ever forming the same key. A made-up token gets its own window here, but still
            // counts against its address in the global limiter.
            string? token = PlayerTokens.FromHeader(ctx.Request.Headers.Authorization);
            string key = token == null ? "address:" + Address(ctx) : "player:" + Convert.ToHexString(PlayerTokens.Hash(token));
            return RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(s.submitsPerMinute, TimeSpan.FromMinutes(1)));
        });
        o.AddPolicy("register", ctx =>
            RateLimitPartition.GetFixedWindowLimiter(Address(ctx), _ => Window(s.registersPerHour, TimeSpan.FromHours(1))));
        o.OnRejected = async (context, ct) =>
        {
            HttpResponse r = context.HttpContext.Response;
            // Rounded up so that a client obeying it does not return too early: 12.3 s becomes 13,
            // and 0.2 s becomes 1. Without metadata from the limiter the answer is 60.
            int seconds = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan wait) ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)) : 60;
            // Status and header are set before the body, because writing the body starts the
            // response and fixes both.
            r.StatusCode = StatusCodes.Status429TooManyRequests;
            r.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            await r.WriteAsJsonAsync(new ErrorBody("rate-limited", $"too many requests; try again in {seconds} s"), ApiJson.Default.ErrorBody, cancellationToken: ct);
        };
    }

    /// <summary>
    /// With no queue, a request over the limit is refused at once instead of waiting for a permit.
    /// Windows are fixed, not sliding: 30 permits used at the end of one window and 30 at the start
    /// of the next can follow each other directly.
    /// </summary>
    static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) =>
        new() { PermitLimit = permits, Window = window, QueueLimit = 0, AutoReplenishment = true };

    /// <summary>
    /// Connections without a remote address share the single key "unknown", and so one window.
    /// </summary>
    static string Address(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>
    /// Route values are taken as strings and parsed in the handlers, so that a malformed one gets
    /// the API's own error body and not the framework's answer.
    /// </summary>
    static void Map(WebApplication app)
    {
        // Does not touch the database, so it tells only that the process answers requests.
        app.MapGet("/health", () => Results.Json(new Health("ok"), ApiJson.Default.Health));
        app.MapPost("/players", Register).RequireRateLimiting("register");
        app.MapPost("/runs", Submit).RequireRateLimiting("submit");
        app.MapGet("/boards/{scene}/{level}", (HttpContext ctx, ScoreStore store, string scene, string level, CancellationToken ct) =>
        {
            // The name is checked before it becomes part of a board key.
            if (!BoardKeys.IsSceneName(scene)) return Task.FromResult(Error(400, "bad-board", "scene names are lower-case letters, digits and '-'"));
            // NumberStyles.None admits digits alone: "+3" and " 3" are refused, while "03" reads
            // as 3. A number too large for an int fails the parse and gets the same answer.
            if (!int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out int k) || k < 1 || k > BoardKeys.MaxLevel)
                return Task.FromResult(Error(400, "bad-board", $"level must be a whole number from 1 to {BoardKeys.MaxLevel}"));
            return ReadBoard(ctx, store, BoardKeys.Level(scene, k), ct);
        });
        // The day is the UTC date, so the current board changes at midnight UTC wherever the
        // player is.
        app.MapGet("/boards/daily", (HttpContext ctx, ScoreStore store, CancellationToken ct) =>
            ReadBoard(ctx, store, BoardKeys.Daily(DateOnly.FromDateTime(DateTime.UtcNow)), ct));
        // Literal segments win over parameters in routing, so /boards/daily/5 comes here and fails
        // as a date; a scene called "daily" could not be reached through the route above.
        app.MapGet("/boards/daily/{date}", (HttpContext ctx, ScoreStore store, string date, CancellationToken ct) =>
            DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly day)
                ? ReadBoard(ctx, store, BoardKeys.Daily(day), ct)
                : Task.FromResult(Error(400, "bad-board", "the daily board's date is written yyyy-MM-dd")));
        // Needs no token: a replay can be fetched by anyone who has the run's id.
        app.MapGet("/runs/{id}/replay", async (ScoreStore store, string id, CancellationToken ct) =>
        {
            if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long run)) return Error(400, "bad-run", "run ids are whole numbers");
            byte[]? replay = await store.ReplayAsync(run, ct);
            return replay == null ? Error(404, "no-run", $"there is no run {run}") : Results.Bytes(replay, "application/octet-stream");
        });
    }

    static async Task<IResult> Register(HttpContext ctx, ScoreStore store, CancellationToken ct)
    {
        byte[]? body = await ReadBody(ctx.Request, MaxJsonBytes, ct);
        if (body == null) return Error(413, "too-large", $"a registration is at most {MaxJsonBytes} bytes");
        RegisterRequest? req;
        // An empty body also throws JsonException and gets this answer. The JSON literal null does
        // not: it yields a null request, and Normalise then receives a null name.
        try { req = JsonSerializer.Deserialize(body, ApiJson.Default.RegisterRequest); }
        catch (JsonException) { return Error(400, "bad-json", "the body must be JSON: {\"name\": \"...\"}"); }
        string? name = DisplayName.Normalise(req?.name, out string? why);
        if (name == null) return Error(400, "bad-name", why!);
        // Only the hash goes to the store. The token itself leaves in this response and cannot be
        // read back later.
        string token = PlayerTokens.NewToken();
        long id = await store.RegisterAsync(name, PlayerTokens.Hash(token), ct);
        return Results.Json(new Registered(id, name, token), ApiJson.Default.Registered, statusCode: 201);
    }

    static async Task<IResult> Submit(HttpContext ctx, ScoreStore store, VerificationQueue queue, ServerSettings settings, ILoggerFactory logs, CancellationToken ct)
    {
        // The token is checked before the body is read, so a caller without a valid one costs no
        // buffer and no verification.
        long? player = await Authorised(ctx, store, ct);
        if (player == null) return Error(401, "unauthorised", "send the player's token as \"Authorization: Bearer TOKEN\"");
        byte[]? replay = await ReadBody(ctx.Request, settings.maxReplayBytes, ct);
        if (replay == null) return Error(413, "too-large", $"a replay is at most {settings.maxReplayBytes} bytes");
        if (replay.Length == 0) return Error(400, "corrupt", "the body is empty; send the replay file");
        // The hash of the raw bytes is the replay's identity in the store; a single changed byte
        // makes it a different replay.
        byte[] hash = SHA256.HashData(replay);

        // Saves a verification when the replay is stored already. It does not settle races: two
        // equal submissions can both pass here, and RecordRunAsync then decides which one is
        // stored.
        if (await store.FindRunAsync(hash, ct) is ScoreStore.StoredRun known)
            return await Accepted(ctx, store, player.Value, known, duplicate: true, ct);

        // A verification once queued runs to its end and its run is recorded even if the client goes away meanwhile:
        // the client's resubmission then finds it, and an abandoned request never kills a worker halfway.
        Task<RunVerdict>? pending = queue.TryVerify(replay, CancellationToken.None);
        // Null means that the queue did not take the replay. Nothing has been stored, so the
        // client can send the same bytes again.
        if (pending == null)
        {
            ctx.Response.Headers.RetryAfter = QueueRetrySeconds.ToString(CultureInfo.InvariantCulture);
            return Error(503, "busy", "too many runs are waiting for verification; try again shortly");
        }
        RunVerdict verdict;
        // Only a timeout is turned into an answer here; other exceptions pass on to the framework.
        // A run that timed out is not recorded, so sending it again starts a new verification.
        try { verdict = await pending; }
        catch (TimeoutException e)
        {
            logs.CreateLogger("submit").LogWarning("run of player {Player} not verified: {Reason}", player, e.Message);
            ctx.Response.Headers.RetryAfter = QueueRetrySeconds.ToString(CultureInfo.InvariantCulture);
            return Error(503, "verify-timeout", "the run could not be verified in time; try again later");
        }
        // The verdict brings its own status, code and message. The line below relies on a verdict
        // without a refusal having a run.
        if (verdict.refusal is Refusal no) return Error(no.status, no.code, no.message);
        // Duplicate is true here when an equal replay was stored during the verification, perhaps
        // by another player; Accepted sorts that out.
        var (run, duplicate) = await store.RecordRunAsync(player.Value, hash, replay, verdict.run!, CancellationToken.None);
        return await Accepted(ctx, store, player.Value, run, duplicate, ct);
    }

    static async Task<IResult> Accepted(HttpContext ctx, ScoreStore store, long player, ScoreStore.StoredRun run, bool duplicate, CancellationToken ct)
    {
        // Compares owners before reading the board, so another player's replay gives 409 both from
        // the early lookup and after a race.
        if (run.player != player) return Error(409, "taken", $"this replay is run {run.id} of another player");
        // With a top and neighbours of 0 the store returns just the player's own entry and its
        // rank.
        ScoreStore.Board board = await store.BoardAsync(run.board, player, 0, 0, ct);
        // Score is this run's, while rank and best belong to the player's board entry. A run of
        // 800 by a player whose best is 1000 answers score 800, best 1000 and the rank of the
        // 1000. Without an entry, rank is 0 and best is this run's score.
        var body = new SubmitResult(run.id, run.board, run.score, run.stars, board.player?.rank ?? 0, board.player?.score ?? run.score, duplicate);
        return Results.Json(body, ApiJson.Default.SubmitResult, statusCode: duplicate ? 200 : 201);
    }

    static async Task<IResult> ReadBoard(HttpContext ctx, ScoreStore store, string board, CancellationToken ct)
    {
        long? player = await Authorised(ctx, store, ct);
        // A valid token takes precedence over ?player=. A missing or unknown token falls back to
        // the query, and a value that is not a number is ignored, which leaves the answer without
        // a player.
        if (player == null && long.TryParse(ctx.Request.Query["player"], NumberStyles.None, CultureInfo.InvariantCulture, out long asked)) player = asked;
        ScoreStore.Board b = await store.BoardAsync(board, player, BoardSize, Neighbours, ct);
        return Results.Json(new BoardBody(b.board, b.total, b.entries.Select(Entry).ToList(),
            b.player == null ? null : Entry(b.player), b.neighbours.Select(Entry).ToList()), ApiJson.Default.BoardBody);
    }

    static BoardEntryBody Entry(ScoreStore.BoardEntry e) => new(e.rank, e.name, e.score, e.stars, e.run, e.player);

    /// <summary>The player whose token the request carries, or null (no token or an unknown one).</summary>
    static async Task<long?> Authorised(HttpContext ctx, ScoreStore store, CancellationToken ct)
    {
        string? token = PlayerTokens.FromHeader(ctx.Request.Headers.Authorization);
        return token == null ? null : await store.PlayerByTokenAsync(PlayerTokens.Hash(token), ct);
    }

    /// <summary>The whole body, or null when it is longer than <paramref name="limit"/> (the connection then closes
    /// after the answer instead of reading the rest).</summary>
    static async Task<byte[]?> ReadBody(HttpRequest request, int limit, CancellationToken ct)
    {
        byte[]? body = await ReadBounded(request, limit, ct);
        // Set before the caller's error result is written, since headers cannot change once the
        // response has started.
        if (body == null) request.HttpContext.Response.Headers.Connection = "close";
        return body;
    }

    static async Task<byte[]?> ReadBounded(HttpRequest request, int limit, CancellationToken ct)
    {
        // A chunked body has no length, so this comparison is false for it and the loop below
        // enforces the limit.
        if (request.ContentLength > limit) return null;
        // The cast cannot overflow, as the length is at most the int limit by now.
        using var buffer = new MemoryStream(request.ContentLength is long n ? (int)n : 4096);
        byte[] chunk = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int read = await request.Body.ReadAsync(chunk, ct);
                if (read == 0) break;
                // Checked before writing, so the buffer never grows past the limit. A body of
                // exactly the limit passes.
                if (buffer.Length + read > limit) return null;
                buffer.Write(chunk, 0, read);
            }
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        // An empty body gives an empty array, not null; Submit tells the two apart as 400 and 413.
        return buffer.ToArray();
    }

    static IResult Error(int status, string code, string message) =>
        Results.Json(new ErrorBody(code, message), ApiJson.Default.ErrorBody, statusCode: status);
}

/// <summary>
/// The name is nullable because the property may be absent from the JSON; Register leaves that case
/// to Normalise.
/// </summary>
public sealed record RegisterRequest(string? name);
public sealed record Registered(long id, string name, string token);
/// <summary>
/// These property names are the JSON names, as ApiJson sets no naming policy: renaming one changes
/// what clients receive.
/// </summary>
public sealed record SubmitResult(long run, string board, int score, int stars, long rank, int best, bool duplicate);
public sealed record BoardEntryBody(long rank, string name, int score, int stars, long run, long player);
/// <summary>
/// Player is null when no player was asked for or the one asked for has no entry on this board;
/// neighbours is then empty.
/// </summary>
public sealed record BoardBody(string board, long total, List<BoardEntryBody> entries, BoardEntryBody? player, List<BoardEntryBody> neighbours);
public sealed record ErrorBody(string error, string message);
public sealed record Health(string status);

[System.Text.Json.Serialization.JsonSerializable(typeof(RegisterRequest))]
[System.Text.Json.Serialization.JsonSerializable(typeof(Registered))]
[System.Text.Json.Serialization.JsonSerializable(typeof(SubmitResult))]
[System.Text.Json.Serialization.JsonSerializable(typeof(BoardBody))]
[System.Text.Json.Serialization.JsonSerializable(typeof(ErrorBody))]
[System.Text.Json.Serialization.JsonSerializable(typeof(Health))]
public sealed partial class ApiJson : System.Text.Json.Serialization.JsonSerializerContext;
