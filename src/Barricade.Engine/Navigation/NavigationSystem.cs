using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Navigation;

/// <summary>
/// Moves every navigation agent once per frame, after the per-frame calls, by game time.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private readonly World _world;
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();

    public NavigationSystem(World world) => _world = world;

    public int AgentCount => _agents.Count;

    internal void Add(NavAgent a)
    {
        if (a.System is not null)
            return;
        a.System = this;
        _agents.Add(a);
    }

    internal void Remove(NavAgent a)
    {
        _agents.Remove(a);
        a.System = null;
    }

    internal void Add(NavObstacle o)
    {
        if (o.System is not null)
            return;
        o.System = this;
        _obstacles.Add(o);
    }

    internal void Remove(NavObstacle o)
    {
        _obstacles.Remove(o);
        o.System = null;
    }

    internal void MarkDirty(NavObstacle o) => o.Dirty = true;

    public Vector3 SnapToFloor(Vector3 p) => p;

    void IEngineSystem.Frame(float dt) => Advance(dt);

    public void Advance(float dt)
    {
        if (!(dt > 0))
            return;
        foreach (var a in _agents)
        {
            if (!a.IsActiveAndEnabled || !a.HasDestination || a.IsStopped)
                continue;
            var pos = a.Owner.Position;
            var to = a.Destination - pos;
            to.Y = 0;
            var d = to.Length();
            a.Remaining = d;
            a.PathFound = true;
            if (d <= a.StoppingDistance || d < 1e-4f)
            {
                a.VelocityValue = Vector3.Zero;
                continue;
            }
            var step = MathF.Min(d, a.Speed * dt);
            a.VelocityValue = to / d * a.Speed;
            a.Owner.Position = pos + to / d * step;
        }
    }
}
