using Barricade.Engine.Animation;

namespace Barricade.Game.Combat.Hooks;

/// <summary>
/// The shotgun's looping shell state: each pass sounds once when it starts and inserts one shell
/// when it ends. The loop is told to stop on the pass that brings the last shell, so the lock the
/// reload routine opens is not closed again by a pass with nothing to insert.
/// </summary>
public sealed class sg_add_clips : WeaponStateHook
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var c = EnterPlayer(animator);
        if (c?.currentWeapon is not { } w)
            return;
        c.canChange = false;
        PlayAtWeapon(animator, w, w.reloadSound);
        if (w.clipSize == w.maxClipSize - 1 || w.need <= 1)
            animator.SetBool("reload", false);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Controller?.currentWeapon is not { } w || w.need < 1)
            return;
        w.need--;
        w.clipSize++;
        w.clips--;
    }
}
