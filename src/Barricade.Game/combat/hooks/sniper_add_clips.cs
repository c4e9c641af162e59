namespace Barricade.Game.Combat.Hooks;

/// <summary>Reload-state hook of the sniper model.</summary>
public sealed class sniper_add_clips : WeaponAddClipsHook
{
}
