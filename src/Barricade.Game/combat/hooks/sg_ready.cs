namespace Barricade.Game.Combat.Hooks;

/// <summary>Draw-state hook of the sg model.</summary>
public sealed class sg_ready : WeaponReadyHook
{
}
