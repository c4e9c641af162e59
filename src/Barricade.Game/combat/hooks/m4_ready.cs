namespace Barricade.Game.Combat.Hooks;

/// <summary>Draw-state hook of the m4 model.</summary>
public sealed class m4_ready : WeaponReadyHook
{
}
