using System.Numerics;
using Barricade.Engine.Navigation;
using Barricade.Engine.Scene;

namespace Barricade.Bench.Crowd;

/// <summary>
/// What a live zombie costs per step and frame: every step it takes all logs and measures the
/// distance to each (its target choice), every frame it heads its agent for the player, and it
/// takes the HUD's per-step health bonus.
/// </summary>
public sealed class CrowdZombie : Component
{
    public SceneObject? player;
    public int health = 100;
    public int bonus;
    public float nearestLog;

    private NavAgent? _agent;

    protected override void OnStart()
    {
        player = World.FindWithTag("Player");
        _agent = Owner.GetComponent<NavAgent>();
    }

    protected override void OnFixedStep()
    {
        var logs = World.FindAllWithTag("Log");
        var here = Owner.Position;
        var best = float.MaxValue;
        for (var i = 0; i < logs.Count; i++)
            best = MathF.Min(best, Vector3.Distance(here, logs[i].Position));
        nearestLog = best;
        if (player is not null)
            _ = Vector3.Distance(here, player.Position);
    }

    protected override void OnFrame()
    {
        if (player is not null)
            _agent?.SetDestination(player.Position);
    }

    public void set_hp(int value)
    {
        if (bonus == 0 && value > 0)
        {
            health += value * 10;
            bonus = 1;
        }
    }
}
