/*
 * Turns the arguments into a folder, a port and a set of faults, starts the host with them, then
 * waits on one task that Ctrl+C or SIGTERM completes. Bad arguments exit with 2 before the host
 * starts; a requested stop exits with 0.
 */
using System.Runtime.InteropServices;
using CdnServer;

// Serves a CDN folder over HTTP on 127.0.0.1, so the game can be pointed at it with GLOWLANE_CDN_URL.

const string usage =
    "usage: CdnServer --root FOLDER [--port N] [fault options]   (port 0 picks a free one)\n" +
    CdnFaults.Usage + "\n" +
    "PATH is the request path without the leading \"/\", e.g. 1.0.21/config; fault options repeat.";

string? root = null;
int port = 8080;
var faults = new CdnFaults();
for (int i = 0; i < args.Length; i++)
{
    string option = args[i];
    bool hasValue = i + 1 < args.Length;
    switch (option)
    {
        case "--root" when hasValue: root = args[++i]; break;
        // The guard only peeks at the value, so "--port 70000" fails it and falls through to the
        // usage message.
        case "--port" when hasValue && int.TryParse(args[i + 1], out int p) && p is >= 0 and <= 65535: port = p; i++; break;
        case var o when CdnFaults.IsOption(o) && hasValue:
            if (!faults.TryAddOption(option, args[++i], out string? error))
            {
                Console.Error.WriteLine(error);
                Console.Error.WriteLine(usage);
                return 2;
            }
            break;
        default:
            Console.Error.WriteLine(usage);
            return 2;
    }
}
if (root == null || !Directory.Exists(root))
{
    Console.Error.WriteLine(usage + "\n(the folder must exist)");
    return 2;
}

var stop = new TaskCompletionSource();
// Cancelling the default action keeps the process alive long enough for the host to be disposed;
// TrySetResult tolerates a repeated signal.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });

await using var host = await CdnServerHost.StartAsync(root, port, faults, Console.Out);
Console.WriteLine($"Serving {host.root} at {host.address}");
await stop.Task;
return 0;
