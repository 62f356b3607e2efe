/*
 * Turns a fault into a bent HTTP response. Fail, Oversize and Stall work without the file having
 * to exist, Truncate sends from a copy in memory, and the remaining kinds become Misbehaviour
 * settings that FileResponder.Send applies. CdnServerHost.InjectFault calls Answer and passes the
 * request on only when the result is false. One token, cancelled when the client disconnects or
 * the host is disposed, runs through the waits and writes.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;

namespace CdnServer;

// Answers a request that has a fault set. Returns false when the fault needs a file that is not there,
// so the request falls through to the normal 404.
static class FaultResponder
{
    const int chunk = 64 * 1024;
    /// <summary>
    /// Shared by all paths and hosts in the process, hence the interlocked increment: concurrent
    /// answers get different versions.
    /// </summary>
    static int versions;

    public static async Task<bool> Answer(HttpContext context, CdnFault fault, IFileProvider files, string path, CancellationToken stopping)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        CancellationToken token = linked.Token;
        HttpResponse response = context.Response;
        try
        {
            switch (fault.kind)
            {
                case CdnFaultKind.Fail:
                    await Fail(response, (int)fault.argument, token);
                    return true;
                case CdnFaultKind.Oversize:
                    await Oversize(response, fault.argument, token);
                    return true;
                case CdnFaultKind.Stall:
                    // At least 1, because a declared length of 0 would make the response complete
                    // with its headers and nothing would stall.
                    response.ContentLength = Math.Max(1, LengthOf(files, path));
                    await response.StartAsync(token);
                    await response.Body.FlushAsync(token);
                    // Ends only by cancellation, which the catch below turns into an abort.
                    await Task.Delay(Timeout.Infinite, token);
                    return true;
            }

            IFileInfo file = files.GetFileInfo(path);
            // Nothing is written to the response yet, so the next middleware can still answer. A
            // limited fault has already counted this request.
            if (!file.Exists || file.IsDirectory || file.PhysicalPath == null) return false;
            if (fault.kind == CdnFaultKind.Truncate)
            {
                byte[] body = await File.ReadAllBytesAsync(file.PhysicalPath, token);
                response.ContentType = "application/octet-stream";
                // The declared length matches what is sent, so the client sees no error: a 5-byte
                // file arrives as a complete 2-byte one.
                response.ContentLength = body.Length / 2;
                await response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), token);
                return true;
            }
            var bend = new Misbehaviour();
            switch (fault.kind)
            {
                case CdnFaultKind.Cut: bend.cutHalfway = true; break;
                case CdnFaultKind.Corrupt: bend.flipBytes = true; break;
                case CdnFaultKind.IgnoreRange: bend.ignoreRange = true; break;
                case CdnFaultKind.RefuseRange: bend.refuseRanges = true; break;
                // Misbehaviour reads 0 as no pacing, so the pace stays at 1 or more.
                case CdnFaultKind.Slow: bend.bytesPerSecond = Math.Max(1, fault.argument); break;
                case CdnFaultKind.ChangedETag:
                    int version = Interlocked.Increment(ref versions);
                    bend.etag = $"\"changed-{version}\"";
                    // Moves the date along with the ETag, so an If-Range by date fails too.
                    bend.later = TimeSpan.FromSeconds(version);
                    break;
            }
            await FileResponder.Send(context, file, bend, token);
            return true;
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client gave up or the server is stopping: end the connection.
            context.Abort();
            return true;
        }
    }

    static async Task Fail(HttpResponse response, int status, CancellationToken token)
    {
        response.StatusCode = status;
        // These statuses allow no body.
        if (status is 204 or 205 or 304) return;
        byte[] body = Encoding.UTF8.GetBytes($"fault {status}\n");
        response.ContentType = "text/plain";
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, token);
    }

    static async Task Oversize(HttpResponse response, long length, CancellationToken token)
    {
        response.ContentType = "application/octet-stream";
        response.ContentLength = length;
        byte[] zeros = new byte[chunk];
        // The last block is cut to fit: 100000 bytes go out as 65536 and 34464.
        for (long sent = 0; sent < length; sent += chunk)
            await response.Body.WriteAsync(zeros.AsMemory(0, (int)Math.Min(chunk, length - sent)), token);
    }

    static long LengthOf(IFileProvider files, string path)
    {
        IFileInfo file = files.GetFileInfo(path);
        return file.Exists && !file.IsDirectory ? file.Length : 0;
    }
}
