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
    // The clips' playing states, in the order of the clips, in one array: a crowd walks them all every frame.
    // The arrays stay through a pooled copy's reuse: its clips come back in the same slots and
    // take their bindings again (CopyFrom finds the bones anew).
    [KeptOnReuse]
    private ClipState[] _states = [];
    private int _count;
    private readonly List<string> _bonePaths = new();
    [KeptOnReuse]
    private SceneObject?[] _bones = [];
    [KeptOnReuse]
    private Vector3[] _restPositions = [];
    [KeptOnReuse]
    private Quaternion[] _restRotations = [];
    [KeptOnReuse]
    private Vector4[] _rotSum = [];
    [KeptOnReuse]
    private Vector3[] _posSum = [];
    [KeptOnReuse]
    private float[] _rotWeight = [];
    [KeptOnReuse]
    private float[] _posWeight = [];
    private int _ended;
    private bool _posePending;

    // The clip the last cross-fade went to and its fade speed, until anything else changes what
    // plays or the clip stops: asking again for it (the pursuit does, every frame) then has
    // nothing left to do, and reads nothing but this.
    private int _fadeTo = -1;
    private float _fadeRate;

    // The name last looked up and its clip; names are asked for as the same string again and
    // again, and a clip keeps its place once added.
    private string? _lastName;
    private int _lastIndex;

    internal AnimationSystem? System;

    // Set when Commit moved a bone (read by the system after a pass that holds the epoch).
    internal bool Moved;

    /// <summary>The clip played at first activation when <see cref="PlayAutomatically"/> is set.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Whether <see cref="Clip"/> starts by itself at first activation.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The clips this player knows, in the order added.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>True while any clip plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            for (var k = 0; k < _count; k++)
            {
                if (_states[k].Enabled)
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
        // The binding this slot had in a pooled copy's last life, if it was for this clip.
        var old = i < 0 && _count < _states.Length && _states[_count].Bind is { } last && last.Clip == clip ? last : null;
        var map = BindCurves(clip, old?.Bones);
        var state = new ClipState(old is not null && ReferenceEquals(map, old.Bones) ? old.Reset() : new ClipBinding(clip, map));
        if (i >= 0)
            _clips[i] = clip;
        else
        {
            i = _count++;
            _clips.Add(clip);
            if (_states.Length < _count)
                Array.Resize(ref _states, Math.Max(4, _states.Length * 2));
        }
        _states[i] = state;
        _fadeTo = -1;
        Clip ??= clip;
    }

    /// <summary>Whether a clip of that name was added.</summary>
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
        _fadeTo = -1;
        for (var k = 0; k < _count; k++)
        {
            if (k != i)
                _states[k].Stop();
        }
        ref var s = ref _states[i];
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
        // The same fade again: the clip still fades in (or plays) at this speed and every other
        // playing clip still fades out at it, so the loop below would write what is there.
        if (i == _fadeTo && rate == _fadeRate)
            return true;
        for (var k = 0; k < _count; k++)
        {
            ref var s = ref _states[k];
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
        _fadeTo = i;
        _fadeRate = rate;
        return true;
    }

    /// <summary>Stops every clip; the bones keep their current pose.</summary>
    public void Stop()
    {
        _fadeTo = -1;
        for (var k = 0; k < _count; k++)
            _states[k].Stop();
    }

    /// <summary>Stops one clip (an unknown name is ignored); the bones keep their pose.</summary>
    public void Stop(string name)
    {
        var i = IndexOf(name);
        if (i < 0)
            return;
        _fadeTo = -1;
        _states[i].Stop();
    }

    private int IndexOf(string name)
    {
        if (ReferenceEquals(name, _lastName))
            return _lastIndex;
        for (var i = 0; i < _clips.Count; i++)
        {
            if (_clips[i].Name == name)
            {
                _lastName = name;
                _lastIndex = i;
                return i;
            }
        }
        return -1;
    }

    // The clip's curves' bone indices (paths new here are added); `same` itself when it already
    // holds them (a pooled copy adding its clips again).
    private int[] BindCurves(AnimationClip clip, int[]? same = null)
    {
        var curves = clip.CurveSpan;
        if (same is not null && same.Length != curves.Length)
            same = null;
        var map = same is null ? new int[curves.Length] : null;
        for (var i = 0; i < curves.Length; i++)
        {
            var path = curves[i].Path;
            var b = _bonePaths.IndexOf(path);
            if (b < 0)
            {
                b = _bonePaths.Count;
                _bonePaths.Add(path);
            }
            if (map is null && same![i] != b)
                map = same[..i];
            if (map is not null)
            {
                if (map.Length < curves.Length)
                    Array.Resize(ref map, curves.Length);
                map[i] = b;
            }
        }
        map ??= same!;
        var n = _bonePaths.Count;
        if (_bones.Length < n)
        {
            Array.Resize(ref _bones, n);
            Array.Resize(ref _restPositions, n);
            Array.Resize(ref _restRotations, n);
            _rotSum = new Vector4[n];
            _posSum = new Vector3[n];
            _rotWeight = new float[n];
            _posWeight = new float[n];
        }
        return map;
    }

    private SceneObject? Bone(int index)
    {
        var bone = _bones[index];
        return bone is not null && !bone.IsDestroyed ? bone : FindBone(index);
    }

    // Finds a bone not found yet or destroyed since; its pose when first found is its rest.
    private SceneObject? FindBone(int index)
    {
        var first = _bones[index] is null;
        var bone = Follow(Owner, _bonePaths[index]);
        if (bone is not null && first)
        {
            _restPositions[index] = bone.LocalPosition;
            _restRotations[index] = bone.LocalRotation;
        }
        _bones[index] = bone;
        return bone;
    }

    // The object at a path of child names ("a/b/c") below the object, or null; without splitting
    // the path (every pooled copy's life finds its bones anew).
    private static SceneObject? Follow(SceneObject from, string path)
    {
        if (!path.Contains('/'))
            return from.FindChild(path);
        SceneObject? at = from;
        var rest = path.AsSpan();
        while (at is not null)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            var children = at.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].Name.AsSpan().SequenceEqual(part))
                {
                    next = children[i];
                    break;
                }
            }
            at = next;
            if (slash < 0)
                break;
            rest = rest[(slash + 1)..];
        }
        return at;
    }

    /// <summary>
    /// Finds the bones of the playing clips again where they are gone. The system calls it for a
    /// batch of clip animations before advancing them, so that reaching all their bones in memory
    /// overlaps instead of coming as one wait after another while they are posed.
    /// </summary>
    internal void CheckBones()
    {
        for (var k = 0; k < _count; k++)
        {
            if (!_states[k].Enabled)
                continue;
            var bind = _states[k].Bind;
            var curveBones = bind.CurveBones;
            for (var i = 0; i < curveBones.Length; i++)
            {
                var bone = curveBones[i];
                if (bone is null || bone.IsDestroyed)
                    curveBones[i] = Bone(bind.Bones[i]);
            }
        }
    }

    /// <summary>Advances every playing clip by dt seconds and poses the bones.</summary>
    internal void Advance(float dt)
    {
        // One clip alone at full weight (a figure walking): its samples are the pose, so they go
        // straight to the bones, as the blend below would write them.
        var only = AdvanceStates(dt);
        if (only >= 0)
            Rebind(ref _states[only]);
        if (only >= 0 && _ended == 0 && _states[only].InBoneOrder)
        {
            ref var s = ref _states[only];
            Pose(ref s, PlayTime(in s));
            _posePending = false;
            return;
        }
        _posePending = only != NoClip;
        if (_posePending && _ended == 0)
            Accumulate();
        Commit();
    }

    // First half of a frame: clip times, weights and the blended pose, touching nothing but this
    // component, so many can run at once. The bones are written by Commit.
    internal void Prepare(float dt)
    {
        _posePending = AdvanceStates(dt) != NoClip;
        if (_posePending && _ended == 0)
            Accumulate();
    }

    private const int NoClip = -1;
    private const int SeveralClips = -2;

    // Clip times and weights. Returns the clip that alone poses the bones at full weight, else
    // NoClip when nothing plays or SeveralClips.
    private int AdvanceStates(float dt)
    {
        var any = false;
        var lone = NoClip;
        for (var k = 0; k < _count; k++)
        {
            ref var s = ref _states[k];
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
                StopState(k);
                continue;
            }
            if (s.Clip.WrapMode == WrapMode.Once && s.Time >= s.Clip.Length)
            {
                // Its last pose is written before the blend of the others (Commit).
                s.Ended = true;
                _ended++;
                StopState(k);
                continue;
            }
            any = true;
            if (s.Weight > 0)
                lone = lone == NoClip && s.Weight == 1f ? k : SeveralClips;
        }
        return !any ? NoClip : lone >= 0 ? lone : SeveralClips;
    }

    private void StopState(int k)
    {
        _states[k].Stop();
        if (k == _fadeTo)
            _fadeTo = -1;
    }

    // Second half: writes the bones, one component at a time.
    internal void Commit()
    {
        if (_ended > 0)
        {
            // A clip that ended this frame: its last pose first, then the blend, as they share the sums.
            for (var k = 0; k < _count; k++)
            {
                ref var s = ref _states[k];
                if (!s.Ended)
                    continue;
                s.Ended = false;
                Sample(ref s, s.Clip.Length);
            }
            _ended = 0;
            if (_posePending)
                Accumulate();
        }
        if (_posePending)
            Apply();
        _posePending = false;
    }

    // Curves added to a clip after it was added here are matched to bones too.
    private void Rebind(ref ClipState s)
    {
        if (s.Bones.Length != s.Clip.CurveSpan.Length)
            s.Bind = new ClipBinding(s.Clip, BindCurves(s.Clip));
    }

    private static float PlayTime(in ClipState s) =>
        s.Clip.WrapMode == WrapMode.Loop ? s.Time % s.Clip.Length : MathF.Min(s.Time, s.Clip.Length);

    // One clip's pose at a time, written to the bones in their order: what Accumulate and Apply
    // make of a lone clip at full weight (a sum of one sample at weight 1 is the sample).
    private void Pose(ref ClipState s, float time)
    {
        var clip = s.Clip;
        var curves = clip.CurveSpan;
        var shared = clip.SharedKeyTimes;
        var place = Place(ref s, time, curves.Length);
        var bones = s.Bones;
        var curveBones = s.Bind.CurveBones;
        // Sampled a block at a time first, then written in a loop of little else, so that
        // reaching the bones in memory overlaps instead of waiting for each bone in turn.
        Span<Quaternion> rotations = stackalloc Quaternion[PoseBlock];
        Span<Vector3> positions = stackalloc Vector3[PoseBlock];
        var moved = false;
        for (var start = 0; start < curves.Length; start += PoseBlock)
        {
            var count = Math.Min(PoseBlock, curves.Length - start);
            for (var j = 0; j < count; j++)
            {
                var i = start + j;
                var c = curves[i];
                if (c.HasRotation)
                    rotations[j] = Quaternion.Normalize(shared is null ? c.SampleRotation(time, ref s.Bind.RotationHints![i]) : c.RotationAt(place));
                if (c.HasPosition)
                    positions[j] = shared is null ? c.SamplePosition(time, ref s.Bind.PositionHints![i]) : c.PositionAt(place);
            }
            for (var j = 0; j < count; j++)
            {
                var i = start + j;
                var bone = curveBones[i];
                if (bone is null || bone.IsDestroyed)
                {
                    bone = curveBones[i] = Bone(bones[i]);
                    if (bone is null)
                        continue;
                }
                var c = curves[i];
                moved |= bone.SetLocalPoseEpochHeld(
                    c.HasPosition ? positions[j] : bone.LocalPosition,
                    c.HasRotation ? rotations[j] : bone.LocalRotation);
            }
        }
        Moved |= moved;
    }

    private const int PoseBlock = 32;

    // Clips keyed at the same times on every curve (baked skeleton clips are) are placed once for all
    // curves; other clips keep a search hint per curve.
    private static KeyPlace Place(ref ClipState s, float time, int curveCount)
    {
        if (s.Clip.SharedKeyTimes is { } shared)
            return BoneCurve.Locate(shared, time, ref s.Bind.Hint);
        s.Bind.RotationHints ??= new int[curveCount];
        s.Bind.PositionHints ??= new int[curveCount];
        return default;
    }

    private void Sample(ref ClipState s, float time)
    {
        Array.Clear(_rotWeight);
        Array.Clear(_posWeight);
        Accumulate(ref s, time, 1f);
        Apply();
    }

    private void Accumulate()
    {
        var n = _bonePaths.Count;
        Array.Clear(_rotWeight, 0, n);
        Array.Clear(_posWeight, 0, n);
        for (var k = 0; k < _count; k++)
        {
            ref var s = ref _states[k];
            if (s.Enabled && s.Weight > 0)
                Accumulate(ref s, PlayTime(in s), s.Weight);
        }
    }

    private void Accumulate(ref ClipState s, float time, float weight)
    {
        Rebind(ref s);
        var clip = s.Clip;
        var curves = clip.CurveSpan;
        var shared = clip.SharedKeyTimes;
        var place = Place(ref s, time, curves.Length);
        var bones = s.Bones;
        for (var i = 0; i < curves.Length; i++)
        {
            var b = bones[i];
            var c = curves[i];
            if (c.HasRotation)
            {
                var q = shared is null ? c.SampleRotation(time, ref s.Bind.RotationHints![i]) : c.RotationAt(place);
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                // Keep every rotation in the same hemisphere so the weighted sum blends the short way.
                if (_rotWeight[b] > 0 && Vector4.Dot(v, _rotSum[b]) < 0)
                    v = -v;
                _rotSum[b] = _rotWeight[b] > 0 ? _rotSum[b] + v * weight : v * weight;
                _rotWeight[b] += weight;
            }
            if (c.HasPosition)
            {
                var p = (shared is null ? c.SamplePosition(time, ref s.Bind.PositionHints![i]) : c.PositionAt(place)) * weight;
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
            var rotation = bone.LocalRotation;
            if (rw > 0)
            {
                var sum = _rotSum[b];
                if (rw < 1f)
                {
                    var rest = _restRotations[b];
                    var r = new Vector4(rest.X, rest.Y, rest.Z, rest.W);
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
                    position += _restPositions[b] * (1f - pw);
                else if (pw != 1f)
                    position /= pw;
            }
            Moved |= bone.SetLocalPoseEpochHeld(position, rotation);
        }
    }

    /// <inheritdoc />
    protected override void OnLoad() => World.Animation().Add(this);

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (PlayAutomatically && Clip is not null && HasClip(Clip.Name))
            Play(Clip.Name);
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => System?.Remove(this);

    /// <inheritdoc />
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (ClipAnimation)source;
        // Bones kept from a pooled copy's last life are found again, with their rest poses.
        Array.Clear(_bones);
        PlayAutomatically = s.PlayAutomatically;
        foreach (var clip in s._clips)
            AddClip(clip);
        Clip = s.Clip;
    }

    // A clip's playing state: the numbers every frame walks for every clip, kept small so a
    // figure's three fit in few cache lines; how the clip meets the bones is apart (ClipBinding).
    private struct ClipState(ClipBinding bind)
    {
        public ClipBinding Bind = bind;
        public float Time;
        public float Weight;
        public float Target;
        public float FadeRate;
        public bool Enabled;
        // Stopped this frame at the end of a clip that plays once; its last pose is still to be written.
        public bool Ended;

        public readonly AnimationClip Clip => Bind.Clip;

        public readonly int[] Bones => Bind.Bones;

        public readonly bool InBoneOrder => Bind.InBoneOrder;

        public void Stop()
        {
            Enabled = false;
            Weight = Target = FadeRate = 0f;
            Time = 0f;
        }
    }

    // A clip's curves matched to the component's bones, and where its sampling left off.
    private sealed class ClipBinding(AnimationClip clip, int[] bones)
    {
        public readonly AnimationClip Clip = clip;
        // The bone of each curve, by the component's bone index and as the object.
        public readonly int[] Bones = bones;
        public readonly SceneObject?[] CurveBones = new SceneObject?[bones.Length];
        // Its curves' bones come in rising order, as the blend writes them.
        public readonly bool InBoneOrder = Rising(bones);
        // The key found last on the times all curves share.
        public int Hint;
        // Keys found last per curve, for clips whose curves are keyed at different times.
        public int[]? RotationHints;
        public int[]? PositionHints;

        // As new again, for the same clip and bones (a pooled copy's next life).
        public ClipBinding Reset()
        {
            Array.Clear(CurveBones);
            Hint = 0;
            if (RotationHints is not null)
                Array.Clear(RotationHints);
            if (PositionHints is not null)
                Array.Clear(PositionHints);
            return this;
        }

        private static bool Rising(int[] bones)
        {
            for (var i = 1; i < bones.Length; i++)
            {
                if (bones[i] <= bones[i - 1])
                    return false;
            }
            return true;
        }
    }
}
