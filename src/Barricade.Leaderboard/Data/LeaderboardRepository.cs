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
        using var turn = await database.WriterTurnAsync(ct).ConfigureAwait(false);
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
        using var turn = await database.WriterTurnAsync(ct).ConfigureAwait(false);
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
            "SELECT s.account_id, a.name, s.expires_at FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @h AND s.expires_at > @now",
            ("h", tokenHash), ("now", now));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? new SessionRow(r.GetInt64(0), r.GetString(1), r.GetInt64(2)) : null;
    }

    /// <summary>
    /// Stores a score once per (account, submission id) and raises the player's best on both
    /// boards; answers the stored score, whether it is new, and the player's all-time rank and
    /// best. A repeat changes nothing and answers the first post's score.
    /// </summary>
    public async Task<(ScoreRow Score, bool Created, long Rank, int Best)> PostScoreAsync(long accountId, string submissionId, int score, int kills, int wave, double duration, long now, long week, CancellationToken ct)
    {
        using var turn = await database.WriterTurnAsync(ct).ConfigureAwait(false);
        await using var db = await database.OpenAsync(ct).ConfigureAwait(false);
        await using var tx = await database.BeginWriteAsync(db, ct).ConfigureAwait(false);
        // On PostgreSQL the posts of one account take turns (a row lock on the account), so two
        // never race on one best row; SQLite has one writer anyway.
        var lockAccount = database.Dialect == SqlDialect.Postgres ? "SELECT id FROM accounts WHERE id = @a FOR NO KEY UPDATE;" : "";
        object? got;
        await using (var ins = Sql.Command(db, tx,
            lockAccount + """
            INSERT INTO scores (account_id, submission_id, score, kills, wave, duration_seconds, posted_at)
            VALUES (@a, @sub, @score, @kills, @wave, @duration, @now)
            ON CONFLICT (account_id, submission_id) DO NOTHING
            RETURNING id
            """,
            ("a", accountId), ("sub", submissionId), ("score", score), ("kills", kills), ("wave", wave), ("duration", duration), ("now", now)))
        await using (var r = await ins.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            if (lockAccount.Length > 0)
                await r.NextResultAsync(ct).ConfigureAwait(false);
            got = await r.ReadAsync(ct).ConfigureAwait(false) ? r.GetValue(0) : null;
        }
        var created = got is not null and not DBNull;
        var stored = created
            ? new ScoreRow(Sql.Long(got), submissionId, score, kills, wave, duration, now)
            : await FindScoreAsync(db, tx, accountId, submissionId, ct).ConfigureAwait(false);
        // In one round trip: the week's and the all-time best raised (counts first, while the old
        // best is still there to read), then the all-time rank and best.
        await using (var raise = Sql.Command(db, tx,
            (created ? RaiseBest("w") + RaiseBest("t") : "") + $"""
            SELECT {RankOfBest("tb")},
                   m.score
            FROM best m WHERE m.board = @tb AND m.account_id = @a
            """,
            ("a", accountId), ("s", score), ("id", stored.Id), ("now", now), ("wb", week), ("tb", AllTime)))
        await using (var r = await raise.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            // Only the last statement returns rows.
            if (!await r.ReadAsync(ct).ConfigureAwait(false))
                throw new InvalidOperationException("a stored score left no best row");
            var rank = Sql.Long(r.GetValue(0));
            var best = (int)Sql.Long(r.GetValue(1));
            await r.DisposeAsync().ConfigureAwait(false);
            await tx.CommitAsync(ct).ConfigureAwait(false);
            return (stored, created, rank, best);
        }
    }

    // A better score (or a first one) moves one player between the score counts and becomes the best.
    // The rank of best row m on the board named by parameter @board: the players with a higher best,
    // plus those who reached the same best earlier, plus one. Read as many rows as distinct scores above.
    private static string RankOfBest(string board) =>
        $"(SELECT COALESCE(SUM(c.players), 0) FROM score_counts c WHERE c.board = @{board} AND c.score > m.score)"
        + $" + (SELECT COUNT(*) FROM best o WHERE o.board = @{board} AND o.score = m.score AND o.score_id < m.score_id) + 1";

    private static string RaiseBest(string b) => $"""
        UPDATE score_counts SET players = players - 1
        WHERE board = @{b}b AND score = (SELECT score FROM best WHERE board = @{b}b AND account_id = @a AND score < @s);
        INSERT INTO score_counts (board, score, players)
        SELECT @{b}b, @s, 1 WHERE NOT EXISTS (SELECT 1 FROM best WHERE board = @{b}b AND account_id = @a AND score >= @s)
        ON CONFLICT (board, score) DO UPDATE SET players = score_counts.players + 1;
        INSERT INTO best (board, account_id, score, score_id, reached_at) VALUES (@{b}b, @a, @s, @id, @now)
        ON CONFLICT (board, account_id) DO UPDATE SET score = excluded.score, score_id = excluded.score_id, reached_at = excluded.reached_at
        WHERE excluded.score > best.score;

        """;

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
        // One statement, so the rank and the neighbours come from one snapshot. The player's best
        // enters the neighbours' conditions as scalar subqueries, which the planners evaluate once
        // and then walk the rank index from (a join would read the whole board). Kind 0 is the
        // player (with the rank in place of a time, and the board's player count); 1 and 2 the ties and higher scores above,
        // nearest first; 3 and 4 the ties and lower scores below, nearest first.
        await using var cmd = Sql.Command(db, null,
            $"""
            WITH m AS (SELECT score, score_id FROM best WHERE board = @b AND account_id = @a)
            SELECT 0, '', m.score,
                   {RankOfBest("b")},
                   (SELECT COALESCE(SUM(c.players), 0) FROM score_counts c WHERE c.board = @b)
            FROM m
            UNION ALL SELECT * FROM ({Near(1, "b.score = (SELECT score FROM m) AND b.score_id < (SELECT score_id FROM m) ORDER BY b.score_id DESC")}) t1
            UNION ALL SELECT * FROM ({Near(2, "b.score > (SELECT score FROM m) ORDER BY b.score, b.score_id DESC")}) t2
            UNION ALL SELECT * FROM ({Near(3, "b.score = (SELECT score FROM m) AND b.score_id > (SELECT score_id FROM m) ORDER BY b.score_id")}) t3
            UNION ALL SELECT * FROM ({Near(4, "b.score < (SELECT score FROM m) ORDER BY b.score DESC, b.score_id")}) t4
            """,
            ("b", board), ("a", accountId), ("n", around));
        long rank = 0, players = 0;
        var score = 0;
        var found = false;
        var near = new List<BoardLine>[5];
        for (var k = 1; k < 5; k++)
            near[k] = new List<BoardLine>();
        await using (var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false))
        {
            while (await r.ReadAsync(ct).ConfigureAwait(false))
            {
                var kind = (int)Sql.Long(r.GetValue(0));
                if (kind == 0)
                {
                    found = true;
                    score = r.GetInt32(2);
                    rank = Sql.Long(r.GetValue(3));
                    players = Sql.Long(r.GetValue(4));
                }
                else
                {
                    near[kind].Add(new BoardLine(0, r.GetString(1), r.GetInt32(2), Sql.Long(r.GetValue(3))));
                }
            }
        }
        if (!found)
            return null;
        // Nearest first, then numbered outwards from the player's own rank; the above list is shown top down.
        var above = near[1].Concat(near[2]).Take(around).Select((l, k) => l with { Rank = rank - k - 1 }).Reverse().ToList();
        var below = near[3].Concat(near[4]).Take(around).Select((l, k) => l with { Rank = rank + k + 1 }).ToList();
        return new PlayerPlace(rank, score, players, above, below);
    }

    private static string Near(int kind, string whereOrder) =>
        $"SELECT {kind}, a.name, b.score, b.reached_at, 0 FROM best b JOIN accounts a ON a.id = b.account_id WHERE b.board = @b AND {whereOrder} LIMIT @n";

    /// <summary>Names are unique whatever their case; they are ASCII, so the invariant lower case is the key.</summary>
    public static string NameKey(string name) => name.ToLowerInvariant();
}
