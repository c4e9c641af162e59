namespace Barricade.Game.Combat.Hooks;

/// <summary>Fire-state hook of the sg model.</summary>
public sealed class sg_fire : WeaponFireHook
{
}
