using Barricade.Engine.Audio;

namespace Barricade.Game.Content;

/// <summary>
/// Synthesises the two music loops: a slow, dark ambient track for the title and a tense pulse
/// for the fight. Both are written into loop buffers, so they repeat without a seam.
/// </summary>
public static class MusicFactory
{
    private const int Rate = LoopTrack.Rate;

    /// <summary>Seconds the music takes to swell in when a scene starts, and to fade when it ends.</summary>
    public const float FadeInSeconds = 1.5f;
    public const float FadeOutSeconds = 0.8f;

    /// <summary>Three slow chords (A minor, F major seven, E minor) over wind, with a few distant bells; 24 s.</summary>
    public static AudioClip Title(string name = "music_title")
    {
        var track = new LoopTrack(24f);
        float[][] chords =
        [
            [110f, 164.81f, 261.63f, 329.63f],
            [87.31f, 130.81f, 220f, 329.63f],
            [82.41f, 123.47f, 196f, 246.94f],
        ];
        for (var c = 0; c < chords.Length; c++)
        {
            foreach (var hz in chords[c])
                AddPadNote(track, hz, c * 8f, 8f, 0.16f);
        }
        AddSine(track, 55f, 0.10f);
        AddWind(track, 0.05f, seed: 11);
        (float at, float hz)[] bells =
        [
            (1.0f, 659.25f), (3.5f, 523.25f), (6.0f, 440f),
            (9.5f, 698.46f), (12.0f, 523.25f), (14.0f, 440f),
            (17.5f, 493.88f), (20.0f, 392f), (22.5f, 329.63f),
        ];
        foreach (var (at, hz) in bells)
            AddBell(track, at, hz, 0.10f);
        return new AudioClip(name, track.Normalized(0.6f), Rate)
        {
            Bus = AudioBus.Music,
            FadeInSeconds = FadeInSeconds,
            FadeOutSeconds = FadeOutSeconds,
        };
    }

    /// <summary>A pulse at 120 beats a minute: a plucked bass in E Phrygian, a heartbeat kick, ticking hats and a trembling dissonant string chord; 16 s.</summary>
    public static AudioClip Fight(string name = "music_fight")
    {
        var track = new LoopTrack(16f);
        const float beat = 0.5f;
        const float bar = 4 * beat;
        float[] roots = [41.2f, 41.2f, 43.65f, 41.2f, 41.2f, 41.2f, 49f, 43.65f];
        for (var b = 0; b < roots.Length; b++)
        {
            for (var e = 0; e < 8; e++)
            {
                var at = b * bar + e * beat / 2;
                var hz = roots[b] * (e % 2 == 1 ? 2f : 1f);
                AddPluck(track, at, hz, e == 0 ? 0.32f : 0.22f);
            }
            for (var q = 0; q < 4; q += 2)
            {
                AddKick(track, b * bar + q * beat, 0.5f);
                AddKick(track, b * bar + q * beat + 0.18f, 0.3f);
            }
            for (var s = 0; s < 16; s++)
                AddTick(track, b * bar + s * beat / 4, s % 2 == 1 ? 0.06f : 0.03f, seed: b * 16 + s);
            if (b % 2 == 0)
            {
                foreach (var hz in new[] { 82.41f, 123.47f, 174.61f })
                    AddStab(track, b * bar, hz, 0.16f);
            }
        }
        AddTremoloPad(track, [164.81f, 174.61f, 246.94f], 0.07f);
        AddRiser(track, 7 * bar, bar, 0.08f, seed: 23);
        return new AudioClip(name, track.Normalized(0.6f), Rate)
        {
            Bus = AudioBus.Music,
            FadeInSeconds = FadeInSeconds,
            FadeOutSeconds = FadeOutSeconds,
        };
    }

    // A soft chord tone held over a slot, crossfading over 2 s with its neighbours; its upper
    // partials breathe with a slow swell.
    private static void AddPadNote(LoopTrack track, float hz, float start, float length, float gain)
    {
        var loop = track.Seconds;
        var f1 = track.Fit(hz);
        var f2 = track.Fit(hz * 1.004f);
        var swell = 1f / (loop / 2);
        var from = (long)((start - 1f) * Rate);
        var to = (long)((start + length + 1f) * Rate);
        for (var i = from; i < to; i++)
        {
            var t = i / (double)Rate;
            var d = (float)(t - start);
            var env = d < 1f ? 0.5f - 0.5f * MathF.Cos(MathF.PI * (d + 1f) / 2f)
                : d > length - 1f ? 0.5f + 0.5f * MathF.Cos(MathF.PI * (d - length + 1f) / 2f)
                : 1f;
            var bright = 0.5f + 0.5f * LoopTrack.Sine(t * swell);
            var v = 0f;
            for (var k = 1; k <= 5; k++)
            {
                var a = MathF.Pow(k, -1.6f) * (k == 1 ? 1f : bright);
                v += a * (LoopTrack.Sine(t * f1 * k) + LoopTrack.Sine(t * f2 * k + 0.25 * k));
            }
            track.Add(i, gain * env * v * 0.5f);
        }
    }

    private static void AddSine(LoopTrack track, float hz, float gain)
    {
        var f = track.Fit(hz);
        for (var i = 0; i < track.Length; i++)
            track.Add(i, gain * LoopTrack.Sine(i / (double)Rate * f));
    }

    // Noise through a band-pass whose centre wanders between 250 and 800 Hz; filtered twice round
    // the loop so the filter's state at the end is the state at the start.
    private static void AddWind(LoopTrack track, float gain, int seed)
    {
        var rng = new Random(seed);
        var n = track.Length;
        var noise = new float[n];
        for (var i = 0; i < n; i++)
            noise[i] = (float)(rng.NextDouble() * 2 - 1);
        var sweep = 1f / (track.Seconds / 3);
        var gust = 1f / (track.Seconds / 2);
        float low = 0, band = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var t = i / (double)Rate;
                SoundFactory.Resonate(noise[i], 525f + 275f * LoopTrack.Sine(t * sweep), 0.6f, ref low, ref band);
                if (pass == 1)
                    track.Add(i, gain * band * (0.6f + 0.4f * LoopTrack.Sine(t * gust)));
            }
        }
    }

    // A distant bell: inharmonic partials that ring out, with two echoes.
    private static void AddBell(LoopTrack track, float at, float hz, float gain)
    {
        float[] ratio = [1f, 2.01f, 2.76f, 4.07f];
        float[] decay = [1.2f, 2f, 3f, 4.5f];
        float[] level = [1f, 0.5f, 0.35f, 0.2f];
        (float delay, float gain)[] echoes = [(0f, 1f), (0.375f, 0.35f), (0.75f, 0.12f)];
        var length = (int)(4f * Rate);
        foreach (var (delay, echo) in echoes)
        {
            var start = (long)((at + delay) * Rate);
            for (var i = 0; i < length; i++)
            {
                var t = i / (float)Rate;
                var v = 0f;
                for (var k = 0; k < ratio.Length; k++)
                    v += level[k] * MathF.Exp(-t * decay[k]) * LoopTrack.Sine(t * hz * ratio[k]);
                track.Add(start + i, gain * echo * v * MathF.Min(1f, t * 400f));
            }
        }
    }

    // A plucked bass note: a few harmonics, the upper ones dying first.
    private static void AddPluck(LoopTrack track, float at, float hz, float gain)
    {
        var start = (long)(at * Rate);
        var length = (int)(0.3f * Rate);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            for (var k = 1; k <= 6; k++)
                v += MathF.Exp(-t * (6f + 5f * k)) / k * LoopTrack.Sine(t * hz * k);
            track.Add(start + i, gain * v * MathF.Min(1f, t * 300f));
        }
    }

    // A low thump whose pitch drops, like a heartbeat.
    private static void AddKick(LoopTrack track, float at, float gain)
    {
        var start = (long)(at * Rate);
        var length = (int)(0.35f * Rate);
        var phase = 0.0;
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Rate;
            var hz = 45f + 75f * MathF.Exp(-t * 30f);
            phase += hz / Rate;
            track.Add(start + i, gain * MathF.Exp(-t * 11f) * LoopTrack.Sine(phase) * MathF.Min(1f, t * 500f));
        }
    }

    // A short bright tick: high-passed noise.
    private static void AddTick(LoopTrack track, float at, float gain, int seed)
    {
        var rng = new Random(seed + 1000);
        var start = (long)(at * Rate);
        var length = (int)(0.04f * Rate);
        var low = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Rate;
            var x = (float)(rng.NextDouble() * 2 - 1);
            low += (x - low) * 0.25f;
            track.Add(start + i, gain * (x - low) * MathF.Exp(-t * 90f));
        }
    }

    // A brassy low stab that falls away over a bar.
    private static void AddStab(LoopTrack track, float at, float hz, float gain)
    {
        var start = (long)(at * Rate);
        var length = (int)(2f * Rate);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            for (var k = 1; k <= 8; k++)
                v += MathF.Pow(k, -1.1f) * LoopTrack.Sine(t * hz * k * (1f + 0.0015f * k));
            track.Add(start + i, gain * v * MathF.Exp(-t * 1.8f) * MathF.Min(1f, t * 60f));
        }
    }

    // Held strings trembling at eight beats a second and swelling every four bars.
    private static void AddTremoloPad(LoopTrack track, float[] notes, float gain)
    {
        var fits = notes.Select(track.Fit).ToArray();
        var swell = 1f / (track.Seconds / 2);
        for (var i = 0; i < track.Length; i++)
        {
            var t = i / (double)Rate;
            var tremolo = 0.6f + 0.4f * LoopTrack.Sine(t * 8);
            var env = 0.55f + 0.45f * LoopTrack.Sine(t * swell - 0.25);
            var v = 0f;
            foreach (var f in fits)
            {
                for (var k = 1; k <= 4; k++)
                    v += LoopTrack.Sine(t * f * k) / (k * k);
            }
            track.Add(i, gain * tremolo * env * v);
        }
    }

    // Noise that swells over the last bar into the loop's first beat.
    private static void AddRiser(LoopTrack track, float at, float length, float gain, int seed)
    {
        var rng = new Random(seed);
        var start = (long)(at * Rate);
        var n = (int)(length * Rate);
        float low = 0, band = 0;
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)n;
            SoundFactory.Resonate((float)(rng.NextDouble() * 2 - 1), 400f + 3000f * u * u, 0.5f, ref low, ref band);
            track.Add(start + i, gain * band * u * u * MathF.Min(1f, (n - i) / (0.01f * Rate)));
        }
    }
}
