namespace Barricade.Game.Combat.Hooks;

/// <summary>Fire-state hook of the m1911 model.</summary>
public sealed class m1911_fire : WeaponFireHook
{
}
