using Barricade.Engine.Animation;
using Barricade.Engine.Scene;

namespace Barricade.Game.Combat.Hooks;

/// <summary>
/// Common ground of the weapon models' state hooks: they act on the player's weapon in hand,
/// finding the player each time their state is entered.
/// </summary>
public abstract class WeaponStateHook : StateHook
{
    private SceneObject? player;

    /// <summary>Looks up the player on entering; the matching exit uses the same one.</summary>
    protected weapon_controller? EnterPlayer(Animator animator)
    {
        player = animator.World.FindWithTag("Player");
        return Controller;
    }

    /// <summary>The weapon controller of the player stored by the last entering.</summary>
    protected weapon_controller? Controller => player is { IsDestroyed: false } p ? p.GetComponent<weapon_controller>() : null;

    /// <summary>Plays a clip once at the weapon's sound position.</summary>
    protected static void PlayAtWeapon(Animator animator, Weapon? w, Engine.Audio.AudioClip? clip)
    {
        if (w?.position is { } at)
            animator.World.Audio.PlayAtPoint(clip, at.Position);
    }
}
