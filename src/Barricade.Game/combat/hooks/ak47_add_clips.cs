namespace Barricade.Game.Combat.Hooks;

/// <summary>Reload-state hook of the ak47 model.</summary>
public sealed class ak47_add_clips : WeaponAddClipsHook
{
}
