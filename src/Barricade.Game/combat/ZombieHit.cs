namespace Barricade.Game.Combat;

/// <summary>One pellet that hurt a living zombie: whether it struck the head, whether it killed, and the coins the kill paid.</summary>
public readonly record struct ZombieHit(bool HeadShot, bool Killed, int Paid);
