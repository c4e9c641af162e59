using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Navigation;

// Steering: the flow fields agents share, and each agent's wish to walk along its own.
public sealed partial class NavigationSystem
{
    // Agents closer to their goal than this many cells walk straight at it.
    private const float DirectCells = 1.5f;

    // Flow steps an agent looks ahead to cut corners in the open.
    private const int LookAhead = 4;

    // At most this many new flow fields per frame; agents whose goal has none yet walk straight.
    private const int FieldBuildsPerFrame = 8;

    // A field no agent used for this many frames is dropped.
    private const int FieldKeepFrames = 120;

    private readonly Dictionary<int, FlowField> _fields = new();
    private readonly Stack<FlowField> _spareFields = new();
    private readonly List<int> _staleFields = new();
    private int _buildsThisFrame;

    /// <summary>Flow fields currently kept (one per goal cell in use).</summary>
    public int FlowFieldCount => _fields.Count;

    /// <summary>Flow fields built since the world started (to see that they are shared).</summary>
    public int FlowFieldBuilds { get; private set; }

    // Where the agent would be after this frame on its own: flow direction, speed, acceleration.
    private static Vector3 Steer(NavAgent a, Vector3 pos, float dt, FlowField? field)
    {
        var desired = Vector3.Zero;
        if (a.HasDestination)
        {
            var (direction, remaining, found) = Route(a, pos, field);
            a.Remaining = remaining;
            a.PathFound = found;
            var left = remaining - a.StoppingDistance;
            if (!a.IsStopped && found && left > 1e-3f && direction != Vector3.Zero)
            {
                var speed = a.Speed;
                // Brake so the agent comes to rest at the stopping distance, not past it.
                if (a.AutoBraking)
                    speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(a.Acceleration, 1e-3f) * left));
                desired = direction * speed;
            }
        }
        var v = a.VelocityValue;
        var change = desired - v;
        var maxChange = MathF.Max(0f, a.Acceleration) * dt;
        var len = change.Length();
        v = len > maxChange && len > 0 ? v + change * (maxChange / len) : desired;
        a.VelocityValue = v;
        return pos + v * dt;
    }

    // The walking direction (unit, flat), the distance left and whether the goal can be reached.
    // Without a field (none needed, or none built yet) the agent walks straight.
    private static (Vector3 direction, float remaining, bool found) Route(NavAgent a, Vector3 pos, FlowField? field)
    {
        var dest = a.Destination;
        var flat = new Vector3(dest.X - pos.X, 0, dest.Z - pos.Z);
        var straight = flat.Length();
        var straightDir = straight > 1e-5f ? flat / straight : Vector3.Zero;
        if (field is null)
            return (straightDir, straight, true);
        var grid = field.Grid;
        var cell = grid.CellAt(pos);
        var goal = field.Goal;
        var cost = field.Cost[cell];
        var next = field.NextCell(cell);
        if (next < 0)
        {
            // Walled in with no way on: nothing reachable.
            return (Vector3.Zero, straight, !float.IsPositiveInfinity(cost));
        }
        if (float.IsPositiveInfinity(cost))
            cost = field.Cost[next] + 1f;
        // Follow the flow as far as a straight line stays clear, so agents cut across open ground.
        var target = grid.Centers[next];
        var cur = next;
        for (var k = 1; k < LookAhead && cur != goal; k++)
        {
            var after = field.NextCell(cur);
            if (after < 0)
                break;
            var candidate = after == goal ? dest : grid.Centers[after];
            if (!LineOpen(grid, pos, candidate))
                break;
            target = candidate;
            cur = after;
        }
        if (cur == goal)
            target = dest;
        var to = new Vector3(target.X - pos.X, 0, target.Z - pos.Z);
        var len = to.Length();
        var remaining = FlowField.Distance(cost) * grid.CellSize;
        return (len > 1e-5f ? to / len : straightDir, MathF.Max(remaining, straight), true);
    }

    // The goal cell whose field an agent at 'pos' heading for 'dest' follows, or -1 when it walks
    // straight there (no map, off the map, in the goal's cell or close to it).
    private int FieldGoal(Vector3 pos, Vector3 dest)
    {
        var grid = _grid;
        if (grid is null)
            return -1;
        var cell = grid.CellAt(pos);
        var goal = grid.CellAt(dest);
        if (cell < 0 || goal < 0 || cell == goal)
            return -1;
        var flat = new Vector3(dest.X - pos.X, 0, dest.Z - pos.Z);
        return flat.Length() <= DirectCells * grid.CellSize ? -1 : goal;
    }

    // Builds or refreshes the fields of this frame's goals, in agent order (the per-frame limit
    // then picks the same goals however the agents were read), and lists the agents that waited.
    private void PrepareFields(int n)
    {
        _later.Clear();
        var lastGoal = -1;
        for (var i = 0; i < n; i++)
        {
            var goal = _goalOf[i];
            if (goal >= 0 && goal != lastGoal)
            {
                PrepareField(goal);
                lastGoal = goal;
            }
            if (_steerLater[i])
                _later.Add(i);
        }
    }

    private void PrepareField(int goal)
    {
        var grid = _grid!;
        if (_fields.TryGetValue(goal, out var field) && field.GridVersion == grid.Version)
        {
            field.LastUsedFrame = _frame;
            return;
        }
        if (_buildsThisFrame >= FieldBuildsPerFrame)
            return;
        field ??= _spareFields.Count > 0 ? _spareFields.Pop() : new FlowField(grid.CellCount);
        field.Build(grid, goal);
        field.LastUsedFrame = _frame;
        _fields[goal] = field;
        _buildsThisFrame++;
        FlowFieldBuilds++;
    }

    // The current field for a goal cell, if one was prepared (read only: safe from worker threads).
    private FlowField? FieldFor(int goal) =>
        _fields.TryGetValue(goal, out var field) && field.GridVersion == _grid!.Version ? field : null;

    private void DropStaleFields()
    {
        if (_frame % 30 != 0)
            return;
        _staleFields.Clear();
        foreach (var (goal, f) in _fields)
        {
            if (_frame - f.LastUsedFrame > FieldKeepFrames)
                _staleFields.Add(goal);
        }
        foreach (var goal in _staleFields)
        {
            _spareFields.Push(_fields[goal]);
            _fields.Remove(goal);
        }
    }

    private static bool LineOpen(NavGrid grid, Vector3 a, Vector3 b)
    {
        // Every sample below falls in a cell of the segment's box or, by rounding, one cell
        // beside it; when none of those blocks, the line is open without sampling.
        var cs = grid.CellSize;
        var x0 = MathF.Floor((MathF.Min(a.X, b.X) - grid.Min.X) / cs) - 1;
        var x1 = MathF.Floor((MathF.Max(a.X, b.X) - grid.Min.X) / cs) + 1;
        var z0 = MathF.Floor((MathF.Min(a.Z, b.Z) - grid.Min.Z) / cs) - 1;
        var z1 = MathF.Floor((MathF.Max(a.Z, b.Z) - grid.Min.Z) / cs) + 1;
        if (x0 >= 0 && z0 >= 0 && x1 < grid.Width && z1 < grid.Depth && grid.Clear((int)x0, (int)z0, (int)x1, (int)z1))
            return true;
        var d = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        var len = d.Length();
        var steps = (int)MathF.Ceiling(len / (grid.CellSize * 0.5f));
        for (var s = 1; s <= steps; s++)
        {
            var c = grid.CellAt(a + d * (s / (float)steps));
            if (c >= 0 && grid.BlocksIndex(c))
                return false;
        }
        return true;
    }

    // The object's rotation (now 'current') turned towards its walking direction, or null when it need not turn.
    private static Quaternion? Turned(NavAgent a, Quaternion current, Vector3 velocity, float dt)
    {
        if (velocity.LengthSquared() < 0.01f || a.AngularSpeed <= 0)
            return null;
        var target = SceneObject.LookRotation(Vector3.Normalize(velocity), Vector3.UnitY);
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(current, target)));
        if (dot > 0.999999f)
            return null;
        var angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        var maxStep = a.AngularSpeed * dt;
        return angle <= maxStep ? target : Quaternion.Slerp(current, target, maxStep / angle);
    }
}
