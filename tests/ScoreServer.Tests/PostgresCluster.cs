using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using Npgsql;

namespace Glowlane.ScoreServer.Tests;

/// <summary>A real PostgreSQL cluster in a temporary folder, started with tools/scoredb for this test run and stopped after it.</summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    public static string RepoRoot { get; } =
        typeof(PostgresCluster).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;

    // Under /tmp itself: the cluster's system user must be able to enter the folder.
    readonly string dir = Path.Combine("/tmp", "glowlane-scoredb-" + Guid.NewGuid().ToString("N")[..12]);
    public string connection { get; private set; } = "";

    public async Task InitializeAsync()
    {
        int port = FreePort();
        string output = await Scoredb("start", dir, port.ToString());
        connection = output.Trim().Split('\n')[^1];
    }

    public async Task DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await Scoredb("stop", dir);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A new, empty database on the cluster; its connection setting.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        string name = "t_" + Guid.NewGuid().ToString("N")[..16];
        await using (var admin = new NpgsqlConnection(connection))
        {
            await admin.OpenAsync();
            // The name is made here, never from outside input; identifiers cannot be parameters.
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(connection) { Database = name }.ConnectionString;
    }

    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    static async Task<string> Scoredb(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(RepoRoot, "tools", "scoredb")) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await p.WaitForExitAsync(limit.Token);
        if (p.ExitCode != 0) throw new InvalidOperationException($"tools/scoredb {string.Join(' ', args)} failed: {await err}");
        return output;
    }
}

[CollectionDefinition(Name)]
public sealed class ClusterCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "postgres";
}
