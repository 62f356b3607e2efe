/*
 * Stores players, runs with their replay bytes, and one best entry per player and board.
 * RecordRunAsync writes the run and the board entry in one transaction, while BoardAsync reads the
 * entries and joins the players for their names. A replay is identified by its hash, on which both
 * FindRunAsync and the conflict clause of the insert depend. A board's order is the higher score
 * first, then the lower run id, and each ranking query has to repeat exactly that order. The class
 * keeps no state besides the data source, and its methods take their connections from it per call.
 */
using Npgsql;
using NpgsqlTypes;

namespace Glowlane.ScoreServer;

/// <summary>Players, verified runs and boards in PostgreSQL. Every statement is parameterised.</summary>
public sealed class ScoreStore(NpgsqlDataSource db)
{
    /// <summary>
    /// Ranks start at 1. The run id is also the tie-break between equal scores.
    /// </summary>
    public sealed record BoardEntry(long rank, string name, int score, int stars, long run, long player);
    /// <summary>
    /// The player is the one who first sent the replay, which may not be the one asking.
    /// </summary>
    public sealed record StoredRun(long id, long player, string board, int score, int stars);
    /// <summary>
    /// Total counts the whole board, not just the entries returned.
    /// </summary>
    public sealed record Board(string board, long total, IReadOnlyList<BoardEntry> entries, BoardEntry? player, IReadOnlyList<BoardEntry> neighbours);

    public async Task<long> RegisterAsync(string name, byte[] tokenHash, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("INSERT INTO players (name, token_hash) VALUES ($1, $2) RETURNING id");
        cmd.Parameters.AddWithValue(name);
        cmd.Parameters.AddWithValue(tokenHash);
        // RETURNING hands back the new row's id in the same round trip. The cast needs the column
        // to be a bigint.
        return (long)(await cmd.ExecuteScalarAsync(ct))!;
    }

    /// <summary>The player whose token has this hash, or null.</summary>
    public async Task<long?> PlayerByTokenAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("SELECT id FROM players WHERE token_hash = $1");
        cmd.Parameters.AddWithValue(tokenHash);
        // Without a matching row the scalar is null, the pattern fails and the method returns
        // null.
        return await cmd.ExecuteScalarAsync(ct) is long id ? id : null;
    }

    /// <summary>The run stored with this replay (by whichever player sent it), or null.</summary>
    public async Task<StoredRun?> FindRunAsync(byte[] replayHash, CancellationToken ct)
    {
        // At most one row can match, since the ON CONFLICT clause in RecordRunAsync requires a
        // unique index on replay_hash.
        await using var cmd = db.CreateCommand("SELECT id, player_id, board, score, stars FROM runs WHERE replay_hash = $1");
        cmd.Parameters.AddWithValue(replayHash);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new StoredRun(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4)) : null;
    }

    /// <summary>Stores a verified run and raises the player's entry on its board when it beats it. A replay already
    /// stored (sent twice at once, or by someone else) is not stored again: the stored run comes back with duplicate true.</summary>
    public async Task<(StoredRun run, bool duplicate)> RecordRunAsync(long player, byte[] replayHash, byte[] replay, VerifiedRun verified, CancellationToken ct)
    {
        string board = verified.board;
        await using NpgsqlConnection conn = await db.OpenConnectionAsync(ct);
        // The run and the board entry are committed together, so a failure between the two inserts
        // leaves neither. Disposing the transaction without a commit rolls it back.
        await using NpgsqlTransaction tx = await conn.BeginTransactionAsync(ct);
        long? id;
        // On a conflict nothing is inserted and RETURNING gives no row, so id stays null. If an
        // equal replay is being inserted by another transaction, PostgreSQL waits for that one to
        // end before deciding.
        await using (var insert = new NpgsqlCommand(
            """
            INSERT INTO runs (player_id, replay_hash, board, score, stars, frames, replay) VALUES ($1, $2, $3, $4, $5, $6, $7)
            ON CONFLICT (replay_hash) DO NOTHING RETURNING id
            """, conn, tx))
        {
            insert.Parameters.AddWithValue(player);
            insert.Parameters.AddWithValue(replayHash);
            insert.Parameters.AddWithValue(board);
            insert.Parameters.AddWithValue(verified.score);
            insert.Parameters.AddWithValue(verified.stars);
            insert.Parameters.AddWithValue(verified.frames);
            insert.Parameters.Add(new NpgsqlParameter { Value = replay, NpgsqlDbType = NpgsqlDbType.Bytea });
            id = await insert.ExecuteScalarAsync(ct) as long?;
        }
        if (id == null)
        {
            await tx.RollbackAsync(ct);
            // The transaction that won has committed by now, so its row can be read. This throws
            // only if the row was removed in between.
            StoredRun existing = await FindRunAsync(replayHash, ct) ?? throw new InvalidOperationException("a run that conflicted is gone");
            return (existing, true);
        }
        // Creates the player's first entry on the board, or replaces run, score and stars together
        // when the new score is strictly higher. With a best of 1000, another 1000 changes
        // nothing, so the earlier run keeps its place in a tie; 1001 replaces it. More stars at an
        // equal or lower score do not count.
        await using (var best = new NpgsqlCommand(
            """
            INSERT INTO board_entries (board, player_id, run_id, score, stars) VALUES ($1, $2, $3, $4, $5)
            ON CONFLICT (board, player_id) DO UPDATE SET run_id = excluded.run_id, score = excluded.score, stars = excluded.stars
            WHERE excluded.score > board_entries.score
            """, conn, tx))
        {
            best.Parameters.AddWithValue(board);
            best.Parameters.AddWithValue(player);
            best.Parameters.AddWithValue(id.Value);
            best.Parameters.AddWithValue(verified.score);
            best.Parameters.AddWithValue(verified.stars);
            // Zero affected rows is a normal outcome: the run is stored but did not beat the
            // player's best.
            await best.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        return (new StoredRun(id.Value, player, board, verified.score, verified.stars), false);
    }

    /// <summary>The top <paramref name="top"/> of a board (each player's best run; equal scores in the order they
    /// were reached), and the asking player's entry with up to <paramref name="around"/> neighbours on each side.</summary>
    public async Task<Board> BoardAsync(string board, long? asking, int top, int around, CancellationToken ct)
    {
        // The queries below share this connection, which runs one command at a time, so each
        // reader has to be disposed before the next command starts.
        await using NpgsqlConnection conn = await db.OpenConnectionAsync(ct);
        long total;
        await using (var count = new NpgsqlCommand("SELECT count(*) FROM board_entries WHERE board = $1", conn))
        {
            count.Parameters.AddWithValue(board);
            total = (long)(await count.ExecuteScalarAsync(ct))!;
        }
        // The ranks count up from 1. A top of 0 becomes LIMIT 0 and gives an empty list, as
        // Accepted uses it.
        var entries = await Entries(conn,
            "WHERE b.board = $1 ORDER BY b.score DESC, b.run_id LIMIT $2", 1, ct, board, top);
        BoardEntry? mine = null;
        var neighbours = new List<BoardEntry>();
        if (asking is long player)
        {
            int score; long run;
            await using (var me = new NpgsqlCommand("SELECT score, run_id FROM board_entries WHERE board = $1 AND player_id = $2", conn))
            {
                me.Parameters.AddWithValue(board);
                me.Parameters.AddWithValue(player);
                await using var r = await me.ExecuteReaderAsync(ct);
                // A player without an entry here still gets the total and the top list.
                if (!await r.ReadAsync(ct)) return new Board(board, total, entries, null, neighbours);
                (score, run) = (r.GetInt32(0), r.GetInt64(1));
            }
            // The number of entries placed before the player's, so the player's rank is one more.
            // With 900 (run 5), 800 (run 7) and 800 (run 9), run 9 has 2 ahead and is third.
            long ahead;
            await using (var rank = new NpgsqlCommand(
                "SELECT count(*) FROM board_entries WHERE board = $1 AND (score > $2 OR (score = $2 AND run_id < $3))", conn))
            {
                rank.Parameters.AddWithValue(board);
                rank.Parameters.AddWithValue(score);
                rank.Parameters.AddWithValue(run);
                ahead = (long)(await rank.ExecuteScalarAsync(ct))!;
            }
            // Sorted in reverse of the board's order, so that LIMIT keeps the nearest entries and
            // not the top ones.
            var above = await Entries(conn,
                "WHERE b.board = $1 AND (b.score > $3 OR (b.score = $3 AND b.run_id < $4)) ORDER BY b.score, b.run_id DESC LIMIT $2",
                0, ct, board, around, score, run);
            // Walks backwards to restore the board's order. With 5 ahead and 2 neighbours,
            // above[1] gets rank 4 and above[0] rank 5.
            for (int i = above.Count - 1; i >= 0; i--) neighbours.Add(above[i] with { rank = ahead - i });
            // $2 stays the limit as in the other queries, so the player is $3. The entry was found
            // above, hence the index without a check.
            mine = (await Entries(conn, "WHERE b.board = $1 AND b.player_id = $3 LIMIT $2", 0, ct, board, 1, player))[0] with { rank = ahead + 1 };
            // The mirror of the query for the entries above, here already in board order. With 5
            // ahead the player is 6th, and these get ranks 7 and 8.
            var below = await Entries(conn,
                "WHERE b.board = $1 AND (b.score < $3 OR (b.score = $3 AND b.run_id > $4)) ORDER BY b.score DESC, b.run_id LIMIT $2",
                0, ct, board, around, score, run);
            for (int i = 0; i < below.Count; i++) neighbours.Add(below[i] with { rank = ahead + 2 + i });
        }
        return new Board(board, total, entries, mine, neighbours);
    }

    /// <summary>Entries in the order the query gives, ranked from <paramref name="firstRank"/> (0: rank set by the caller).</summary>
    static async Task<List<BoardEntry>> Entries(NpgsqlConnection conn, string where, long firstRank, CancellationToken ct, params object[] args)
    {
        // The where text becomes part of the SQL, so callers must pass only constant text and hand
        // over values through args, in the order of $1, $2 and so on.
        await using var cmd = new NpgsqlCommand(
            "SELECT p.name, b.score, b.stars, b.run_id, b.player_id FROM board_entries b JOIN players p ON p.id = b.player_id " + where, conn);
        foreach (object a in args) cmd.Parameters.AddWithValue(a);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<BoardEntry>();
        // The count is read before the entry is added, so a first rank of 1 gives 1, 2, 3.
        while (await r.ReadAsync(ct))
            list.Add(new BoardEntry(firstRank == 0 ? 0 : firstRank + list.Count, r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt64(3), r.GetInt64(4)));
        return list;
    }

    public async Task<byte[]?> ReplayAsync(long run, CancellationToken ct)
    {
        await using var cmd = db.CreateCommand("SELECT replay FROM runs WHERE id = $1");
        cmd.Parameters.AddWithValue(run);
        // Null when there is no such run, which the API answers with 404.
        return await cmd.ExecuteScalarAsync(ct) as byte[];
    }
}
