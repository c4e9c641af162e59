namespace Barricade.Game.Combat.Hooks;

/// <summary>Fire-state hook of the ak47 model.</summary>
public sealed class ak47_fire : WeaponFireHook
{
}
