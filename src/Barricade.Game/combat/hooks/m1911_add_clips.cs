namespace Barricade.Game.Combat.Hooks;

/// <summary>Reload-state hook of the m1911 model; its reload starts with the ready sound.</summary>
public sealed class m1911_add_clips : WeaponAddClipsHook
{
    protected override bool SoundsOnEnter => true;
}
