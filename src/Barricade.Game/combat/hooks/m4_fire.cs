namespace Barricade.Game.Combat.Hooks;

/// <summary>Fire-state hook of the m4 model.</summary>
public sealed class m4_fire : WeaponFireHook
{
}
