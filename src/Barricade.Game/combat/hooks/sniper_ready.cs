namespace Barricade.Game.Combat.Hooks;

/// <summary>Draw-state hook of the sniper model.</summary>
public sealed class sniper_ready : WeaponReadyHook
{
}
