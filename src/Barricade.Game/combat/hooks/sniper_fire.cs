namespace Barricade.Game.Combat;

/// <summary>Fire-state hook of the sniper model.</summary>
public sealed class sniper_fire : WeaponFireHook
{
}
