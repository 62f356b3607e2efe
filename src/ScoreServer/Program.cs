/*
 * Runs the score server, or one of its replay workers when the arguments start with the worker
 * flag. The server's verifier pool launches this same program with that flag, so both roles enter
 * through Main. Exit codes are 2 for bad arguments, 1 for a failed start and 0 otherwise, apart
 * from a worker's own.
 */
namespace Glowlane.ScoreServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // Tested before the settings are parsed, so a pool child becomes a worker and never builds
        // a pool of its own.
        if (args is [VerifyWorker.Flag]) return VerifyWorker.Run(null);
        if (args is [VerifyWorker.Flag, string content]) return VerifyWorker.Run(content);
        ServerSettings settings;
        try { settings = ServerSettings.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"ScoreServer: {e.Message}");
            Console.Error.WriteLine(ServerSettings.Usage);
            return 2;
        }
        if (settings.help)
        {
            Console.WriteLine(ServerSettings.Usage);
            return 0;
        }
        // One line per request would drown the refusals and faults worth reading; the listening line is our own.
        await using WebApplication app = ScoreApi.Build(settings, new ChildProcessVerifier(settings.workers, ChildProcessVerifier.SelfCommand(settings.content)),
            logging => logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning).AddFilter("Microsoft.Hosting", LogLevel.Warning));
        // The worker processes are already running here, since the verifier's constructor spawns
        // them; returning 1 below still disposes the app.
        try
        {
            string url = await ScoreApi.StartAsync(app);
            Console.WriteLine($"score server listening on {url}");
        }
        catch (Exception e) when (e is Npgsql.NpgsqlException or InvalidOperationException or IOException)
        {
            Console.Error.WriteLine($"ScoreServer: {e.Message}");
            return 1;
        }
        await app.WaitForShutdownAsync();
        return 0;
    }
}
