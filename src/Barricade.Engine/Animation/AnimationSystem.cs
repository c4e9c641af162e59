using Barricade.Engine.Scene;
using Barricade.Engine.Threading;

namespace Barricade.Engine.Animation;

/// <summary>
/// Advances every animator and clip animation once per frame, after the per-frame calls, by the
/// frame's game time (nothing moves while the game is paused).
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<ClipAnimation> _clips = new();
    private readonly List<ClipAnimation> _live = new();
    private bool _oneTreeEach;
    private bool _treesKnown;
    private int _treesHierarchyVersion;
    private bool _compact;

    // The parallel passes' frame time and chunk size, and the passes themselves, made once so
    // that a frame allocates nothing.
    private float _dt;
    private int _chunk;
    private readonly Action<int> _advanceChunk;
    private readonly Action<int> _prepareChunk;

    /// <summary>An animation system with no players; reach a world's through <see cref="AnimationSystemExtensions.Animation"/>.</summary>
    public AnimationSystem()
    {
        _advanceChunk = k => AdvanceRange(k * _chunk, Math.Min(_clips.Count, (k + 1) * _chunk), _dt);
        _prepareChunk = k =>
        {
            var end = Math.Min(_live.Count, (k + 1) * _chunk);
            for (var i = k * _chunk; i < end; i++)
                _live[i].Prepare(_dt);
        };
    }
    private volatile bool _anyMoved;

    // Below this many clip animations threads cost more than they save.
    private const int ParallelFrom = 256;

    /// <summary>
    /// Works out clip poses on worker threads (and writes the bones there too when no two clip
    /// animations share a tree). The poses do not depend on it; on by default.
    /// </summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>State-machine animators the system runs.</summary>
    public int AnimatorCount => _animators.Count;

    /// <summary>Clip players the system runs.</summary>
    public int ClipAnimationCount => _clips.Count;

    internal void Add(Animator a)
    {
        if (a.System is not null)
            return;
        CompactBeforeAdd();
        a.System = this;
        if (!_compact || !_animators.Contains(a))
            _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        a.System = null;
        _compact = true;
    }

    internal void Add(ClipAnimation c)
    {
        if (c.System is not null)
            return;
        CompactBeforeAdd();
        c.System = this;
        if (!_compact || !_clips.Contains(c))
            _clips.Add(c);
        _treesKnown = false;
    }

    internal void Remove(ClipAnimation c)
    {
        c.System = null;
        _compact = true;
    }

    // One taken out and put back before the lists were squeezed (a pooled copy removed and spawned
    // again in one step) would be listed twice, and advanced twice a frame: squeeze them first,
    // unless they are being walked (then the add looks for it in the list).
    private void CompactBeforeAdd()
    {
        if (!_advancing)
            Compact();
    }

    private void Compact()
    {
        if (!_compact)
            return;
        _animators.RemoveAll(static a => a.System is null);
        _clips.RemoveAll(static c => c.System is null);
        _treesKnown = false;
        _compact = false;
    }

    // True when no two clip animations share a tree, so that each can be advanced whole on any
    // thread. Worked out again only when clip animations come or go or objects change parents.
    private bool OneTreeEach(World world)
    {
        if (_treesKnown && _treesHierarchyVersion == world.HierarchyVersion)
            return _oneTreeEach;
        _treesKnown = true;
        _treesHierarchyVersion = world.HierarchyVersion;
        _oneTreeEach = true;
        var mark = SceneObject.NextVisitMark();
        foreach (var c in _clips)
        {
            var root = c.Owner.Root;
            if (root.VisitMark == mark)
            {
                _oneTreeEach = false;
                break;
            }
            root.VisitMark = mark;
        }
        return _oneTreeEach;
    }

    void IEngineSystem.Animate(float dt) => Advance(dt);

    /// <summary>Advances everything by dt seconds of game time.</summary>
    public void Advance(float dt)
    {
        Compact();
        if (!(dt > 0))
            return;
        _advancing = true;
        try
        {
            AdvanceAll(dt);
        }
        finally
        {
            _advancing = false;
        }
    }

    private bool _advancing;

    private void AdvanceAll(float dt)
    {
        // Hooks may add animators; those start with the next frame.
        var n = _animators.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a.System == this && a.IsActiveAndEnabled)
                a.Advance(dt);
        }
        if (_clips.Count == 0)
            return;
        // Bones are posed with the world's epoch held; it is bumped once, when anything moved.
        var world = _clips[0].World;
        var threads = MultiThreaded && _clips.Count >= ParallelFrom;
        _anyMoved = false;
        world.TransformEpochHeld = true;
        try
        {
            if (OneTreeEach(world))
            {
                // Each reads and writes only its own component and the bones below its own root,
                // so each is advanced whole, on whichever thread, and the poses are the same.
                if (threads)
                {
                    _dt = dt;
                    _chunk = ChunkOf(_clips.Count);
                    WorkerPool.Shared.For((_clips.Count + _chunk - 1) / _chunk, _advanceChunk);
                }
                else
                    AdvanceRange(0, _clips.Count, dt);
            }
            else
                AdvanceSharedTrees(dt, threads);
        }
        finally
        {
            world.TransformEpochHeld = false;
        }
        if (_anyMoved)
            world.TransformEpoch++;
    }

    private void AdvanceRange(int start, int end, float dt)
    {
        var moved = false;
        for (var batch = start; batch < end; batch += ReadAheadBatch)
        {
            var batchEnd = Math.Min(end, batch + ReadAheadBatch);
            for (var i = batch; i < batchEnd; i++)
            {
                var c = _clips[i];
                if (c.System == this && c.IsActiveAndEnabled)
                    c.CheckBones();
            }
            for (var i = batch; i < batchEnd; i++)
            {
                var c = _clips[i];
                if (c.System != this || !c.IsActiveAndEnabled)
                    continue;
                c.Moved = false;
                c.Advance(dt);
                moved |= c.Moved;
            }
        }
        if (moved)
            _anyMoved = true;
    }

    // Clip animations whose bones are checked together before they are advanced: enough for
    // their memory to arrive together, few enough for it to stay close at hand until posed.
    private const int ReadAheadBatch = 16;

    // Clip times and blends are worked out apart (each touches only its own component), then the
    // bones are written one component after another, in order: the same poses either way.
    private void AdvanceSharedTrees(float dt, bool threads)
    {
        _live.Clear();
        foreach (var c in _clips)
        {
            if (c.System == this && c.IsActiveAndEnabled)
                _live.Add(c);
        }
        if (threads)
        {
            _dt = dt;
            _chunk = ChunkOf(_live.Count);
            WorkerPool.Shared.For((_live.Count + _chunk - 1) / _chunk, _prepareChunk);
        }
        else
        {
            foreach (var c in _live)
                c.Prepare(dt);
        }
        foreach (var c in _live)
        {
            c.Moved = false;
            c.Commit();
            if (c.Moved)
                _anyMoved = true;
        }
    }

    // Work for one thread at a time: a few chunks per core, so a busy core holds no one up long.
    private static int ChunkOf(int count) => Math.Max(16, count / (Environment.ProcessorCount * 4));
}
