namespace Barricade.Platform.PortalPlugin;

/// <summary>Something a store reports after the call that started it; <see cref="ThisRun"/> tells a score posted in this run from one left over from an earlier run.</summary>
public sealed record PortalStoreEvent(PortalStoreEventKind Kind, int Score = 0, int Rank = 0, string Message = "", Leaderboard? Board = null, bool ThisRun = true);
