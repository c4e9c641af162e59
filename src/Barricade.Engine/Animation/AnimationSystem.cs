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
    private bool _compact;

    // Below this many clip animations threads cost more than they save.
    private const int ParallelFrom = 256;

    /// <summary>
    /// Works out clip poses on worker threads (bones are still written on the calling thread).
    /// The poses do not depend on it; on by default.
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
    private bool OneTreeEach()
    {
        _roots.Clear();
        foreach (var c in _live)
        {
            if (!_roots.Add(c.Owner.Root))
                return false;
        }
        return true;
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
        _live.Clear();
        foreach (var c in _clips)
        {
            if (c.System == this && c.IsActiveAndEnabled)
                _live.Add(c);
        }
        // Clip times and blends are worked out apart (each touches only its own component), then
        // the bones are written one component after another, in order: the same poses either way.
        if (MultiThreaded && _live.Count >= ParallelFrom)
            Parallel.For(0, _live.Count, i => _live[i].Prepare(dt));
        else
        {
            foreach (var c in _live)
                c.Prepare(dt);
        }
        if (_live.Count == 0)
            return;
        if (MultiThreaded && _live.Count >= ParallelFrom && OneTreeEach())
        {
            // Each writes only bones below its own root; the epoch is bumped once for them all.
            var world = _live[0].World;
            world.TransformEpochHeld = true;
            try
            {
                Parallel.For(0, _live.Count, i =>
                {
                    var c = _live[i];
                    c.Moved = false;
                    c.Commit();
                });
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
        }
        else
        {
            foreach (var c in _live)
                c.Commit();
        }
    }
}
