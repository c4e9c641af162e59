namespace Barricade.Platform.PortalPlugin;

/// <summary>One line of the leaderboard: a player's best score and place.</summary>
public sealed record LeaderboardEntry(int Rank, string Name, int Score);
