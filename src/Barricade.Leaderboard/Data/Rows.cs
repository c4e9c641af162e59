/*
 * Immutable rows for accounts, sessions, scores and board places; record equality compares their
 * byte arrays and lists by reference, so two rows with equal contents can differ.
 */
namespace Barricade.Leaderboard.Data;

internal sealed record AccountRow(long Id, string Name, byte[] Hash, byte[] Salt, int Iterations);

internal sealed record SessionRow(long AccountId, string Name, long ExpiresAt);

internal sealed record ScoreRow(long Id, string SubmissionId, int Score, int Kills, int Wave, double DurationSeconds, long PostedAt);

internal sealed record BoardLine(long Rank, string Name, int Score, long ReachedAt);

internal sealed record PlayerPlace(long Rank, int Score, long Players, IReadOnlyList<BoardLine> Above, IReadOnlyList<BoardLine> Below);
