using Barricade.Engine.Scene;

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
    private readonly HashSet<SceneObject> _roots = new(ReferenceEqualityComparer.Instance);
    private bool _oneTreeEach;
    private bool _treesKnown;
    private bool _compact;

    // Below this many clip animations threads cost more than they save.
    private const int ParallelFrom = 256;

    /// <summary>
    /// Works out clip poses on worker threads (and writes the bones there too when no two clip
    /// animations share a tree). The poses do not depend on it; on by default.
    /// </summary>
    public bool MultiThreaded { get; set; } = true;

    public int AnimatorCount => _animators.Count;

    public int ClipAnimationCount => _clips.Count;

    internal void Add(Animator a)
    {
        if (a.System is not null)
            return;
        a.System = this;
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
        c.System = this;
        _clips.Add(c);
    }

    internal void Remove(ClipAnimation c)
    {
        c.System = null;
        _compact = true;
    }

    // True when no two live clip animations share a tree, so their bones can be written at once.
    // The answer is kept while the same clip animations stay live under the same roots.
    private bool OneTreeEach()
    {
        if (_treesKnown)
            return _oneTreeEach;
        _treesKnown = true;
        _roots.Clear();
        _oneTreeEach = true;
        foreach (var c in _live)
        {
            if (!_roots.Add(c.LiveRoot!))
            {
                _oneTreeEach = false;
                break;
            }
        }
        _roots.Clear();
        return _oneTreeEach;
    }

    void IEngineSystem.Animate(float dt) => Advance(dt);

    /// <summary>Advances everything by dt seconds of game time.</summary>
    public void Advance(float dt)
    {
        if (_compact)
        {
            _animators.RemoveAll(static a => a.System is null);
            _clips.RemoveAll(static c => c.System is null);
            _compact = false;
        }
        if (!(dt > 0))
            return;
        // Hooks may add animators; those start with the next frame.
        var n = _animators.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a.System == this && a.IsActiveAndEnabled)
                a.Advance(dt);
        }
        if (CollectLive())
            _treesKnown = false;
        if (_live.Count == 0)
            return;
        var threads = MultiThreaded && _live.Count >= ParallelFrom;
        var world = _live[0].World;
        if (OneTreeEach())
        {
            // Each reads and writes only its own component and the bones below its own root, so
            // each is advanced whole, on whichever thread; the epoch is bumped once for them all.
            world.TransformEpochHeld = true;
            try
            {
                if (threads)
                {
                    var chunk = ChunkOf(_live.Count);
                    Parallel.For(0, (_live.Count + chunk - 1) / chunk, k => AdvanceRange(k * chunk, Math.Min(_live.Count, (k + 1) * chunk), dt));
                }
                else
                    AdvanceRange(0, _live.Count, dt);
            }
            finally
            {
                world.TransformEpochHeld = false;
            }
            foreach (var c in _live)
            {
                if (c.Moved)
                {
                    world.TransformEpoch++;
                    break;
                }
            }
            return;
        }
        // Clip times and blends are worked out apart (each touches only its own component), then
        // the bones are written one component after another, in order: the same poses either way.
        if (threads)
        {
            var chunk = ChunkOf(_live.Count);
            Parallel.For(0, (_live.Count + chunk - 1) / chunk, k =>
            {
                var end = Math.Min(_live.Count, (k + 1) * chunk);
                for (var i = k * chunk; i < end; i++)
                    _live[i].Prepare(dt);
            });
        }
        else
        {
            foreach (var c in _live)
                c.Prepare(dt);
        }
        foreach (var c in _live)
            c.Commit();
    }

    private void AdvanceRange(int start, int end, float dt)
    {
        for (var i = start; i < end; i++)
        {
            var c = _live[i];
            c.Moved = false;
            c.Advance(dt);
        }
    }

    // The clip animations that play this frame, in order; true when they or their roots are not
    // the ones of the last frame.
    private bool CollectLive()
    {
        var changed = false;
        var count = 0;
        foreach (var c in _clips)
        {
            if (c.System != this || !c.IsActiveAndEnabled)
                continue;
            var root = c.Owner.Root;
            if (count >= _live.Count)
            {
                _live.Add(c);
                changed = true;
            }
            else if (_live[count] != c)
            {
                _live[count] = c;
                changed = true;
            }
            if (c.LiveRoot != root)
            {
                c.LiveRoot = root;
                changed = true;
            }
            count++;
        }
        if (count < _live.Count)
        {
            _live.RemoveRange(count, _live.Count - count);
            changed = true;
        }
        return changed;
    }

    // Work for one thread at a time: a few chunks per core, so a busy core holds no one up long.
    private static int ChunkOf(int count) => Math.Max(16, count / (Environment.ProcessorCount * 4));
}
