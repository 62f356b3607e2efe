/*
 * Relays HTTP answers from an upstream port and can break one off partway, so a test can see how a
 * download copes with a lost connection. The constructor binds a listener and starts the accept
 * loop, which hands each client to its own relay task. A relay reads one request head, looks up
 * its path among the pending cuts, forwards the head upstream and streams the answer back. The cut
 * counts are shared by the test's thread and the running relays, so they change only through
 * atomic dictionary operations. Disposal cancels the token that the accept loop and the relays
 * watch.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GameTools.Tests;

/// <summary>
/// A TCP relay on loopback in front of a web server that can cut answers: for a path set with <see cref="Cut"/>, it
/// passes the answer's headers and half its body, then drops the connection, as a network that fails mid-download.
/// Every other answer is relayed as is. Each request gets its own upstream connection ("Connection: close").
/// </summary>
public sealed class CuttingProxy : IAsyncDisposable
{
    /// <summary>
    /// A head that reaches 16,384 bytes without its blank line makes ReadHead return null, and
    /// Relay then closes the connection without an answer.
    /// </summary>
    const int MaxHeadBytes = 16 * 1024;
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly int upstreamPort;
    readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Cuts left by path, stored without the leading slash and compared case-sensitively. An entry
    /// counted down to 0 stays and means "relay whole".
    /// </summary>
    readonly ConcurrentDictionary<string, int> cuts = new(StringComparer.Ordinal);
    readonly Task accepting;

    public CuttingProxy(int upstreamPort)
    {
        this.upstreamPort = upstreamPort;
        // Port 0 lets the system pick a free port, known only once the listener has started, so
        // this precedes reading the endpoint and accepting.
        listener.Start();
        address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        accepting = Accept();
    }

    public string address { get; }

    /// <summary>Cuts the next <paramref name="times"/> answers for <paramref name="path"/> (without the leading "/", query ignored).</summary>
    public void Cut(string path, int times = 1) => cuts[path.TrimStart('/')] = times;

    async Task Accept()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stopping.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so that a slow answer does not hold up other clients; Relay handles its
            // own network and cancellation errors.
            _ = Relay(client);
        }
    }

    async Task Relay(TcpClient client)
    {
        using (client)
        using (var upstream = new TcpClient())
        {
            try
            {
                CancellationToken token = stopping.Token;
                NetworkStream down = client.GetStream();
                byte[]? head = await ReadHead(down, token);
                if (head == null) return;
                string text = Encoding.ASCII.GetString(head);
                string path = PathOf(text);
                // The cut is used up here, before the upstream connects, so a request that fails
                // later has still spent it.
                bool cut = TakeCut(path);
                await upstream.ConnectAsync(IPAddress.Loopback, upstreamPort, token);
                NetworkStream up = upstream.GetStream();
                await up.WriteAsync(Encoding.ASCII.GetBytes(WithConnectionClose(text)), token);

                byte[]? answerHead = await ReadHead(up, token);
                if (answerHead == null) return;
                await down.WriteAsync(answerHead, token);
                long length = ContentLength(Encoding.ASCII.GetString(answerHead));
                // Half the declared length, rounded down: 1001 bytes give 500, and a missing
                // Content-Length gives 0, so only the headers pass. An uncut answer ends when the
                // upstream closes, which is why the request asks for "Connection: close".
                long allowed = cut ? Math.Max(0, length / 2) : long.MaxValue;
                var buffer = new byte[64 * 1024];
                long sent = 0;
                while (sent < allowed)
                {
                    // Never reads past the allowance: for a cut 200,000-byte body the limit is
                    // 100,000, so after a full 65,536-byte read at most 34,464 are asked for.
                    int n = await up.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, allowed - sent)), token);
                    if (n == 0) break;
                    await down.WriteAsync(buffer.AsMemory(0, n), token);
                    sent += n;
                }
                await down.FlushAsync(token);
                if (cut)
                {
                    // Lingering for zero seconds turns the close into a reset, which can discard
                    // bytes still in transit; the pause gives the half body time to arrive first.
                    await Task.Delay(100, token);
                    client.Client.LingerState = new LingerOption(true, 0);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Takes one cut by compare-and-swap. If two relays both read 1, one changes it to 0 and
    /// returns true; the other's update fails, it reads 0 and returns false.
    /// </summary>
    bool TakeCut(string path)
    {
        while (cuts.TryGetValue(path, out int left))
        {
            if (left <= 0) return false;
            if (cuts.TryUpdate(path, left - 1, left)) return true;
        }
        return false;
    }

    // The bytes up to and including the blank line after the headers, or null when the peer closed first.
    static async Task<byte[]?> ReadHead(NetworkStream stream, CancellationToken token)
    {
        // Reading single bytes stops exactly after the blank line, leaving the body in the stream
        // for the relay loop.
        var head = new List<byte>(1024);
        var one = new byte[1];
        while (head.Count < MaxHeadBytes)
        {
            if (await stream.ReadAsync(one, token) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') return head.ToArray();
        }
        return null;
    }

    /// <summary>
    /// "GET /1.0.21/config?v=2 HTTP/1.1" gives "1.0.21/config", the form in which Cut stores its
    /// keys. ReadHead returns only heads that end in a blank line, so a carriage return is always
    /// found.
    /// </summary>
    static string PathOf(string head)
    {
        string[] first = head[..head.IndexOf('\r')].Split(' ');
        string target = first.Length > 1 ? first[1] : "/";
        int query = target.IndexOf('?');
        return (query >= 0 ? target[..query] : target).TrimStart('/');
    }

    static string WithConnectionClose(string head)
    {
        // The split keeps the empty strings at the end, so joining restores the closing blank
        // line; index 1 is the place right after the request line.
        var lines = head.Split("\r\n").Where(l => !l.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase)).ToList();
        lines.Insert(1, "Connection: close");
        return string.Join("\r\n", lines);
    }

    static long ContentLength(string head)
    {
        // The slice at 15 skips the length of "Content-Length:".
        foreach (string line in head.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase) && long.TryParse(line[15..].Trim(), out long n)) return n;
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling and stopping the listener end the pending accept; the token source is
        // disposed last because the accept loop still reads it until then.
        stopping.Cancel();
        listener.Stop();
        try { await accepting; } catch (OperationCanceledException) { }
        stopping.Dispose();
    }
}
