namespace Barricade.Game.Combat.Hooks;

/// <summary>Reload-state hook of the mp5 model.</summary>
public sealed class mp5_add_clips : WeaponAddClipsHook
{
}
