namespace Barricade.Game.Combat.Hooks;

/// <summary>Fire-state hook of the mp5 model.</summary>
public sealed class mp5_fire : WeaponFireHook
{
}
