namespace Barricade.Game.Combat.Hooks;

/// <summary>Draw-state hook of the m1911 model.</summary>
public sealed class m1911_ready : WeaponReadyHook
{
}
