using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Navigation;

/// <summary>
/// Navigation for a world: the walkable map, its obstacles and every agent. Once per frame,
/// after the per-frame calls and by game time, agents steer along the shared flow field of their
/// goal cell (one field per goal, rebuilt only when the goal changes cell or an obstacle comes
/// or goes), keep apart through a spatial hash, and are held out of walls and obstacles.
/// </summary>
public sealed partial class NavigationSystem : IEngineSystem
{
    // Agents closer to their goal than this many cells walk straight at it.
    private const float DirectCells = 1.5f;

    // Flow steps an agent looks ahead to cut corners in the open.
    private const int LookAhead = 4;

    // At most this many new flow fields per frame; agents whose goal has none yet walk straight.
    private const int FieldBuildsPerFrame = 8;

    // A field no agent used for this many frames is dropped.
    private const int FieldKeepFrames = 120;

    private readonly World _world;
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly Dictionary<int, FlowField> _fields = new();
    private readonly Stack<FlowField> _spareFields = new();
    private readonly List<int> _staleFields = new();
    private NavGrid? _grid;
    private long _frame;
    private int _buildsThisFrame;

    // Per-frame scratch, indexed like _agents.
    private Vector3[] _pos = [];
    private Vector3[] _next = [];
    private Vector3[] _push = [];
    private int[] _bucketOf = [];
    private int[] _bucketStart = [];
    private int[] _sorted = [];
    private int[] _bucketFill = [];

    // Below this many agents threads cost more than they save.
    private const int ParallelFrom = 256;

    public NavigationSystem(World world) => _world = world;

    /// <summary>
    /// Steers agents on worker threads. Every agent's result depends only on the frame's shared
    /// data, so the outcome is the same either way; off by default (tests), on in the window.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>The baked map, or null before a bake (agents then walk straight).</summary>
    public NavGrid? Grid => _grid;

    public int AgentCount => _agents.Count;

    /// <summary>Flow fields currently kept (one per goal cell in use).</summary>
    public int FlowFieldCount => _fields.Count;

    /// <summary>Flow fields built since the world started (to see that they are shared).</summary>
    public int FlowFieldBuilds { get; private set; }

    internal void Add(NavAgent a)
    {
        if (a.System is not null)
            return;
        a.System = this;
        a.Index = _agents.Count;
        _agents.Add(a);
    }

    internal void Remove(NavAgent a)
    {
        if (a.System != this)
            return;
        // Swap with the last so removal stays cheap in large crowds.
        var last = _agents[^1];
        _agents[a.Index] = last;
        last.Index = a.Index;
        _agents.RemoveAt(_agents.Count - 1);
        a.Index = -1;
        a.System = null;
    }

    internal void Add(NavObstacle o)
    {
        if (o.System is not null)
            return;
        o.System = this;
        o.Dirty = true;
        _obstacles.Add(o);
    }

    internal void Remove(NavObstacle o)
    {
        if (o.System != this)
            return;
        Unmark(o);
        _obstacles.Remove(o);
        o.System = null;
    }

    internal void MarkDirty(NavObstacle o) => o.Dirty = true;

    /// <summary>The point with its height set to the map's floor there (unchanged off the map).</summary>
    public Vector3 SnapToFloor(Vector3 p)
    {
        var c = _grid?.CellAt(p) ?? -1;
        return c >= 0 && _grid!.Walkable[c] ? p with { Y = _grid.Height[c] } : p;
    }

    /// <summary>True when an agent could stand at the point: on the map, walkable, not under an obstacle.</summary>
    public bool IsOpen(Vector3 p)
    {
        var c = _grid?.CellAt(p) ?? -1;
        return c >= 0 && _grid!.IsOpen(c);
    }

    void IEngineSystem.Frame(float dt) => Advance(dt);

    /// <summary>Moves every agent by dt seconds of game time.</summary>
    public void Advance(float dt)
    {
        _frame++;
        _buildsThisFrame = 0;
        UpdateObstacles();
        if (!(dt > 0))
            return;
        var n = _agents.Count;
        if (_pos.Length < n)
        {
            var size = Math.Max(n, _pos.Length * 2);
            _pos = new Vector3[size];
            _next = new Vector3[size];
            _push = new Vector3[size];
            _bucketOf = new int[size];
            _sorted = new int[size];
        }
        // Fields are built first, one thread; then each agent's steering reads only shared data.
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            _pos[i] = a.Owner.Position;
            _push[i] = Vector3.Zero;
            if (Live(a) && a.HasDestination)
                PrepareField(_pos[i], a.Destination);
        }
        if (MultiThreaded && n >= ParallelFrom)
            Parallel.For(0, n, i => _next[i] = Live(_agents[i]) ? Steer(_agents[i], _pos[i], dt) : _pos[i]);
        else
        {
            for (var i = 0; i < n; i++)
                _next[i] = Live(_agents[i]) ? Steer(_agents[i], _pos[i], dt) : _pos[i];
        }
        Separate(n);
        if (MultiThreaded && n >= ParallelFrom)
            Parallel.For(0, n, i => _next[i] = Live(_agents[i]) ? HoldOut(_pos[i], _next[i] + _push[i], _agents[i].Radius) : _pos[i]);
        else
        {
            for (var i = 0; i < n; i++)
                _next[i] = Live(_agents[i]) ? HoldOut(_pos[i], _next[i] + _push[i], _agents[i].Radius) : _pos[i];
        }
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!Live(a))
                continue;
            var from = _pos[i];
            var to = _next[i];
            var moved = to - from;
            moved.Y = 0;
            // A crowd pressed against a barricade trembles by fractions of a millimetre; leaving those
            // agents where they are saves moving their whole bodies every frame.
            if (moved.LengthSquared() < 1e-6f)
            {
                moved = Vector3.Zero;
                to = from;
            }
            a.VelocityValue = moved / dt;
            var floor = SnapToFloor(to);
            var rotation = a.UpdateRotation ? Turned(a, a.VelocityValue, dt) : null;
            if (rotation is { } r)
                a.Owner.SetPose(floor, r);
            else if (moved.LengthSquared() > 0 || floor.Y != from.Y)
                a.Owner.Position = floor;
        }
        DropStaleFields();
    }

    private static bool Live(NavAgent a) => a.IsActiveAndEnabled && !a.Removed;

    // Where the agent would be after this frame on its own: flow direction, speed, acceleration.
    private Vector3 Steer(NavAgent a, Vector3 pos, float dt)
    {
        var desired = Vector3.Zero;
        if (a.HasDestination)
        {
            var (direction, remaining, found) = Route(a, pos);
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
    private (Vector3 direction, float remaining, bool found) Route(NavAgent a, Vector3 pos)
    {
        var dest = a.Destination;
        var flat = new Vector3(dest.X - pos.X, 0, dest.Z - pos.Z);
        var straight = flat.Length();
        var grid = _grid;
        var straightDir = straight > 1e-5f ? flat / straight : Vector3.Zero;
        if (grid is null)
            return (straightDir, straight, true);
        var cell = grid.CellAt(pos);
        var goal = grid.CellAt(dest);
        if (cell < 0 || goal < 0 || cell == goal || straight <= DirectCells * grid.CellSize)
            return (straightDir, straight, true);
        var field = FieldFor(goal);
        if (field is null)
            return (straightDir, straight, true);
        var cost = field.Cost[cell];
        var next = field.Next(grid, cell);
        if (next < 0)
        {
            // Walled in with no way on: nothing reachable.
            return (Vector3.Zero, straight, !float.IsPositiveInfinity(cost));
        }
        if (float.IsPositiveInfinity(cost))
            cost = field.Cost[next] + 1f;
        // Follow the flow as far as a straight line stays clear, so agents cut across open ground.
        var target = grid.CellCenter(next);
        var cur = next;
        for (var k = 1; k < LookAhead && cur != goal; k++)
        {
            var after = field.Next(grid, cur);
            if (after < 0)
                break;
            var candidate = after == goal ? dest : grid.CellCenter(after);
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

    // Builds (or refreshes) the field an agent at 'pos' heading for 'dest' will read this frame.
    private void PrepareField(Vector3 pos, Vector3 dest)
    {
        var grid = _grid;
        if (grid is null)
            return;
        var cell = grid.CellAt(pos);
        var goal = grid.CellAt(dest);
        if (cell < 0 || goal < 0 || cell == goal)
            return;
        var flat = new Vector2(dest.X - pos.X, dest.Z - pos.Z);
        if (flat.Length() <= DirectCells * grid.CellSize)
            return;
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

    // Agents overlapping each other are pushed apart, half each, found through a spatial hash.
    private void Separate(int n)
    {
        if (n < 2)
            return;
        var maxRadius = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var live = 0;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!Live(a))
                continue;
            live++;
            maxRadius = MathF.Max(maxRadius, a.Radius);
            var p = new Vector2(_next[i].X, _next[i].Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        if (live < 2 || maxRadius <= 0)
            return;
        var bucket = 2f * maxRadius;
        // Keep the hash a sensible size even when agents are spread far apart.
        var span = max - min;
        bucket = MathF.Max(bucket, MathF.Max(span.X, span.Y) / 1024f);
        var bw = (int)(span.X / bucket) + 1;
        var bd = (int)(span.Y / bucket) + 1;
        var buckets = bw * bd;
        if (_bucketStart.Length < buckets + 1)
            _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (var i = 0; i < n; i++)
        {
            if (!Live(_agents[i]))
            {
                _bucketOf[i] = -1;
                continue;
            }
            var bx = (int)((_next[i].X - min.X) / bucket);
            var bz = (int)((_next[i].Z - min.Y) / bucket);
            var b = bz * bw + bx;
            _bucketOf[i] = b;
            _bucketStart[b + 1]++;
        }
        for (var b = 0; b < buckets; b++)
            _bucketStart[b + 1] += _bucketStart[b];
        // Counting sort: agents of bucket b sit at _sorted[_bucketStart[b] .. _bucketStart[b + 1]).
        if (_bucketFill.Length < buckets)
            _bucketFill = new int[Math.Max(buckets, _bucketFill.Length * 2)];
        var fill = _bucketFill;
        Array.Clear(fill, 0, buckets);
        for (var i = 0; i < n; i++)
        {
            var b = _bucketOf[i];
            if (b >= 0)
                _sorted[_bucketStart[b] + fill[b]++] = i;
        }
        if (MultiThreaded && n >= ParallelFrom)
            Parallel.For(0, n, i => _push[i] = PushFromNeighbours(i, bw, bd));
        else
        {
            for (var i = 0; i < n; i++)
                _push[i] = PushFromNeighbours(i, bw, bd);
        }
    }

    // Half the overlap with every neighbour, away from it. Each agent sums only its own push,
    // in bucket order, so threads give the same result.
    private Vector3 PushFromNeighbours(int i, int bw, int bd)
    {
        var b = _bucketOf[i];
        if (b < 0)
            return Vector3.Zero;
        var push = Vector3.Zero;
        var ri = _agents[i].Radius;
        var bx = b % bw;
        var bz = b / bw;
        for (var z = Math.Max(0, bz - 1); z <= Math.Min(bd - 1, bz + 1); z++)
        {
            for (var x = Math.Max(0, bx - 1); x <= Math.Min(bw - 1, bx + 1); x++)
            {
                var nb = z * bw + x;
                for (var k = _bucketStart[nb]; k < _bucketStart[nb + 1]; k++)
                {
                    var j = _sorted[k];
                    if (j == i)
                        continue;
                    var reach = ri + _agents[j].Radius;
                    var dx = _next[j].X - _next[i].X;
                    var dz = _next[j].Z - _next[i].Z;
                    var d2 = dx * dx + dz * dz;
                    if (d2 >= reach * reach)
                        continue;
                    var d = MathF.Sqrt(d2);
                    Vector3 dir;
                    if (d > 1e-5f)
                        dir = new Vector3(dx / d, 0, dz / d);
                    else
                    {
                        // Exactly on top of each other: part them along a direction fixed by the pair.
                        var (lo, hi) = i < j ? (i, j) : (j, i);
                        var angle = (lo * 7919 + hi) * 0.618034f * MathF.Tau;
                        dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (i < j ? 1f : -1f);
                    }
                    push -= dir * ((reach - d) * 0.5f);
                }
            }
        }
        return push;
    }

    // Moves from 'from' towards 'to' in small steps, keeping a circle of the radius out of blocked cells.
    private Vector3 HoldOut(Vector3 from, Vector3 to, float radius)
    {
        var grid = _grid;
        if (grid is null)
            return to;
        var d = to - from;
        d.Y = 0;
        var steps = Math.Max(1, (int)MathF.Ceiling(d.Length() / (grid.CellSize * 0.5f)));
        var p = from;
        for (var s = 0; s < steps; s++)
        {
            p += d / steps;
            p = PushOut(grid, p, MathF.Max(radius, 1e-3f));
        }
        return p with { Y = to.Y };
    }

    private static Vector3 PushOut(NavGrid grid, Vector3 p, float r)
    {
        var cs = grid.CellSize;
        for (var pass = 0; pass < 2; pass++)
        {
            var x0 = (int)MathF.Floor((p.X - r - grid.Min.X) / cs);
            var x1 = (int)MathF.Floor((p.X + r - grid.Min.X) / cs);
            var z0 = (int)MathF.Floor((p.Z - r - grid.Min.Z) / cs);
            var z1 = (int)MathF.Floor((p.Z + r - grid.Min.Z) / cs);
            var moved = false;
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    if (!grid.BlocksAt(x, z))
                        continue;
                    var minX = grid.Min.X + x * cs;
                    var minZ = grid.Min.Z + z * cs;
                    var cx = Math.Clamp(p.X, minX, minX + cs);
                    var cz = Math.Clamp(p.Z, minZ, minZ + cs);
                    var dx = p.X - cx;
                    var dz = p.Z - cz;
                    var d2 = dx * dx + dz * dz;
                    if (d2 >= r * r)
                        continue;
                    if (d2 > 1e-12f)
                    {
                        var dist = MathF.Sqrt(d2);
                        p.X += dx / dist * (r - dist);
                        p.Z += dz / dist * (r - dist);
                    }
                    else
                    {
                        // The centre is inside the cell: leave by the nearest side.
                        var left = p.X - minX;
                        var right = minX + cs - p.X;
                        var back = p.Z - minZ;
                        var front = minZ + cs - p.Z;
                        var m = MathF.Min(MathF.Min(left, right), MathF.Min(back, front));
                        if (m == left)
                            p.X = minX - r;
                        else if (m == right)
                            p.X = minX + cs + r;
                        else if (m == back)
                            p.Z = minZ - r;
                        else
                            p.Z = minZ + cs + r;
                    }
                    moved = true;
                }
            }
            if (!moved)
                break;
        }
        return p;
    }

    // The object's rotation turned towards its walking direction, or null when it need not turn.
    private static Quaternion? Turned(NavAgent a, Vector3 velocity, float dt)
    {
        if (velocity.LengthSquared() < 0.01f || a.AngularSpeed <= 0)
            return null;
        var target = SceneObject.LookRotation(Vector3.Normalize(velocity), Vector3.UnitY);
        var current = a.Owner.Rotation;
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(current, target)));
        if (dot > 0.999999f)
            return null;
        var angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        var maxStep = a.AngularSpeed * dt;
        return angle <= maxStep ? target : Quaternion.Slerp(current, target, maxStep / angle);
    }
}
