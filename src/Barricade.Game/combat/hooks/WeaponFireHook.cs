using Barricade.Engine.Animation;

namespace Barricade.Game.Combat.Hooks;

/// <summary>
/// The fire state: holds the busy lock for the shot; when the magazine is then empty and the
/// reserve is not, it keeps the lock closed for the reload with the magazine's gap as its need.
/// </summary>
public abstract class WeaponFireHook : WeaponStateHook
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (EnterPlayer(animator) is { } c)
            c.canChange = false;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Controller is not { } c)
            return;
        c.canChange = true;
        var w = c.currentWeapon;
        if (w is not null && w.clipSize == 0 && w.clips >= 1)
        {
            w.need = w.maxClipSize;
            if (w.clips < w.need)
                w.need = w.clips;
            c.canChange = false;
        }
    }
}
