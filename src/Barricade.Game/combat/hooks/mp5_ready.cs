namespace Barricade.Game.Combat.Hooks;

/// <summary>Draw-state hook of the mp5 model.</summary>
public sealed class mp5_ready : WeaponReadyHook
{
}
