/*
 * Builds the requests to the online board and turns what comes back into one Answer value. The
 * three public calls only describe their request; Send issues it, reads the body through ReadJson
 * under a size cap, and sorts the outcome into success, refusal or worth retrying. BoardSender
 * acts on that sorting to keep or drop a waiting run. One HttpClient serves an instance until
 * Dispose.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The game's side of the online board's HTTP API: register, send a run, read a board. Every call is bounded in time
/// and in the size of what it reads; failures come back as values, never as exceptions. Runs on worker threads.
/// </summary>
public sealed class BoardClient : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);
    const int MaxAnswerBytes = 256 * 1024;

    readonly HttpClient http;

    /// <summary>
    /// The calls use relative paths, so the last slash of the address matters: "players" on a base
    /// path "/api/" gives "/api/players", on "/api" just "/players". Redirects are not followed; a
    /// 3xx comes back as an error with retry false.
    /// </summary>
    public BoardClient(Uri board)
    {
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = TimeSpan.FromSeconds(10) })
        {
            BaseAddress = board,
            Timeout = Timeout,
        };
    }

    /// <summary>What the server said to a call: a body on success, else why not and whether trying later may help.</summary>
    public readonly record struct Answer(HttpStatusCode status, JsonElement body, string? error, bool retry, TimeSpan? retryAfter)
    {
        /// <summary>
        /// Rests on the error alone: a success whose body was empty or not JSON is still ok, with a
        /// body of ValueKind Undefined.
        /// </summary>
        public bool ok => error == null;
    }

    public Task<Answer> RegisterAsync(string name, CancellationToken ct) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, "players")
        {
            Content = new StringContent(JsonSerializer.Serialize(new RegisterBody(name), BoardJson.Default.RegisterBody), System.Text.Encoding.UTF8, "application/json"),
        }, ct);

    public Task<Answer> SubmitAsync(string token, byte[] replay, CancellationToken ct) =>
        Send(() =>
        {
            var req = new HttpRequestMessage(HttpMethod.Post, "runs") { Content = new ByteArrayContent(replay) };
            req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return req;
        }, ct);

    /// <summary>A board ("boards/city/3", "boards/daily/2027-01-03"), with the player's own entry when a token is given.</summary>
    public Task<Answer> BoardAsync(string path, string? token, CancellationToken ct) =>
        Send(() =>
        {
            var req = new HttpRequestMessage(HttpMethod.Get, path);
            if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return req;
        }, ct);

    /// <summary>
    /// Cancellation through ct is not turned into an Answer: the filter's last condition covers all
    /// the listed exception types, so the exception reaches the caller, and BoardSender's loop ends
    /// on it.
    /// </summary>
    async Task<Answer> Send(Func<HttpRequestMessage> make, CancellationToken ct)
    {
        try
        {
            using HttpRequestMessage req = make();
            using HttpResponseMessage r = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            JsonElement body = await ReadJson(r, ct).ConfigureAwait(false);
            if (r.IsSuccessStatusCode) return new Answer(r.StatusCode, body, null, false, null);
            string message = body.ValueKind == JsonValueKind.Object && body.TryGetProperty("message", out JsonElement m) && m.ValueKind == JsonValueKind.String
                ? m.GetString()! : r.ReasonPhrase ?? "";
            int code = (int)r.StatusCode;
            // 503 gives true and the sender keeps the run; 404 gives false and it drops it.
            bool retry = code is 408 or 429 or >= 500;
            // Delta is set only when Retry-After is given in seconds; for a date it is null and
            // the sender's own backoff applies.
            return new Answer(r.StatusCode, body, $"{code} {message}", retry, r.Headers.RetryAfter?.Delta);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or InvalidDataException && !ct.IsCancellationRequested)
        {
            // Status 0 marks a call that yielded no usable answer, an overlong body included.
            return new Answer(0, default, e is TaskCanceledException ? "no answer in time" : e.Message, true, null);
        }
    }

    static async Task<JsonElement> ReadJson(HttpResponseMessage r, CancellationToken ct)
    {
        // A missing length compares as false, so the count in the loop below has to enforce the
        // limit too.
        if (r.Content.Headers.ContentLength > MaxAnswerBytes) throw new InvalidDataException("the board's answer is too long");
        await using Stream s = await r.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await s.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes) throw new InvalidDataException("the board's answer is too long");
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length == 0) return default;
        // The clone keeps the element usable independently of its JsonDocument.
        try { return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone(); }
        catch (JsonException) { return default; }
    }

    public void Dispose() => http.Dispose();
}

/// <summary>
/// The parameter's name is also the JSON property sent, so renaming it changes the request.
/// </summary>
public sealed record RegisterBody(string name);

[JsonSerializable(typeof(RegisterBody))]
[JsonSerializable(typeof(OnlineBoardFile))]
public sealed partial class BoardJson : JsonSerializerContext;
