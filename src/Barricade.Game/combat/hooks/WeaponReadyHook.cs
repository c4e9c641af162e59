using Barricade.Engine.Animation;

namespace Barricade.Game.Combat.Hooks;

/// <summary>The draw state: holds the busy lock while the weapon is taken up and plays its ready sound.</summary>
public abstract class WeaponReadyHook : WeaponStateHook
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var c = EnterPlayer(animator);
        if (c is null)
            return;
        c.canChange = false;
        PlayAtWeapon(animator, c.currentWeapon, c.currentWeapon?.readySound);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (Controller is { } c)
            c.canChange = true;
    }
}
