using Barricade.Engine.Scene;

namespace Barricade.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: the current state, its time, the bool
/// parameters and the state hooks. It advances after the per-frame calls, by game time, so it
/// stands still while the game is paused. A transition leaves the old state (its hooks' exit)
/// before it enters the new one (their enter).
/// </summary>
public sealed class Animator : Component
{
    // A state left and re-entered more often than this in one update is cut short there.
    private const int MaxTransitionsPerUpdate = 8;

    private AnimatorController? _controller;
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimatorState, StateHook[]> _hooks = new();
    private AnimatorState? _current;
    private float _time;
    private bool _entered;
    private AnimatorState? _pending;
    private float _pendingNormalizedTime;

    internal AnimationSystem? System;

    /// <summary>The state machine; setting it starts over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Reset();
        }
    }

    /// <summary>Playback speed of the whole animator.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Plays a state from <paramref name="normalizedTime"/> (its start by default) at the next
    /// update, leaving the current one; an unknown name writes a log line and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            World.Log.Write($"warning: animator on '{Owner.Name}' has no state \"{stateName}\"");
            return;
        }
        _pending = state;
        _pendingNormalizedTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
    }

    /// <summary>Sets a bool parameter; a name the controller lacks gets a warning in the log and changes nothing.</summary>
    public void SetBool(string name, bool value)
    {
        if (_controller is null || !_controller.BoolParameters.ContainsKey(name))
        {
            World.Log.Write($"warning: animator on '{Owner.Name}' has no parameter \"{name}\"");
            return;
        }
        _bools[name] = value;
    }

    /// <summary>A bool parameter's value: the one set, else the controller's default, else false.</summary>
    public bool GetBool(string name) =>
        _bools.TryGetValue(name, out var v) ? v : _controller is not null && _controller.BoolParameters.TryGetValue(name, out v) && v;

    /// <summary>The current state of the (only) layer 0.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layerIndex)
    {
        if (layerIndex != 0)
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "animators have one layer, 0");
        var state = _entered ? _current : _controller?.DefaultState;
        return state is null ? new AnimatorStateInfo("", 0f, 0f, false) : Info(state, _entered ? _time : 0f);
    }

    /// <summary>The hooks of one class attached to this animator's states, in state order.</summary>
    public IEnumerable<T> GetHooks<T>() where T : StateHook
    {
        if (_controller is null)
            yield break;
        foreach (var s in _controller.States)
        {
            foreach (var h in HooksOf(s))
            {
                if (h is T t)
                    yield return t;
            }
        }
    }

    private void Reset()
    {
        _bools.Clear();
        _hooks.Clear();
        _current = null;
        _time = 0f;
        _entered = false;
        _pending = null;
        if (_controller is not null)
        {
            foreach (var (k, v) in _controller.BoolParameters)
                _bools[k] = v;
        }
    }

    private StateHook[] HooksOf(AnimatorState s)
    {
        if (!_hooks.TryGetValue(s, out var hooks))
        {
            hooks = new StateHook[s.HookFactories.Count];
            for (var i = 0; i < hooks.Length; i++)
                hooks[i] = s.HookFactories[i]();
            _hooks[s] = hooks;
        }
        return hooks;
    }

    private static AnimatorStateInfo Info(AnimatorState s, float time) =>
        new(s.Name, s.Length > 0 ? time / s.Length : 1f, s.Length, s.Loop);

    /// <summary>Advances by dt seconds of game time, taking transitions and running hooks.</summary>
    internal void Advance(float dt)
    {
        if (_controller is null || !(dt > 0))
            return;
        if (_pending is not null)
        {
            var target = _pending;
            _pending = null;
            if (_entered && _current is not null)
                Exit(_current);
            Enter(target, _pendingNormalizedTime * target.Length);
        }
        else if (!_entered)
        {
            if (_controller.DefaultState is null)
                return;
            Enter(_controller.DefaultState, 0f);
        }
        var remaining = dt * Speed;
        for (var pass = 0; pass < MaxTransitionsPerUpdate && _current is not null; pass++)
        {
            var state = _current;
            remaining *= state.Speed;
            var (next, need) = NextTransition(state);
            // A hair of tolerance: fifteen frames of 1/60 s end a 0.25 s state, rounding or not.
            if (next is null || need > remaining + 1e-6f)
            {
                _time += remaining;
                return;
            }
            _time += need;
            remaining = state.Speed != 0 ? MathF.Max(0f, remaining - need) / state.Speed : 0f;
            Exit(state);
            if (_current != state || _pending is not null)
                return;
            Enter(next.To, 0f);
            if (_current != next.To)
                return;
        }
    }

    // The transition that fires first and the state time (seconds) until it does.
    private (AnimatorTransition? transition, float need) NextTransition(AnimatorState state)
    {
        AnimatorTransition? best = null;
        var bestNeed = float.PositiveInfinity;
        foreach (var t in state.Transitions)
        {
            if (!ConditionsHold(t))
                continue;
            float need;
            if (!t.HasExitTime)
                need = 0f;
            else
            {
                var len = state.Length;
                var at = t.ExitTime * len;
                if (len <= 0)
                    need = 0f;
                else if (_time <= at)
                    need = at - _time;
                else if (state.Loop)
                {
                    // Looping states meet their exit time once per loop.
                    var loops = MathF.Ceiling((_time - at) / len);
                    need = at + loops * len - _time;
                }
                else
                    need = 0f;
            }
            if (need < bestNeed)
            {
                best = t;
                bestNeed = need;
            }
        }
        return (best, bestNeed);
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (GetBool(c.Parameter) != c.Value)
                return false;
        }
        return true;
    }

    private void Enter(AnimatorState s, float time)
    {
        _current = s;
        _time = time;
        _entered = true;
        var info = Info(s, time);
        foreach (var h in HooksOf(s))
            h.OnStateEnter(this, info, 0);
    }

    private void Exit(AnimatorState s)
    {
        var info = Info(s, _time);
        foreach (var h in HooksOf(s))
            h.OnStateExit(this, info, 0);
    }

    /// <inheritdoc />
    protected override void OnLoad() => World.Animation().Add(this);

    /// <inheritdoc />
    protected override void OnDestroyed() => System?.Remove(this);

    /// <inheritdoc />
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (Animator)source;
        Speed = s.Speed;
        Controller = s._controller;
    }
}
