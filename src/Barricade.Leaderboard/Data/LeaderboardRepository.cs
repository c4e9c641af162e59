using System.Data.Common;

namespace Barricade.Leaderboard.Data;

/// <summary>
/// Every statement the service runs, each with its values as parameters. A score post updates the
/// player's best on the all-time board (0) and on the week's board in the same transaction as
/// the score, so a rank is never read half-updated.
/// </summary>
internal sealed class LeaderboardRepository(LeaderboardDatabase database)
{
    public const long AllTime = 0;

    private const string BoardColumns = "a.name, b.score, b.reached_at";

    public LeaderboardDatabase Database => database;

    public async Task<bool> PingAsync(CancellationToken ct)
    {
        await using var db = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = Sql.Command(db, null, "SELECT 1");
        return Sql.Long(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false)) == 1;
    }

    /// <summary>Creates the account; false when the name (in any case) is taken.</summary>
    public async Task<bool> CreateAccountAsync(string name, byte[] hash, byte[] salt, int iterations, long now, CancellationToken ct)
    {
        await using var db = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = Sql.Command(db, null,
            """
            INSERT INTO accounts (name, name_key, hash, salt, iterations, created_at)
            VALUES (@name, @key, @hash, @salt, @iterations, @now)
            ON CONFLICT (name_key) DO NOTHING
            RETURNING id
            """,
            ("name", name), ("key", NameKey(name)), ("hash", hash), ("salt", salt), ("iterations", iterations), ("now", now));
        return await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false) is not null and not DBNull;
    }

    public async Task<AccountRow?> FindAccountAsync(string name, CancellationToken ct)
    {
        await using var db = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = Sql.Command(db, null, "SELECT id, name, hash, salt, iterations FROM accounts WHERE name_key = @key", ("key", NameKey(name)));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await r.ReadAsync(ct).ConfigureAwait(false))
            return null;
        return new AccountRow(r.GetInt64(0), r.GetString(1), (byte[])r.GetValue(2), (byte[])r.GetValue(3), r.GetInt32(4));
    }

    /// <summary>Stores a session by the hash of its token, and drops that account's expired ones.</summary>
    public async Task CreateSessionAsync(byte[] tokenHash, long accountId, long expiresAt, long now, CancellationToken ct)
    {
        await using var db = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await database.BeginWriteAsync(db, ct).ConfigureAwait(false);
        await using (var del = Sql.Command(db, tx, "DELETE FROM sessions WHERE account_id = @a AND expires_at <= @now", ("a", accountId), ("now", now)))
            await del.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        await using (var ins = Sql.Command(db, tx, "INSERT INTO sessions (token_hash, account_id, expires_at) VALUES (@h, @a, @e)", ("h", tokenHash), ("a", accountId), ("e", expiresAt)))
            await ins.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    public async Task<SessionRow?> FindSessionAsync(byte[] tokenHash, long now, CancellationToken ct)
    {
        await using var db = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = Sql.Command(db, null,
            "SELECT s.account_id, a.name FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @h AND s.expires_at > @now",
            ("h", tokenHash), ("now", now));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? new SessionRow(r.GetInt64(0), r.GetString(1)) : null;
    }

    /// <summary>Stores a score once per (account, submission id); a repeat returns the stored score and false.</summary>
    public async Task<(ScoreRow Score, bool Created)> PostScoreAsync(long accountId, string submissionId, int score, int kills, int wave, double duration, long now, long week, CancellationToken ct)
    {
        await using var db = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await database.BeginWriteAsync(db, ct).ConfigureAwait(false);
        if (database.Dialect == SqlDialect.Postgres)
        {
            // One post per account at a time, so two posts never race on the same best row.
            await using var lockCmd = Sql.Command(db, tx, "SELECT id FROM accounts WHERE id = @a FOR NO KEY UPDATE", ("a", accountId));
            await lockCmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        }
        long id;
        await using (var ins = Sql.Command(db, tx,
            """
            INSERT INTO scores (account_id, submission_id, score, kills, wave, duration_seconds, posted_at)
            VALUES (@a, @sub, @score, @kills, @wave, @duration, @now)
            ON CONFLICT (account_id, submission_id) DO NOTHING
            RETURNING id
            """,
            ("a", accountId), ("sub", submissionId), ("score", score), ("kills", kills), ("wave", wave), ("duration", duration), ("now", now)))
        {
            var got = await ins.ExecuteScalarAsync(ct).ConfigureAwait(false);
            if (got is null or DBNull)
            {
                var stored = await FindScoreAsync(db, tx, accountId, submissionId, ct).ConfigureAwait(false);
                await tx.CommitAsync(ct).ConfigureAwait(false);
                return (stored, false);
            }
            id = Sql.Long(got);
        }
        await RaiseBestAsync(db, tx, AllTime, accountId, score, id, now, ct).ConfigureAwait(false);
        await RaiseBestAsync(db, tx, week, accountId, score, id, now, ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return (new ScoreRow(id, submissionId, score, kills, wave, duration, now), true);
    }

    private static async Task<ScoreRow> FindScoreAsync(DbConnection db, DbTransaction tx, long accountId, string submissionId, CancellationToken ct)
    {
        await using var cmd = Sql.Command(db, tx,
            "SELECT id, score, kills, wave, duration_seconds, posted_at FROM scores WHERE account_id = @a AND submission_id = @sub",
            ("a", accountId), ("sub", submissionId));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await r.ReadAsync(ct).ConfigureAwait(false))
            throw new InvalidOperationException("a score that conflicted on its submission id is not there");
        return new ScoreRow(r.GetInt64(0), submissionId, r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetDouble(4), r.GetInt64(5));
    }

    // A better score replaces the player's best on the board and moves one player between the score counts.
    private static async Task RaiseBestAsync(DbConnection db, DbTransaction tx, long board, long accountId, int score, long scoreId, long now, CancellationToken ct)
    {
        object? old;
        await using (var cmd = Sql.Command(db, tx, "SELECT score FROM best WHERE board = @b AND account_id = @a", ("b", board), ("a", accountId)))
            old = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        if (old is null or DBNull)
        {
            await using var ins = Sql.Command(db, tx,
                "INSERT INTO best (board, account_id, score, score_id, reached_at) VALUES (@b, @a, @s, @id, @now)",
                ("b", board), ("a", accountId), ("s", score), ("id", scoreId), ("now", now));
            await ins.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        else
        {
            var oldScore = (int)Sql.Long(old);
            if (score <= oldScore)
                return;
            await using (var upd = Sql.Command(db, tx,
                "UPDATE best SET score = @s, score_id = @id, reached_at = @now WHERE board = @b AND account_id = @a",
                ("b", board), ("a", accountId), ("s", score), ("id", scoreId), ("now", now)))
                await upd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            await using (var dec = Sql.Command(db, tx,
                "UPDATE score_counts SET players = players - 1 WHERE board = @b AND score = @s",
                ("b", board), ("s", oldScore)))
                await dec.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await using var inc = Sql.Command(db, tx,
            """
            INSERT INTO score_counts (board, score, players) VALUES (@b, @s, 1)
            ON CONFLICT (board, score) DO UPDATE SET players = score_counts.players + 1
            """,
            ("b", board), ("s", score));
        await inc.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <summary>The best players of a board in rank order: higher score first, a tie to whoever reached it first.</summary>
    public async Task<IReadOnlyList<BoardLine>> TopAsync(long board, int top, CancellationToken ct)
    {
        await using var db = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = Sql.Command(db, null,
            $"SELECT {BoardColumns} FROM best b JOIN accounts a ON a.id = b.account_id WHERE b.board = @b ORDER BY b.score DESC, b.score_id LIMIT @n",
            ("b", board), ("n", top));
        var list = new List<BoardLine>(top);
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
            list.Add(new BoardLine(list.Count + 1, r.GetString(0), r.GetInt32(1), r.GetInt64(2)));
        return list;
    }

    /// <summary>The player's rank and best on a board with up to <paramref name="around"/> players each side; null without a score there.</summary>
    public async Task<PlayerPlace?> PlaceAsync(long board, long accountId, int around, CancellationToken ct)
    {
        await using var db = await database.OpenAsync(ct).ConfigureAwait(false);
        // One snapshot for the rank and the neighbours, so they agree while others post.
        await using var tx = await db.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, ct).ConfigureAwait(false);
        int score;
        long scoreId;
        await using (var cmd = Sql.Command(db, tx, "SELECT score, score_id FROM best WHERE board = @b AND account_id = @a", ("b", board), ("a", accountId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            if (!await r.ReadAsync(ct).ConfigureAwait(false))
                return null;
            score = r.GetInt32(0);
            scoreId = r.GetInt64(1);
        }
        var rank = await RankAsync(db, tx, board, score, scoreId, ct).ConfigureAwait(false);
        var p = new (string, object?)[] { ("b", board), ("s", score), ("id", scoreId), ("n", around) };
        var aboveTies = await LinesAsync(db, tx, "b.score = @s AND b.score_id < @id ORDER BY b.score_id DESC", p, ct).ConfigureAwait(false);
        var aboveHigher = await LinesAsync(db, tx, "b.score > @s ORDER BY b.score, b.score_id DESC", p, ct).ConfigureAwait(false);
        var belowTies = await LinesAsync(db, tx, "b.score = @s AND b.score_id > @id ORDER BY b.score_id", p, ct).ConfigureAwait(false);
        var belowLower = await LinesAsync(db, tx, "b.score < @s ORDER BY b.score DESC, b.score_id", p, ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        // Nearest first, then numbered outwards from the player's own rank; the above list is shown top down.
        var above = aboveTies.Concat(aboveHigher).Take(around).Select((l, k) => l with { Rank = rank - k - 1 }).Reverse().ToList();
        var below = belowTies.Concat(belowLower).Take(around).Select((l, k) => l with { Rank = rank + k + 1 }).ToList();
        return new PlayerPlace(rank, score, above, below);
    }

    // Players with a higher score (summed from the counts) plus the ties reached earlier.
    private static async Task<long> RankAsync(DbConnection db, DbTransaction tx, long board, int score, long scoreId, CancellationToken ct)
    {
        await using var cmd = Sql.Command(db, tx,
            """
            SELECT (SELECT COALESCE(SUM(players), 0) FROM score_counts WHERE board = @b AND score > @s)
                 + (SELECT COUNT(*) FROM best WHERE board = @b AND score = @s AND score_id < @id)
            """,
            ("b", board), ("s", score), ("id", scoreId));
        return 1 + Sql.Long(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false));
    }

    private static async Task<List<BoardLine>> LinesAsync(DbConnection db, DbTransaction tx, string whereOrder, (string, object?)[] args, CancellationToken ct)
    {
        await using var cmd = Sql.Command(db, tx,
            $"SELECT {BoardColumns} FROM best b JOIN accounts a ON a.id = b.account_id WHERE b.board = @b AND {whereOrder} LIMIT @n", args);
        var list = new List<BoardLine>();
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
            list.Add(new BoardLine(0, r.GetString(0), r.GetInt32(1), r.GetInt64(2)));
        return list;
    }

    /// <summary>Names are unique whatever their case; they are ASCII, so the invariant lower case is the key.</summary>
    public static string NameKey(string name) => name.ToLowerInvariant();
}
