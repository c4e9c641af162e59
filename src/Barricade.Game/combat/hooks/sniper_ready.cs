namespace Barricade.Game.Combat;

/// <summary>Draw-state hook of the sniper model.</summary>
public sealed class sniper_ready : WeaponReadyHook
{
}
