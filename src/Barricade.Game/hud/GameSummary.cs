namespace Barricade.Game.Hud;

/// <summary>How a game went: kills, the wave reached, game seconds survived, the best kill count on this machine, and whether this game set it.</summary>
public sealed record GameSummary(int Kills, int Wave, double SecondsSurvived, int BestKills, bool NewBest);
