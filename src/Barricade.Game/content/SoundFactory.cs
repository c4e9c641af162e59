using Barricade.Engine.Audio;

namespace Barricade.Game.Content;

/// <summary>Synthesises the game's sounds: shots, reloads, zombie groans, hits, the wave horn, clicks.</summary>
public static class SoundFactory
{
    private const int Rate = 44100;

    /// <summary>How a weapon's shot sounds.</summary>
    public readonly record struct ShotVoice(float Length, float Crack, float Boom, float BoomHz, float Tail, float Brightness, int Seed);

    public static readonly ShotVoice Pistol = new(0.35f, 0.9f, 0.6f, 90, 0.10f, 0.55f, 101);
    public static readonly ShotVoice Ak47 = new(0.45f, 0.9f, 0.9f, 70, 0.14f, 0.4f, 102);
    public static readonly ShotVoice M4 = new(0.4f, 1.0f, 0.7f, 85, 0.12f, 0.6f, 103);
    public static readonly ShotVoice Mp5 = new(0.3f, 0.7f, 0.45f, 110, 0.08f, 0.65f, 104);
    public static readonly ShotVoice Shotgun = new(0.8f, 0.8f, 1.0f, 55, 0.25f, 0.3f, 105);
    public static readonly ShotVoice Sniper = new(1.3f, 1.0f, 1.0f, 50, 0.45f, 0.45f, 106);

    /// <summary>A gunshot: a sharp noise crack, a low body thump and a reverberant tail.</summary>
    public static AudioClip Shot(string name, ShotVoice v)
    {
        var n = (int)(v.Length * Rate);
        var s = new float[n];
        var rng = new Random(v.Seed);
        var lp = 0f;
        var lp2 = 0f;
        var tailLp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var white = (float)(rng.NextDouble() * 2 - 1);
            lp += (white - lp) * v.Brightness;
            lp2 += (white - lp2) * 0.05f;
            tailLp += (white - tailLp) * 0.08f;
            var crack = lp * MathF.Exp(-t * 60) * v.Crack;
            var phase = MathF.Tau * v.BoomHz * t * (1 + 2 * MathF.Exp(-t * 30));
            var boom = (MathF.Sin(phase) * 0.8f + lp2 * 2f) * MathF.Exp(-t * 14) * v.Boom;
            var tail = tailLp * 2.5f * MathF.Exp(-t / v.Tail) * 0.35f * MathF.Min(1, t * 40);
            var attack = MathF.Min(1, t * 4000);
            s[i] = attack * (crack + boom + tail);
        }
        return new AudioClip(name, Normalize(s, 0.95f), Rate);
    }

    /// <summary>A reload: magazine out, magazine in, the bolt or slide racked.</summary>
    public static AudioClip Reload(string name, float length, int seed)
    {
        var n = (int)(length * Rate);
        var s = new float[n];
        var rng = new Random(seed);
        float[] clicks = [0.08f, length * 0.45f, length * 0.5f, length * 0.82f, length * 0.88f];
        float[] pitches = [1800, 900, 2400, 1200, 3000];
        for (var c = 0; c < clicks.Length; c++)
            AddClick(s, clicks[c], pitches[c] + (float)rng.NextDouble() * 200, 0.6f + 0.4f * (c % 2), rng);
        // the slide scraping before the last click
        var from = (int)(length * 0.7f * Rate);
        var to = (int)(length * 0.82f * Rate);
        var lp = 0f;
        for (var i = from; i < to && i < n; i++)
        {
            lp += ((float)(rng.NextDouble() * 2 - 1) - lp) * 0.3f;
            s[i] += lp * 0.15f * MathF.Sin(MathF.PI * (i - from) / (to - from));
        }
        return new AudioClip(name, Normalize(s, 0.8f), Rate);
    }

    /// <summary>A low, wet groan with a wavering pitch.</summary>
    public static AudioClip Groan(string name, int seed, float length = 1.4f)
    {
        var n = (int)(length * Rate);
        var s = new float[n];
        var rng = new Random(seed);
        var baseHz = 70f + (float)rng.NextDouble() * 30f;
        var phase = 0f;
        var lp = 0f;
        var bp1 = 0f;
        var bp2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Sin(MathF.PI * MathF.Min(1, t / length)) * (0.8f + 0.2f * MathF.Sin(t * 9));
            var hz = baseHz * (1 + 0.15f * MathF.Sin(t * 5.3f) + 0.08f * MathF.Sin(t * 17f)) * (1.1f - 0.25f * t / length);
            phase += hz / Rate;
            phase -= MathF.Floor(phase);
            var saw = phase * 2 - 1;
            var breath = (float)(rng.NextDouble() * 2 - 1) * 0.25f;
            var src = saw + breath;
            // two resonances make it vocal, like an "uhh"
            bp1 += (src - bp1) * 0.06f;
            bp2 += (bp1 - bp2) * 0.06f;
            lp += (src - lp) * 0.02f;
            s[i] = env * (bp1 - bp2 * 0.6f + lp * 0.8f);
        }
        return new AudioClip(name, Normalize(s, 0.8f), Rate);
    }

    /// <summary>The voice group of the zombies' ambient groans, whose count heard at once is capped.</summary>
    public const string AmbientGroanGroup = "zombie_ambient";

    /// <summary>
    /// One zombie's ambient loop: a groan through two vocal resonances, with a growl below its
    /// pitch and a wandering contour, then a breathing pause. Loops differ in length, pitch,
    /// vowel and contour, and every voice starts at a random point, so a crowd does not drone.
    /// </summary>
    public static AudioClip GroanLoop(string name, int seed)
    {
        var rng = new Random(seed);
        var length = 2.2f + (float)rng.NextDouble() * 0.8f;
        var n = (int)(length * Rate);
        var s = new float[n];
        var start = 0.05f + (float)rng.NextDouble() * 0.2f;
        var voiced = 0.9f + (float)rng.NextDouble() * 0.7f;
        var baseHz = 55f + (float)rng.NextDouble() * 45f;
        var f1 = 420f + (float)rng.NextDouble() * 260f;
        var f2 = 850f + (float)rng.NextDouble() * 500f;
        var growl = 0.2f + (float)rng.NextDouble() * 0.35f;
        var shape = seed % 3;
        float phase = 0, sub = 1, breath = 0, low1 = 0, band1 = 0, low2 = 0, band2 = 0, body = 0, drift = 0;
        var from = (int)(start * Rate);
        var to = Math.Min(n, from + (int)(voiced * Rate));
        for (var i = from; i < to; i++)
        {
            var t = (i - from) / (float)Rate;
            var u = t / voiced;
            var env = MathF.Min(1f, t / 0.08f) * MathF.Min(1f, (voiced - t) / 0.25f) * (0.8f + 0.2f * MathF.Sin(t * 11f));
            var contour = shape switch
            {
                0 => 0.25f * MathF.Sin(MathF.PI * u),
                1 => 0.2f - 0.35f * u,
                _ => 0.2f * MathF.Sin(MathF.Tau * u) * (u < 0.5f ? 1f : 0.6f),
            };
            drift += ((float)(rng.NextDouble() * 2 - 1) - drift) * 0.002f;
            var hz = baseHz * (1f + contour + 0.06f * drift + 0.02f * MathF.Sin(t * 37f));
            phase += hz / Rate;
            if (phase >= 1f)
            {
                phase -= 1f;
                // The growl: a square at half the pitch, flipping once a cycle.
                sub = -sub;
            }
            var saw = phase * 2 - 1;
            // Breath below about 2.5 kHz: a crowd of groans should not hiss.
            breath += ((float)(rng.NextDouble() * 2 - 1) - breath) * 0.35f;
            var src = saw * 0.7f + sub * growl + breath * 0.5f;
            // The vowel opens from "uh" towards "ah" as the groan goes on.
            Resonate(src, f1 * (0.85f + 0.3f * u), 0.35f, ref low1, ref band1);
            Resonate(src, f2 * (0.9f + 0.2f * u), 0.3f, ref low2, ref band2);
            body += (src - body) * 0.03f;
            s[i] = env * (band1 + 0.6f * band2 + 0.8f * body);
        }
        // A faint rasp of breath before the next groan; silent again by the loop's end.
        var inhale = (int)(0.35f * Rate);
        var breathFrom = n - inhale - (int)(0.15f * Rate);
        float bl = 0, bb = 0;
        for (var i = 0; i < inhale && breathFrom + i < n; i++)
        {
            var u = i / (float)inhale;
            Resonate((float)(rng.NextDouble() * 2 - 1), 1200f + 600f * u, 0.5f, ref bl, ref bb);
            s[breathFrom + i] += 0.08f * bb * MathF.Sin(MathF.PI * u);
        }
        return new AudioClip(name, Normalize(s, 0.8f), Rate) { VoiceGroup = AmbientGroanGroup, RandomStart = true };
    }

    // One step of a state-variable band-pass at a centre frequency; damping 2/Q.
    internal static void Resonate(float x, float centre, float damping, ref float low, ref float band)
    {
        var f = 2f * MathF.Sin(MathF.PI * centre / Rate);
        low += f * band;
        var high = x - low - damping * band;
        band += f * high;
    }

    /// <summary>A fleshy hit: a dull thud with a short wet crack.</summary>
    public static AudioClip Hit(string name, int seed)
    {
        var n = (int)(0.25f * Rate);
        var s = new float[n];
        var rng = new Random(seed);
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            lp += ((float)(rng.NextDouble() * 2 - 1) - lp) * 0.2f;
            s[i] = MathF.Sin(MathF.Tau * 120 * t * (1 + MathF.Exp(-t * 40))) * MathF.Exp(-t * 25) + lp * MathF.Exp(-t * 50) * 1.5f;
        }
        return new AudioClip(name, Normalize(s, 0.85f), Rate);
    }

    /// <summary>A hollow knock on wood: resonant modes that ring briefly.</summary>
    public static AudioClip WoodHit(string name, int seed)
    {
        var n = (int)(0.4f * Rate);
        var s = new float[n];
        var rng = new Random(seed);
        float[] modes = [180, 410, 690, 1130];
        float[] decay = [18, 25, 35, 50];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            for (var m = 0; m < modes.Length; m++)
                v += MathF.Sin(MathF.Tau * modes[m] * t) * MathF.Exp(-t * decay[m]) / (m + 1);
            v += (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 120) * 0.6f;
            s[i] = v;
        }
        return new AudioClip(name, Normalize(s, 0.85f), Rate);
    }

    /// <summary>A distant air-raid horn that swells and fades: the wave arrives. The music dips under it.</summary>
    public static AudioClip WaveHorn(string name = "wave_horn")
    {
        const float length = 2.6f;
        var n = (int)(length * Rate);
        var s = new float[n];
        float[] hz = [110, 138.6f, 165];
        var phases = new float[hz.Length];
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1, t / 0.6f) * MathF.Min(1, (length - t) / 0.9f);
            var glide = 1 + 0.04f * MathF.Min(1, t / 0.8f);
            var v = 0f;
            for (var k = 0; k < hz.Length; k++)
            {
                phases[k] += hz[k] * glide / Rate;
                phases[k] -= MathF.Floor(phases[k]);
                v += (phases[k] * 2 - 1) / hz.Length;
            }
            lp += (v - lp) * 0.08f;
            s[i] = lp * env;
        }
        return new AudioClip(name, Normalize(s, 0.8f), Rate) { DucksMusic = true };
    }

    /// <summary>A short interface tick.</summary>
    public static AudioClip Click(string name = "click")
    {
        var n = (int)(0.05f * Rate);
        var s = new float[n];
        var rng = new Random(7);
        AddClick(s, 0.002f, 2500, 1f, rng);
        return new AudioClip(name, Normalize(s, 0.6f), Rate);
    }

    private static void AddClick(float[] s, float at, float hz, float gain, Random rng)
    {
        var start = (int)(at * Rate);
        var len = (int)(0.04f * Rate);
        for (var i = 0; i < len && start + i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var noise = (float)(rng.NextDouble() * 2 - 1);
            s[start + i] += gain * (MathF.Sin(MathF.Tau * hz * t) * 0.7f + noise * 0.5f) * MathF.Exp(-t * 150);
        }
    }

    internal static float[] Normalize(float[] s, float peak)
    {
        var max = 1e-6f;
        foreach (var v in s)
            max = MathF.Max(max, MathF.Abs(v));
        var k = peak / max;
        for (var i = 0; i < s.Length; i++)
            s[i] *= k;
        return s;
    }
}
