using System.Reflection;
using Npgsql;

namespace Glowlane.ScoreServer;

/// <summary>
/// Creates and migrates the schema at start from the versioned SQL files in Migrations/ (NNNN_name.sql, applied in
/// order, each in its own transaction with its row in schema_version). A session-level advisory lock makes
/// instances that start together take turns: the second sees the first one's versions and applies nothing twice.
/// </summary>
public static class SchemaMigrator
{
    /// <summary>The advisory lock's key, the same for every instance on the database.</summary>
    const long LockKey = 0x476C6F776C616E65; // "Glowlane"

    public sealed record Migration(int version, string name, string sql);

    public static IReadOnlyList<Migration> Migrations { get; } = Load();

    /// <summary>Applies the missing migrations; returns the versions this call applied.</summary>
    public static async Task<IReadOnlyList<int>> MigrateAsync(NpgsqlDataSource db, CancellationToken ct = default)
    {
        var applied = new List<int>();
        await using NpgsqlConnection conn = await db.OpenConnectionAsync(ct);
        await Execute(conn, null, "SELECT pg_advisory_lock(@k)", ct, ("k", LockKey));
        try
        {
            await Execute(conn, null, "CREATE TABLE IF NOT EXISTS schema_version (version integer PRIMARY KEY, name text NOT NULL, applied_at timestamptz NOT NULL DEFAULT now())", ct);
            int current;
            await using (var cmd = new NpgsqlCommand("SELECT coalesce(max(version), 0) FROM schema_version", conn))
                current = Convert.ToInt32(await cmd.ExecuteScalarAsync(ct));
            int newest = Migrations.Count == 0 ? 0 : Migrations[^1].version;
            if (current > newest)
                throw new InvalidOperationException($"the database's schema is version {current}, newer than this server's {newest}; run a newer server");
            foreach (Migration m in Migrations)
            {
                if (m.version <= current) continue;
                await using NpgsqlTransaction tx = await conn.BeginTransactionAsync(ct);
                await Execute(conn, tx, m.sql, ct);
                await Execute(conn, tx, "INSERT INTO schema_version (version, name) VALUES (@v, @n)", ct, ("v", m.version), ("n", m.name));
                await tx.CommitAsync(ct);
                applied.Add(m.version);
            }
        }
        finally
        {
            await Execute(conn, null, "SELECT pg_advisory_unlock(@k)", CancellationToken.None, ("k", LockKey));
        }
        return applied;
    }

    static async Task Execute(NpgsqlConnection conn, NpgsqlTransaction? tx, string sql, CancellationToken ct, params (string name, object value)[] parameters)
    {
        await using var cmd = new NpgsqlCommand(sql, conn, tx);
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    static List<Migration> Load()
    {
        Assembly asm = typeof(SchemaMigrator).Assembly;
        var list = new List<Migration>();
        foreach (string res in asm.GetManifestResourceNames())
        {
            if (!res.StartsWith("Migrations/", StringComparison.Ordinal) || !res.EndsWith(".sql", StringComparison.Ordinal)) continue;
            string file = res["Migrations/".Length..^".sql".Length];
            int cut = file.IndexOf('_');
            if (cut <= 0 || !int.TryParse(file[..cut], out int version))
                throw new InvalidOperationException($"migration \"{res}\" is not named NNNN_name.sql");
            using Stream s = asm.GetManifestResourceStream(res)!;
            using var reader = new StreamReader(s);
            list.Add(new Migration(version, file[(cut + 1)..], reader.ReadToEnd()));
        }
        list.Sort((a, b) => a.version.CompareTo(b.version));
        for (int i = 1; i < list.Count; i++)
            if (list[i].version == list[i - 1].version) throw new InvalidOperationException($"two migrations have version {list[i].version}");
        return list;
    }
}
