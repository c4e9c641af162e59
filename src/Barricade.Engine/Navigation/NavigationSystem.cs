using System.Numerics;
using Barricade.Engine.Scene;
using Barricade.Engine.Threading;

namespace Barricade.Engine.Navigation;

/// <summary>
/// Navigation for a world: the walkable map, its obstacles and every agent. Once per frame,
/// after the per-frame calls and by game time, agents steer along the shared flow field of their
/// goal cell (one field per goal, rebuilt only when the goal changes cell or an obstacle comes
/// or goes), keep apart through a spatial hash, and are held out of walls and obstacles.
/// </summary>
public sealed partial class NavigationSystem : IEngineSystem
{
    // Below this many agents threads cost more than they save.
    private const int ParallelFrom = 256;

    // Agents handed to a worker at a time.
    private const int Chunk = 32;

    private readonly World _world;
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();
    private NavGrid? _grid;
    private long _frame;
    private float _dt;

    // Per-frame scratch, indexed like _agents: read once, then every pass works from these.
    private bool[] _live = [];
    private Vector3[] _pos = [];
    private Vector3[] _next = [];
    private Vector3[] _final = [];
    private Quaternion[] _rotation = [];
    private float[] _radius = [];
    private int[] _goalOf = [];
    private bool[] _steerLater = [];
    private bool[] _readLater = [];
    private readonly List<int> _later = new();

    // Set on worker threads (only ever to true, once per chunk) while agents are read or moved.
    private bool _nested;
    private bool _anyMoved;

    // Whether no two agents share an object; checked again whenever agents come or go.
    private bool _ownersChecked;
    private bool _distinctOwners;

    private readonly Action<int> _readChunk;
    private readonly Action<int> _steerLaterChunk;
    private readonly Action<int> _settleChunk;
    private readonly Action<int> _settleAndMoveChunk;

    /// <summary>The navigation of <paramref name="world"/>; reach it through <see cref="NavigationSystemExtensions.Navigation"/>, which makes one per world.</summary>
    public NavigationSystem(World world)
    {
        _world = world;
        _readChunk = ReadChunk;
        _steerLaterChunk = SteerLaterChunk;
        _settleChunk = c => Settle(c, move: false);
        _settleAndMoveChunk = c => Settle(c, move: true);
    }

    /// <summary>
    /// Steers agents on worker threads. Every agent's result depends only on the frame's shared
    /// data, so the outcome is the same either way; off by default (tests), on in the window.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>The baked map, or null before a bake (agents then walk straight).</summary>
    public NavGrid? Grid => _grid;

    /// <summary>Agents the system steers.</summary>
    public int AgentCount => _agents.Count;

    internal void Add(NavAgent a)
    {
        if (a.System is not null)
            return;
        a.System = this;
        a.Index = _agents.Count;
        _agents.Add(a);
        _ownersChecked = false;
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
        _ownersChecked = false;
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
        _grid?.RefreshBlockedSums();
        var n = _agents.Count;
        Reserve(n);
        _dt = dt;
        var threads = MultiThreaded && n >= ParallelFrom;
        var chunks = (n + Chunk - 1) / Chunk;
        // Every agent is read once; those whose field is ready steer at once.
        _nested = false;
        Run(threads, chunks, _readChunk);
        if (_nested)
            ReadNested(n);
        // Fields are built on this thread, in agent order; the agents that waited for one steer then.
        PrepareFields(n);
        if (_later.Count > 0)
            Run(threads && _later.Count >= ParallelFrom, (_later.Count + Chunk - 1) / Chunk, _steerLaterChunk);
        HashAgents(n);
        // Each agent writes only its own object's tree, so threads may move them all at once when
        // no object is another's child and none carries two agents.
        if (!_nested && DistinctOwners())
        {
            _anyMoved = false;
            _world.TransformEpochHeld = true;
            try
            {
                Run(threads, chunks, _settleAndMoveChunk);
            }
            finally
            {
                _world.TransformEpochHeld = false;
            }
            if (_anyMoved)
                _world.TransformEpoch++;
        }
        else
        {
            Run(threads, chunks, _settleChunk);
            for (var i = 0; i < n; i++)
            {
                if (_live[i])
                    Move(_agents[i], _pos[i], _final[i], _agents[i].Owner.Rotation, dt);
            }
        }
        DropStaleFields();
    }

    private static bool Live(NavAgent a) => a.IsActiveAndEnabled && !a.Removed;

    private void Reserve(int n)
    {
        if (_pos.Length >= n)
            return;
        var size = Math.Max(n, _pos.Length * 2);
        _live = new bool[size];
        _pos = new Vector3[size];
        _next = new Vector3[size];
        _final = new Vector3[size];
        _rotation = new Quaternion[size];
        _radius = new float[size];
        _goalOf = new int[size];
        _steerLater = new bool[size];
        _readLater = new bool[size];
        _bucketOf = new int[size];
        _sorted = new int[size];
        _sortedPos = new Vector2[size];
        _sortedRadius = new float[size];
        _sortKeys = new long[size];
        _sortedBucket = new int[size];
        _sortedAt = new int[size];
    }

    private static void Run(bool threads, int chunks, Action<int> chunk)
    {
        if (threads && chunks > 1)
            WorkerPool.Shared.For(chunks, chunk);
        else
        {
            for (var c = 0; c < chunks; c++)
                chunk(c);
        }
    }

    private bool DistinctOwners()
    {
        if (_ownersChecked)
            return _distinctOwners;
        _distinctOwners = true;
        var mark = SceneObject.NextVisitMark();
        foreach (var a in _agents)
        {
            if (a.Owner.VisitMark == mark)
            {
                _distinctOwners = false;
                break;
            }
            a.Owner.VisitMark = mark;
        }
        _ownersChecked = true;
        return _distinctOwners;
    }

    // Reads each agent of one chunk into the scratch arrays and steers it unless its field still
    // has to be built (fields are not built or dropped while this runs). Objects under a parent
    // are left to the calling thread: reading their world pose may work out and cache their
    // parents' matrices, which other threads may be reading too.
    private void ReadChunk(int c)
    {
        var start = c * Chunk;
        var end = Math.Min(_agents.Count, start + Chunk);
        var nested = false;
        // A short loop first: the objects' memory is fetched for many agents at once.
        for (var i = start; i < end; i++)
        {
            var a = _agents[i];
            _readLater[i] = a.Owner.Parent is not null;
            if (_readLater[i])
                nested = true;
            else
                Read(i, a);
        }
        if (nested)
            _nested = true;
        var lastGoal = -1;
        FlowField? lastField = null;
        for (var i = start; i < end; i++)
        {
            if (_readLater[i] || !PlanRoute(i))
                continue;
            var goal = _goalOf[i];
            if (goal != lastGoal)
            {
                lastGoal = goal;
                lastField = goal >= 0 ? FieldFor(goal) : null;
            }
            if (goal >= 0 && lastField is null)
                _steerLater[i] = true;
            else
                _next[i] = Steer(_agents[i], _pos[i], _dt, lastField);
        }
    }

    private void Read(int i, NavAgent a)
    {
        _pos[i] = a.Owner.Position;
        _live[i] = Live(a);
        _radius[i] = a.Radius;
    }

    // The goal cell the agent follows this frame; true when it is live and has to steer.
    private bool PlanRoute(int i)
    {
        _goalOf[i] = -1;
        _steerLater[i] = false;
        _next[i] = _pos[i];
        if (!_live[i])
            return false;
        var a = _agents[i];
        _goalOf[i] = a.HasDestination ? FieldGoal(_pos[i], a.Destination) : -1;
        return true;
    }

    // Agents whose objects are under a parent, read on this thread; they steer with the others
    // that waited for their fields.
    private void ReadNested(int n)
    {
        for (var i = 0; i < n; i++)
        {
            if (!_readLater[i])
                continue;
            Read(i, _agents[i]);
            if (PlanRoute(i))
                _steerLater[i] = true;
        }
    }

    private void SteerLaterChunk(int c)
    {
        var end = Math.Min(_later.Count, (c + 1) * Chunk);
        for (var k = c * Chunk; k < end; k++)
        {
            var i = _later[k];
            _next[i] = Steer(_agents[i], _pos[i], _dt, FieldFor(_goalOf[i]));
        }
    }

    // Separation and hold-out for one chunk; with 'move' the objects are moved there as well.
    private void Settle(int c, bool move)
    {
        var start = c * Chunk;
        var end = Math.Min(_agents.Count, start + Chunk);
        for (var i = start; i < end; i++)
            _final[i] = _live[i] ? HoldOut(_pos[i], _next[i] + PushFromNeighbours(i), _radius[i]) : _pos[i];
        if (!move)
            return;
        // The objects are read in a short loop first, so their memory is fetched for many agents at once.
        for (var i = start; i < end; i++)
        {
            if (_live[i])
                _rotation[i] = _agents[i].Owner.Rotation;
        }
        var moved = false;
        for (var i = start; i < end; i++)
        {
            if (_live[i])
                moved |= Move(_agents[i], _pos[i], _final[i], _rotation[i], _dt);
        }
        // Once per chunk: a field every thread writes to would be fought over by the cores.
        if (moved)
            _anyMoved = true;
    }

    // Sets the agent's velocity and puts its object at 'to' on the floor, turned towards where it
    // walks. True when the object was moved or turned.
    private bool Move(NavAgent a, Vector3 from, Vector3 to, Quaternion rotation, float dt)
    {
        var moved = to - from;
        moved.Y = 0;
        // A crowd pressed against a barricade trembles by fractions of a millimetre; leaving those
        // agents where they are saves moving their whole bodies every frame.
        if (moved.LengthSquared() < 1e-6f)
        {
            moved = Vector3.Zero;
            to = from;
        }
        // The velocity is how the agent moved, but never faster than it steered: being pushed
        // out of a neighbour is not walking, and fed back into the next frame's steering a push
        // would linger on as speed and fling a packed crowd apart.
        var steered = a.VelocityValue.LengthSquared();
        var velocity = moved / dt;
        var speed = velocity.LengthSquared();
        a.VelocityValue = speed > steered ? (steered > 0 ? velocity * MathF.Sqrt(steered / speed) : Vector3.Zero) : velocity;
        var floor = SnapToFloor(to);
        var turned = a.UpdateRotation ? Turned(a, rotation, a.VelocityValue, dt) : null;
        if (turned is { } r)
            a.Owner.SetPose(floor, r);
        else if (moved.LengthSquared() > 0 || floor.Y != from.Y)
            a.Owner.Position = floor;
        else
            return false;
        return true;
    }
}
