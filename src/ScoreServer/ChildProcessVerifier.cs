using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json;
using System.Threading.Channels;

namespace Glowlane.ScoreServer;

/// <summary>
/// Verifies runs in a pool of child processes (this program started with <c>--verify-worker</c>), each replaying one
/// run at a time with the game's own code. The game's engine keeps its state per process, so a process replays one
/// run at a time; the pool gives one process per worker. A child that crashes or overruns is killed and replaced;
/// its run is refused rather than retried.
/// </summary>
public sealed class ChildProcessVerifier : IRunVerifier, IAsyncDisposable
{
    readonly Channel<Child> idle;
    readonly (string file, string[] args) command;
    readonly List<Child> all = [];
    readonly object gate = new();
    bool disposed;

    public ChildProcessVerifier(int processes, (string file, string[] args) command)
    {
        this.command = command;
        idle = Channel.CreateUnbounded<Child>();
        for (int i = 0; i < processes; i++) idle.Writer.TryWrite(Spawn());
    }

    /// <summary>How to start this program again as a worker (through <c>dotnet</c> when it runs as a .dll).</summary>
    public static (string file, string[] args) SelfCommand(string? content = null)
    {
        string process = Environment.ProcessPath ?? "dotnet";
        string dll = typeof(ChildProcessVerifier).Assembly.Location;
        string[] worker = VerifyWorker.Arguments(content);
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? (process, [dll, .. worker]) : (process, worker);
    }

    /// <summary>Worker command for a host that is not this program (tests, benchmarks): the ScoreServer.dll beside it.</summary>
    public static (string file, string[] args) DllCommand(string dll, string? content = null) => ("dotnet", [dll, .. VerifyWorker.Arguments(content)]);

    public async Task<RunVerdict> VerifyAsync(ReadOnlyMemory<byte> replay, CancellationToken ct)
    {
        Child child = await idle.Reader.ReadAsync(ct);
        bool healthy = false;
        try
        {
            RunVerdict verdict = await child.VerifyAsync(replay, ct);
            healthy = true;
            return verdict;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or InvalidDataException or JsonException)
        {
            return Refusal.Corrupt("the replay could not be played");
        }
        finally
        {
            if (healthy) idle.Writer.TryWrite(child);
            else Replace(child);
        }
    }

    void Replace(Child child)
    {
        child.Kill();
        lock (gate)
        {
            all.Remove(child);
            if (disposed) return;
        }
        idle.Writer.TryWrite(Spawn());
    }

    Child Spawn()
    {
        var info = new ProcessStartInfo(command.file)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in command.args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_gcServer"] = "0";
        // The game runs with invariant globalization; its replays do too, whatever the server needs for names.
        info.Environment["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1";
        var child = new Child(Process.Start(info) ?? throw new IOException($"could not start {command.file}"));
        lock (gate) all.Add(child);
        return child;
    }

    public ValueTask DisposeAsync()
    {
        List<Child> children;
        lock (gate)
        {
            disposed = true;
            children = [.. all];
            all.Clear();
        }
        foreach (Child c in children) c.Kill();
        return ValueTask.CompletedTask;
    }

    sealed class Child
    {
        readonly Process process;
        readonly Stream input, output;

        public Child(Process p)
        {
            process = p;
            input = p.StandardInput.BaseStream;
            output = p.StandardOutput.BaseStream;
            // The game's own log lines go to stderr; they are read and dropped so the pipe never fills.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
        }

        public async Task<RunVerdict> VerifyAsync(ReadOnlyMemory<byte> replay, CancellationToken ct)
        {
            byte[] header = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(header, replay.Length);
            await input.WriteAsync(header, ct);
            await input.WriteAsync(replay, ct);
            await input.FlushAsync(ct);
            byte[] answer = await VerifyWorker.ReadFrame(output, VerifyWorker.MaxAnswerBytes, ct)
                ?? throw new EndOfStreamException("the verification worker exited");
            return VerifyWorker.DecodeVerdict(answer);
        }

        public void Kill()
        {
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}
