using Barricade.Engine.Animation;

namespace Barricade.Game.Combat.Hooks;

/// <summary>The reload state of a magazine weapon: locks while it plays and moves the cartridges when it ends.</summary>
public abstract class WeaponAddClipsHook : WeaponStateHook
{
    /// <summary>The m1911 also sounds its ready clip when the reload starts.</summary>
    protected virtual bool SoundsOnEnter => false;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var c = EnterPlayer(animator);
        if (c is null)
            return;
        c.canChange = false;
        if (SoundsOnEnter)
            PlayAtWeapon(animator, c.currentWeapon, c.currentWeapon?.readySound);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Controller is not { } c)
            return;
        c.currentWeapon?.TransferNeed();
        c.canChange = true;
    }
}
