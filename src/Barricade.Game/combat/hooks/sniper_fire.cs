namespace Barricade.Game.Combat.Hooks;

/// <summary>Fire-state hook of the sniper model.</summary>
public sealed class sniper_fire : WeaponFireHook
{
}
