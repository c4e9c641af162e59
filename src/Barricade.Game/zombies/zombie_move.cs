using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Navigation;
using Barricade.Engine.Scene;

namespace Barricade.Game.Zombies;

/// <summary>
/// A zombie's pursuit, every frame: steers the navigation agent to the target within the pursuit
/// range and picks the attack, walk or idle clip by distance.
/// </summary>
public sealed class zombie_move : Component
{
    public SceneObject? target;
    public float attackDistance = 3f;
    internal NavAgent? agent;
    internal float dist;
    public float findDistance = 60f;

    // Looked up every frame; kept between frames.
    private ClipAnimation? _clips;

    protected override void OnStart()
    {
        agent = Owner.GetComponent<NavAgent>();
        target ??= World.FindWithTag("Player");
    }

    // Touches only this zombie's own agent and clips, so the crowd's pursuit runs beside itself
    // on worker threads; nothing is left for the game thread.
    protected override bool OnFrameAlongside()
    {
        Pursue();
        return false;
    }

    private void Pursue()
    {
        if (target is null || target.IsDestroyed)
        {
            target = Owner.GetComponent<zombie_controller>()?.player;
            return;
        }
        var here = Owner.Position;
        dist = Vector3.Distance(here, target.Position);
        agent?.SetDestination(dist <= findDistance ? target.Position : here);
        var clips = OwnComponent(ref _clips);
        if (clips is null)
            return;
        if (dist <= attackDistance)
            clips.CrossFade("attack");
        else if (dist <= findDistance)
            clips.CrossFade("walk");
        else if (clips.HasClip("idle"))
            clips.CrossFade("idle");
    }
}
