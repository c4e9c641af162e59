namespace Barricade.Platform.PortalPlugin;

/// <summary>The best players and, when someone is logged in, that player's own line (null without a score).</summary>
public sealed record Leaderboard(IReadOnlyList<LeaderboardEntry> Top, LeaderboardEntry? Player, int Players);
