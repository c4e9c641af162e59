namespace Barricade.Game.Combat.Hooks;

/// <summary>Draw-state hook of the ak47 model.</summary>
public sealed class ak47_ready : WeaponReadyHook
{
}
