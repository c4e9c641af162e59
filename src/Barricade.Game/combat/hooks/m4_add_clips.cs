namespace Barricade.Game.Combat.Hooks;

/// <summary>Reload-state hook of the m4 model.</summary>
public sealed class m4_add_clips : WeaponAddClipsHook
{
}
