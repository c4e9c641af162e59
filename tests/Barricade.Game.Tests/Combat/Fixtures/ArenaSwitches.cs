using System.Numerics;

namespace Barricade.Game.Tests.Combat.Fixtures;

/// <summary>What a small test arena holds. There is never a spawner; zombies come only where a test puts them.</summary>
public sealed record ArenaSwitches
{
    /// <summary>Where one zombie stands at load (none when null); it faces +Z, away from the player.</summary>
    public Vector3? ZombieAt { get; init; }

    /// <summary>When false the zombie's agent is off, so it keeps its place and distances stay exact.</summary>
    public bool ZombieWalks { get; init; }

    /// <summary>The player's health is so high no blow matters.</summary>
    public bool InvulnerablePlayer { get; init; } = true;

    /// <summary>The two barricades with their logs, at doors far from the player.</summary>
    public bool Barricades { get; init; }

    /// <summary>The six weapon stands, in a row far to the left.</summary>
    public bool Stands { get; init; }

    public int Coins { get; init; }

    public int Seed { get; init; } = 1;
}
