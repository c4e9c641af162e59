namespace Barricade.Engine.Animation;

/// <summary>
/// Code attached to an animator state: called when the state is entered and when it is left.
/// Each animator gets its own instances, so a hook may keep state of its own.
/// </summary>
public abstract class StateHook
{
    /// <summary>The state was entered (played, or reached by a transition).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state was left (by a transition, by playing another state, or by a pass of a loop).</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
