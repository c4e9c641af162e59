using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Animation;

/// <summary>
/// Legacy clip animation: named clips that move the bones (child objects) of its object. Play
/// switches at once; CrossFade blends from whatever plays towards the new clip over a fade time.
/// Bones no playing clip touches keep their pose; blends that do not add up to a full weight are
/// filled with the pose the bones had when first animated.
/// </summary>
public sealed class ClipAnimation : Component
{
    /// <summary>The fade length of a cross-fade when none is given, in seconds.</summary>
    public const float DefaultFadeLength = 0.3f;

    private readonly List<AnimationClip> _clips = new();
    private readonly List<ClipState> _states = new();
    private readonly List<SceneObject?> _bones = new();
    private readonly List<string> _bonePaths = new();
    private readonly List<(Vector3 position, Quaternion rotation)> _rest = new();
    private Vector4[] _rotSum = [];
    private Vector3[] _posSum = [];
    private float[] _rotWeight = [];
    private float[] _posWeight = [];
    private readonly List<ClipState> _ended = new();
    private bool _posePending;

    internal AnimationSystem? System;

    // Set when Commit moved a bone (read by the system after a pass that holds the epoch).
    internal bool Moved;

    /// <summary>The clip played at first activation when <see cref="PlayAutomatically"/> is set.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            foreach (var s in _states)
            {
                if (s.Enabled)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Adds a clip under its name, replacing a clip of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var i = IndexOf(clip.Name);
        var state = new ClipState(clip, BindCurves(clip));
        if (i >= 0)
        {
            _clips[i] = clip;
            _states[i] = state;
        }
        else
        {
            _clips.Add(clip);
            _states.Add(state);
        }
        Clip ??= clip;
    }

    public bool HasClip(string name) => IndexOf(name) >= 0;

    /// <summary>True while the named clip plays (also while it fades in or out).</summary>
    public bool IsPlaying(string name)
    {
        var i = IndexOf(name);
        return i >= 0 && _states[i].Enabled;
    }

    /// <summary>The named clip's time in seconds (0 for an unknown name).</summary>
    public float GetTime(string name)
    {
        var i = IndexOf(name);
        return i >= 0 ? _states[i].Time : 0f;
    }

    /// <summary>The named clip's blend weight, 0 to 1 (0 for an unknown name).</summary>
    public float GetWeight(string name)
    {
        var i = IndexOf(name);
        return i >= 0 && _states[i].Enabled ? _states[i].Weight : 0f;
    }

    /// <summary>Plays a clip at full weight and stops all others; a clip already playing goes on from where it is.</summary>
    public bool Play(string name)
    {
        var i = IndexOf(name);
        if (i < 0)
            return false;
        for (var k = 0; k < _states.Count; k++)
        {
            if (k != i)
                _states[k].Stop();
        }
        var s = _states[i];
        if (!s.Enabled)
            s.Time = 0f;
        s.Enabled = true;
        s.Weight = s.Target = 1f;
        s.FadeRate = 0f;
        return true;
    }

    /// <summary>Fades the named clip in and all others out over <paramref name="fadeLength"/> seconds.</summary>
    public bool CrossFade(string name, float fadeLength = DefaultFadeLength)
    {
        if (!(fadeLength > 0))
            return Play(name);
        var i = IndexOf(name);
        if (i < 0)
            return false;
        var rate = 1f / fadeLength;
        for (var k = 0; k < _states.Count; k++)
        {
            var s = _states[k];
            if (k == i)
            {
                if (!s.Enabled)
                {
                    s.Time = 0f;
                    s.Weight = 0f;
                    s.Enabled = true;
                }
                s.Target = 1f;
                s.FadeRate = rate;
            }
            else if (s.Enabled)
            {
                s.Target = 0f;
                s.FadeRate = rate;
            }
        }
        return true;
    }

    /// <summary>Stops every clip; the bones keep their current pose.</summary>
    public void Stop()
    {
        foreach (var s in _states)
            s.Stop();
    }

    public void Stop(string name)
    {
        var i = IndexOf(name);
        if (i >= 0)
            _states[i].Stop();
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Name == name)
                return i;
        }
        return -1;
    }

    private int[] BindCurves(AnimationClip clip)
    {
        var map = new int[clip.Curves.Count];
        for (var i = 0; i < map.Length; i++)
        {
            var path = clip.Curves[i].Path;
            var b = _bonePaths.IndexOf(path);
            if (b < 0)
            {
                b = _bonePaths.Count;
                _bonePaths.Add(path);
                _bones.Add(null);
                _rest.Add((Vector3.Zero, Quaternion.Identity));
            }
            map[i] = b;
        }
        if (_rotSum.Length < _bonePaths.Count)
        {
            _rotSum = new Vector4[_bonePaths.Count];
            _posSum = new Vector3[_bonePaths.Count];
            _rotWeight = new float[_bonePaths.Count];
            _posWeight = new float[_bonePaths.Count];
        }
        return map;
    }

    private SceneObject? Bone(int index)
    {
        var bone = _bones[index];
        if (bone is not null && !bone.IsDestroyed)
            return bone;
        bone = Owner;
        foreach (var part in _bonePaths[index].Split('/'))
        {
            bone = bone.FindChild(part);
            if (bone is null)
                break;
        }
        if (bone is not null && _bones[index] is null)
            _rest[index] = (bone.LocalPosition, bone.LocalRotation);
        _bones[index] = bone;
        return bone;
    }

    /// <summary>Advances every playing clip by dt seconds and poses the bones.</summary>
    internal void Advance(float dt)
    {
        Prepare(dt);
        Commit();
    }

    // First half of a frame: clip times, weights and the blended pose, touching nothing but this
    // component, so many can run at once. The bones are written by Commit.
    internal void Prepare(float dt)
    {
        var any = false;
        foreach (var s in _states)
        {
            if (!s.Enabled)
                continue;
            s.Time += dt;
            if (s.FadeRate > 0)
            {
                var step = s.FadeRate * dt;
                s.Weight = s.Weight < s.Target ? MathF.Min(s.Target, s.Weight + step) : MathF.Max(s.Target, s.Weight - step);
                if (s.Weight == s.Target)
                    s.FadeRate = 0f;
            }
            if (s.Target <= 0 && s.Weight <= 0)
            {
                s.Stop();
                continue;
            }
            if (s.Clip.WrapMode == WrapMode.Once && s.Time >= s.Clip.Length)
            {
                // Its last pose is written before the blend of the others (Commit).
                _ended.Add(s);
                s.Stop();
                continue;
            }
            any = true;
        }
        _posePending = any;
        if (any && _ended.Count == 0)
            Accumulate();
    }

    // Second half: writes the bones, one component at a time.
    internal void Commit()
    {
        if (_ended.Count > 0)
        {
            // A clip that ended this frame: its last pose first, then the blend, as they share the sums.
            foreach (var s in _ended)
                Sample(s, s.Clip.Length);
            _ended.Clear();
            if (_posePending)
                Accumulate();
        }
        if (_posePending)
            Apply();
        _posePending = false;
    }

    private void Sample(ClipState s, float time)
    {
        Array.Clear(_rotWeight);
        Array.Clear(_posWeight);
        Accumulate(s, time, 1f);
        Apply();
    }

    private void Accumulate()
    {
        var n = _bonePaths.Count;
        Array.Clear(_rotWeight, 0, n);
        Array.Clear(_posWeight, 0, n);
        foreach (var s in _states)
        {
            if (s.Enabled && s.Weight > 0)
                Accumulate(s, s.Clip.WrapMode == WrapMode.Loop ? s.Time % s.Clip.Length : MathF.Min(s.Time, s.Clip.Length), s.Weight);
        }
    }

    private void Accumulate(ClipState s, float time, float weight)
    {
        var curves = s.Clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var b = s.Bones[i];
            var c = curves[i];
            if (c.HasRotation)
            {
                var q = c.SampleRotation(time, ref s.RotationHints[i]);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                // Keep every rotation in the same hemisphere so the weighted sum blends the short way.
                if (_rotWeight[b] > 0 && Vector4.Dot(v, _rotSum[b]) < 0)
                    v = -v;
                _rotSum[b] = _rotWeight[b] > 0 ? _rotSum[b] + v * weight : v * weight;
                _rotWeight[b] += weight;
            }
            if (c.HasPosition)
            {
                var p = c.SamplePosition(time, ref s.PositionHints[i]) * weight;
                _posSum[b] = _posWeight[b] > 0 ? _posSum[b] + p : p;
                _posWeight[b] += weight;
            }
        }
    }

    private void Apply()
    {
        for (var b = 0; b < _bonePaths.Count; b++)
        {
            var rw = _rotWeight[b];
            var pw = _posWeight[b];
            if (rw <= 0 && pw <= 0)
                continue;
            var bone = Bone(b);
            if (bone is null)
                continue;
            var rest = _rest[b];
            var rotation = bone.LocalRotation;
            if (rw > 0)
            {
                var sum = _rotSum[b];
                if (rw < 1f)
                {
                    var r = new Vector4(rest.rotation.X, rest.rotation.Y, rest.rotation.Z, rest.rotation.W);
                    if (Vector4.Dot(r, sum) < 0)
                        r = -r;
                    sum += r * (1f - rw);
                }
                rotation = Quaternion.Normalize(new Quaternion(sum.X, sum.Y, sum.Z, sum.W));
            }
            var position = bone.LocalPosition;
            if (pw > 0)
            {
                position = _posSum[b];
                if (pw < 1f)
                    position += rest.position * (1f - pw);
                else
                    position /= pw;
            }
            Moved |= bone.SetLocalPose(position, rotation);
        }
    }

    protected override void OnLoad() => World.Animation().Add(this);

    protected override void OnStart()
    {
        if (PlayAutomatically && Clip is not null && HasClip(Clip.Name))
            Play(Clip.Name);
    }

    protected override void OnDestroyed() => System?.Remove(this);

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (ClipAnimation)source;
        PlayAutomatically = s.PlayAutomatically;
        foreach (var clip in s._clips)
            AddClip(clip);
        Clip = s.Clip;
    }

    private sealed class ClipState(AnimationClip clip, int[] bones)
    {
        public readonly AnimationClip Clip = clip;
        public readonly int[] Bones = bones;
        public readonly int[] RotationHints = new int[bones.Length];
        public readonly int[] PositionHints = new int[bones.Length];
        public float Time;
        public float Weight;
        public float Target;
        public float FadeRate;
        public bool Enabled;

        public void Stop()
        {
            Enabled = false;
            Weight = Target = FadeRate = 0f;
            Time = 0f;
        }
    }
}
