/*
 * Carries the voices forward one block at a time and, when mixing, writes the limited sum as
 * interleaved stereo. ProcessBlock first lets Refresh recompute gain targets if something marked
 * them dirty, then moves the current gains towards them and hands each voice to MixInto or Skip. A
 * voice that reports its end goes to Retire, which marks the targets dirty again for the next
 * block. Callers hold the mixer's lock throughout, and a mixing block must fit the 256-frame mix
 * buffers.
 */
namespace Barricade.Engine.Audio;

public sealed partial class AudioMixer
{
    // A comparison, not a comparer: sorting with a comparer makes a delegate every time.
    private static readonly Comparison<MixVoice> LoudestFirst = static (a, b) =>
    {
        var c = b.Loudness.CompareTo(a.Loudness);
        // Loudness ties are common: voices at distances 1 and 2 both get full gain, so the nearer
        // ranks first. The id settles the rest, because List.Sort does not keep equal items in
        // order.
        if (c == 0)
            c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };

    // One block: gains move linearly from their values at its start to those at its end.
    private void ProcessBlock(Span<float> output, int n, bool mix)
    {
        if (_dirty)
            Refresh();
        // The largest gain change allowed in this block: 256 / (0.02 * 44100) is about 0.29, so a
        // full 0 to 1 change spreads over four blocks.
        var slew = n / (GainSlewSeconds * SampleRate);
        var master0 = _masterNow;
        var master1 = _masterNow = MoveTowards(_masterNow, _master, slew);
        var effects0 = _effectsNow;
        var effects1 = _effectsNow = MoveTowards(_effectsNow, _effects, slew);
        var duckTarget = _ducking ? DuckLevel : 1f;
        // Scaled by the duck's depth, so the whole drop from 1 to 0.3 takes the attack time and
        // the whole way back the slower release time.
        var duckRate = (1f - DuckLevel) * n / ((duckTarget < _duckNow ? DuckAttackSeconds : DuckReleaseSeconds) * SampleRate);
        var music0 = _musicNow * _duckNow;
        _musicNow = MoveTowards(_musicNow, _music, slew);
        _duckNow = MoveTowards(_duckNow, duckTarget, duckRate);
        var music1 = _musicNow * _duckNow;
        var groupStep = n / (GroupFadeSeconds * SampleRate);

        if (mix)
        {
            Array.Clear(_mixL, 0, n);
            Array.Clear(_mixR, 0, n);
        }
        // Runs backwards because Retire moves the last voice into the freed slot; that voice has
        // already been handled in this block, so none is skipped or advanced twice.
        for (var k = _voices.Count - 1; k >= 0; k--)
        {
            var v = _voices[k];
            var music = v.Clip.Bus == AudioBus.Music;
            var bus0 = music ? music0 : effects0;
            var bus1 = music ? music1 : effects1;
            var aud0 = v.Aud;
            var aud1 = v.Aud = MoveTowards(v.Aud, v.AudTarget, groupStep);
            var l0 = v.CurL;
            var r0 = v.CurR;
            var l1 = v.CurL = MoveTowards(v.CurL, v.TargetL, slew);
            var r1 = v.CurR = MoveTowards(v.CurR, v.TargetR, slew);
            var gl0 = l0 * aud0 * bus0;
            var gr0 = r0 * aud0 * bus0;
            var gl1 = l1 * aud1 * bus1;
            var gr1 = r1 * aud1 * bus1;
            // Both ends of the block count, so a voice fading to or from zero is still mixed
            // through its ramp.
            var heard = gl0 > 0f || gr0 > 0f || gl1 > 0f || gr1 > 0f;
            var ended = mix && heard ? MixInto(v, n, gl0, gl1, gr0, gr1) : Skip(v, n);
            if (ended)
                Retire(k, v);
        }
        if (!mix)
            return;

        var inv = 1f / n;
        var g0 = master0 * Headroom;
        var dg = (master1 - master0) * Headroom;
        for (var i = 0; i < n; i++)
        {
            var g = g0 + dg * (i * inv);
            _mixL[i] *= g;
            _mixR[i] *= g;
        }
        _limiter.Process(_mixL.AsSpan(0, n), _mixR.AsSpan(0, n), Ceiling);
        for (var i = 0; i < n; i++)
        {
            output[2 * i] = _mixL[i];
            output[2 * i + 1] = _mixR[i];
        }
    }

    // Adds a voice into the block; true when it ended (its fade reached silence or a one-shot its end).
    private bool MixInto(MixVoice v, int n, float gl0, float gl1, float gr0, float gr1)
    {
        var s = v.Samples;
        var length = s.Length;
        var pos = v.Pos;
        var step = v.Step;
        var env = v.Env;
        var envStep = v.EnvStep;
        var loop = v.Loop;
        var inv = 1f / n;
        var dl = gl1 - gl0;
        var dr = gr1 - gr0;
        var ended = false;
        for (var i = 0; i < n; i++)
        {
            var idx = (int)pos;
            var frac = (float)(pos - idx);
            var a = s[idx];
            // The neighbour for linear interpolation wraps to the first sample in a loop and is
            // silence after a one-shot. In a loop of 4 samples, position 3.25 gives 0.75 * s[3] +
            // 0.25 * s[0].
            var b = idx + 1 < length ? s[idx + 1] : loop ? s[0] : 0f;
            var x = (a + (b - a) * frac) * env;
            var t = i * inv;
            _mixL[i] += x * (gl0 + dl * t);
            _mixR[i] += x * (gr0 + dr * t);
            if (envStep != 0f)
            {
                env += envStep;
                if (env >= 1f)
                {
                    env = 1f;
                    envStep = 0f;
                }
                else if (env <= 0f)
                {
                    ended = true;
                    break;
                }
            }
            pos += step;
            if (pos >= length)
            {
                if (!loop)
                {
                    ended = true;
                    break;
                }
                pos -= length;
                // One subtraction falls short when the step exceeds the clip: length 3, position 2
                // and step 8 give 10, then 7, then 1. The index above relies on the position
                // staying below the length.
                if (pos >= length)
                    pos %= length;
            }
        }
        v.Pos = pos;
        v.Env = env;
        v.EnvStep = envStep;
        return ended;
    }

    // Moves a voice that is not heard in this block on by the block, as if it had been mixed.
    private static bool Skip(MixVoice v, int n)
    {
        if (v.EnvStep < 0f)
        {
            v.Env += v.EnvStep * n;
            if (v.Env <= 0f)
                return true;
        }
        else if (v.EnvStep > 0f)
        {
            v.Env = Math.Min(1f, v.Env + v.EnvStep * n);
            if (v.Env >= 1f)
                v.EnvStep = 0f;
        }
        v.Pos += v.Step * n;
        var length = v.Samples.Length;
        if (v.Pos < length)
            return false;
        if (!v.Loop)
            return true;
        v.Pos %= length;
        return false;
    }

    /// <summary>
    /// Stop has already taken a stopping voice out of _playing, so only one that ran out is removed
    /// here. Dropping the clip and samples keeps the pooled voice from holding them in memory, and
    /// the dirty flag lets a capped voice take the freed place.
    /// </summary>
    private void Retire(int index, MixVoice v)
    {
        var last = _voices.Count - 1;
        _voices[index] = _voices[last];
        _voices.RemoveAt(last);
        if (!v.Stopping)
            _playing.TryRemove(v.Id, out _);
        v.Clip = null!;
        v.Samples = [];
        _spare.Push(v);
        _dirty = true;
    }

    // Works out every voice's gains from the listener, the caps of the voice groups and the duck.
    private void Refresh()
    {
        _dirty = false;
        _ducking = false;
        foreach (var v in _voices)
        {
            var (volume, side) = Spatialize(v.Volume, v.Position, _listener, _listenerRight, out var distance);
            var (left, right) = PanGains(side);
            v.TargetL = volume * left;
            v.TargetR = volume * right;
            v.Loudness = volume;
            v.Distance = distance;
            if (v.CurL < 0f)
            {
                // A new voice starts at its place at once: no slide in from silence or the centre.
                v.CurL = v.TargetL;
                v.CurR = v.TargetR;
            }
            // Stopping voices neither duck the music nor use up a place in their group, so both
            // are released as soon as the fade-out begins.
            if (v.Stopping)
                continue;
            v.AudTarget = 1f;
            if (v.Clip.DucksMusic)
                _ducking = true;
        }
        foreach (var (group, limit) in _limits)
        {
            _ranked.Clear();
            foreach (var v in _voices)
            {
                if (!v.Stopping && v.Clip.VoiceGroup == group)
                    _ranked.Add(v);
            }
            if (_ranked.Count <= limit)
                continue;
            // With a limit of 2 and loudness 0.9, 0.5 and 0.2, the third voice gets target 0 and
            // the others keep the 1 set above.
            _ranked.Sort(LoudestFirst);
            for (var i = limit; i < _ranked.Count; i++)
                _ranked[i].AudTarget = 0f;
        }
        // A negative share means none has been set yet. This waits until the caps are applied, so
        // a new voice over the limit starts at 0 instead of being heard while it fades.
        foreach (var v in _voices)
        {
            if (v.Aud < 0f)
                v.Aud = v.AudTarget;
        }
        _ranked.Clear();
    }

    /// <summary>
    /// Stops exactly at the target, never past it, provided maxStep is not negative: from 0.9 to 1
    /// with step 0.29 gives 1.
    /// </summary>
    private static float MoveTowards(float from, float to, float maxStep) =>
        from < to ? Math.Min(to, from + maxStep) : Math.Max(to, from - maxStep);
}
