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
    private bool _compact;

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
        n = _clips.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _clips[i];
            if (c.System == this && c.IsActiveAndEnabled)
                c.Advance(dt);
        }
    }
}
