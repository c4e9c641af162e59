/*
 * Drives the mixer with synthetic clips and checks the samples it renders or the state it reports,
 * from panning, limiting and voice caps to fades, volumes and loops. Tests that play sound make
 * their own mixer, because voices and fades carry over from one call to the next. Time passes when
 * a test calls Render, which yields interleaved stereo, or Advance, which takes a number of
 * frames. A change to a voice or a volume must be followed by one of them before its settled
 * effect can be read.
 */
using System.Numerics;
using Barricade.Engine.Audio;

namespace Barricade.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    // Full-scale test signals: the loudest a clip can be.
    private static AudioClip Square(string name, float hz, float seconds = 1f, string? group = null) =>
        new(name, [.. Enumerable.Range(0, (int)(seconds * Rate)).Select(i => MathF.Sin(MathF.Tau * hz * i / Rate) >= 0 ? 1f : -1f)])
        {
            VoiceGroup = group,
        };

    /// <summary>
    /// A steady level makes every change in the output come from the mixer's gains, so fades and
    /// volumes can be read straight from the samples.
    /// </summary>
    private static AudioClip Constant(float level, float seconds = 1f, AudioBus bus = AudioBus.Effects) =>
        new("dc", Enumerable.Repeat(level, (int)(seconds * Rate)).ToArray()) { Bus = bus };

    /// <summary>
    /// Each sample is full scale with a random sign, and the seed makes the same noise come back on
    /// every run.
    /// </summary>
    private static AudioClip Noise(string name, float seconds, int seed)
    {
        var rng = new Random(seed);
        return new AudioClip(name, [.. Enumerable.Range(0, (int)(seconds * Rate)).Select(_ => rng.NextDouble() < 0.5 ? -1f : 1f)]);
    }

    /// <summary>
    /// The buffer holds two floats per frame, left then right, so 0.1 seconds needs 0.2 * Rate
    /// floats.
    /// </summary>
    private static float[] Render(AudioMixer mixer, float seconds)
    {
        var buffer = new float[(int)(seconds * Rate) * 2];
        mixer.Render(buffer);
        return buffer;
    }

    private static float[] Left(float[] stereo) => [.. stereo.Where((_, i) => i % 2 == 0)];

    private static float Peak(float[] s) => s.Max(MathF.Abs);

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(20f, 0f, 0.2770f, 0.8f)]
    [InlineData(-20f, 0f, 0.2770f, -0.8f)]
    [InlineData(0f, 50f, 0f, 0f)]
    public void Positional_sounds_fade_with_distance_and_pan_to_their_side(float x, float z, float volume, float side)
    {
        var (v, s) = AudioMixer.Spatialize(1f, new Vector3(x, 0, z), Vector3.Zero, Vector3.UnitX);
        Assert.Equal(volume, v, 3);
        Assert.Equal(side, s, 3);
        // A sound without a position keeps its volume and stays in the centre, wherever the
        // listener is.
        Assert.Equal((0.7f, 0f), AudioMixer.Spatialize(0.7f, null, Vector3.Zero, Vector3.UnitX));
        var (left, right) = AudioMixer.PanGains(s);
        // The louder side stays at gain 1, so panning lowers the other side and does not boost the
        // near one.
        Assert.Equal(1f, MathF.Max(left, right));
        Assert.True(side <= 0 || right > left);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_pile_up_of_twenty_groans_and_five_shots_never_reaches_full_scale(int groanCap)
    {
        var mixer = new AudioMixer();
        mixer.SetVoiceLimit("groan", groanCap);
        mixer.SetListener(Vector3.Zero, Vector3.UnitZ);
        // Looping groans from 70 to 127 Hz stand within a few units of the listener, so their
        // full-scale waves keep drifting in and out of step.
        for (var i = 0; i < 20; i++)
            mixer.Play(Square("groan" + i, 70 + i * 3, group: "groan"), new VoiceSettings(1f, new Vector3(i % 3 - 1, 0, 1 + i % 2), Loop: true));
        var stereo = new List<float>();
        for (var shot = 0; shot < 5; shot++)
        {
            // A shot lasts 0.4 seconds and a new one starts every 0.15, so up to three overlap on
            // top of the groans.
            mixer.Play(Noise("shot", 0.4f, shot), new VoiceSettings(1f));
            stereo.AddRange(Render(mixer, 0.15f));
        }
        stereo.AddRange(Render(mixer, 1f));

        Assert.True(Peak([.. stereo]) <= AudioMixer.Ceiling, $"peak {Peak([.. stereo])}");
        // Limited, not silenced: the pile-up is still loud.
        Assert.True(Peak([.. stereo]) > 0.8f * AudioMixer.Ceiling);
    }

    [Fact]
    public void A_single_sound_passes_the_limiter_untouched()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(0.5f), new VoiceSettings(1f, Loop: true));
        var left = Left(Render(mixer, 0.3f));
        // The first 1000 samples are left out because the voice has only just started; after them
        // the level must be the plain product of clip level and headroom.
        Assert.All(left[1000..], x => Assert.Equal(0.5f * AudioMixer.Headroom, x, 5));
    }

    [Fact]
    public void Only_the_nearest_voices_of_a_capped_group_are_heard_and_the_others_fade_out()
    {
        var mixer = new AudioMixer();
        mixer.SetVoiceLimit("groan", 6);
        mixer.SetListener(Vector3.Zero, Vector3.UnitZ);
        var clip = Square("groan", 80, group: "groan");
        // voices[i] stands at distance i + 1, so the first six entries are the six nearest.
        var voices = Enumerable.Range(1, 20).Select(d => mixer.Play(clip, new VoiceSettings(1f, new Vector3(0, 0, d), Loop: true))).ToArray();
        // A full second lets the fades finish, which is why exact 1 and 0 can be expected. The
        // voices that lost their place are silent but still count as playing.
        mixer.Advance(Rate);

        Assert.Equal(6, mixer.AudibleCount("groan"));
        Assert.All(voices[..6], v => Assert.Equal(1f, mixer.Audibility(v)));
        Assert.All(voices[6..], v => Assert.Equal(0f, mixer.Audibility(v)));
        Assert.All(voices, v => Assert.True(mixer.IsPlaying(v)));

        // The farthest walks up close: it wins a place and the sixth nearest fades out, not cut.
        mixer.SetVoicePosition(voices[19], new Vector3(0, 0, 0.5f));
        // A tenth of a second is short enough to catch both voices in the middle of their fades.
        mixer.Advance(Rate / 10);
        Assert.InRange(mixer.Audibility(voices[5]), 0.05f, 0.95f);
        Assert.InRange(mixer.Audibility(voices[19]), 0.05f, 0.95f);
        mixer.Advance(Rate);
        Assert.Equal(1f, mixer.Audibility(voices[19]));
        Assert.Equal(0f, mixer.Audibility(voices[5]));
        Assert.Equal(6, mixer.AudibleCount("groan"));

        // A voice that stops leaves its place to the next nearest.
        mixer.Stop(voices[0]);
        mixer.Advance(Rate);
        Assert.Equal(1f, mixer.Audibility(voices[5]));
    }

    [Fact]
    public void Voices_moved_together_answer_which_still_play_and_the_moves_rank_them()
    {
        var mixer = new AudioMixer();
        mixer.SetVoiceLimit("groan", 1);
        mixer.SetListener(Vector3.Zero, Vector3.UnitZ);
        var clip = Square("groan", 80, group: "groan");
        var near = mixer.Play(clip, new VoiceSettings(1f, new Vector3(0, 0, 2), Loop: true));
        var far = mixer.Play(clip, new VoiceSettings(1f, new Vector3(0, 0, 20), Loop: true));
        var stopped = mixer.Play(clip, new VoiceSettings(1f, new Vector3(0, 0, 3), Loop: true));
        var flat = mixer.Play(Constant(0.1f), new VoiceSettings(1f, Loop: true));
        mixer.Stop(stopped);
        mixer.Advance(Rate);
        Assert.Equal((1f, 0f), (mixer.Audibility(near), mixer.Audibility(far)));

        // The two swap places: the far one walks up close, the near one away.
        int[] voices = [near, far, stopped, 0, flat];
        Vector3[] places = [new(0, 0, 30), new(0, 0, 1), default, default, new(5, 0, 0)];
        var playing = new bool[5];
        mixer.SetVoicePositions(voices, places, playing);
        Assert.Equal([true, true, false, false, true], playing);
        mixer.Advance(Rate);
        Assert.Equal((0f, 1f), (mixer.Audibility(near), mixer.Audibility(far)));
        // The three spans are matched by index, so a result or position span of another length is
        // refused.
        Assert.Throws<ArgumentException>(() => mixer.SetVoicePositions(voices, places, new bool[4]));
        Assert.Throws<ArgumentException>(() => mixer.SetVoicePositions(voices, places.AsSpan(0, 2), playing));
    }

    public static TheoryData<string, float> StopFades => new()
    {
        { "default", AudioMixer.StopFadeSeconds },
        { "music", 0.5f },
    };

    [Theory]
    [MemberData(nameof(StopFades))]
    public void A_stopped_voice_fades_out_over_its_fade_time_without_a_step(string kind, float fade)
    {
        var mixer = new AudioMixer();
        var clip = new AudioClip(kind, Enumerable.Repeat(0.8f, Rate).ToArray()) { FadeOutSeconds = fade };
        var voice = mixer.Play(clip, new VoiceSettings(1f, Loop: true));
        var level = Left(Render(mixer, 0.2f))[^1];
        mixer.Stop(voice);

        // The voice stops counting as playing at once, although its fade is still to be rendered.
        Assert.False(mixer.IsPlaying(voice));
        var after = Left(Render(mixer, fade + 0.05f));
        var steps = after.Zip(after.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        // A straight fade would move by level / (fade * Rate) per sample. Four times that leaves
        // room for a curved fade but still catches a click, and the tiny constant absorbs
        // rounding.
        Assert.True(steps < level * 4f / (fade * Rate) + 1e-6f, $"largest step {steps}");
        // At 30 percent of the time a straight fade would still be at 0.7 of the level, so a drop
        // below half means that it fell too early.
        Assert.True(after[(int)(fade * Rate * 0.3f)] > 0.5f * level, "the fade should take its time");
        var silentFrom = (int)(fade * Rate) + 100;
        Assert.All(after[silentFrom..], x => Assert.Equal(0f, x));
        // The voice is released only once its fade is over, so a leak would show here.
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_voice_starting_mid_clip_rises_instead_of_jumping()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(0.8f), new VoiceSettings(1f) { StartAt = 0.5f });
        var left = Left(Render(mixer, 0.05f));
        var steps = left.Zip(left.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        // No step may reach a fiftieth of the settled level, so a rise from zero has to be spread
        // over more than 50 samples.
        Assert.True(steps < 0.8f * AudioMixer.Headroom / 50f, $"largest step {steps}");
        Assert.Equal(0.8f * AudioMixer.Headroom, left[^1], 4);
    }

    [Fact]
    public void Master_and_bus_volumes_scale_their_sounds_and_the_horn_ducks_the_music()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant(0.5f, bus: AudioBus.Music), new VoiceSettings(1f, Loop: true));
        Assert.Equal(0.5f * AudioMixer.Headroom, Left(Render(mixer, 0.1f))[^1], 4);

        mixer.MusicVolume = 0.5f;
        Assert.Equal(0.25f * AudioMixer.Headroom, Left(Render(mixer, 0.1f))[^1], 4);
        // The playing clip is on the music bus, so muting the effects must leave its level at 0.5
        // * 0.5.
        mixer.EffectsVolume = 0f;
        Assert.Equal(0.25f * AudioMixer.Headroom, Left(Render(mixer, 0.1f))[^1], 4);

        // The horn is one second of silence, so the samples still show the music alone and its
        // ducking can be measured.
        var horn = new AudioClip("horn", new float[Rate]) { DucksMusic = true };
        mixer.Play(horn, new VoiceSettings(1f));
        Assert.Equal(0.25f * AudioMixer.Headroom * AudioMixer.DuckLevel, Left(Render(mixer, 0.5f))[^1], 4);
        // Half a second plays the rest of the horn, and one more gives the music time to come back
        // to full level.
        Render(mixer, 0.5f + 1f);
        Assert.Equal(1f, mixer.MusicDuck);

        mixer.MasterVolume = 0f;
        var muted = Left(Render(mixer, 0.1f));
        Assert.Equal(0f, muted[^1]);
        var steps = muted.Zip(muted.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(steps < 0.01f, "the mute ramps down");
    }

    [Fact]
    public void A_loop_wraps_without_a_seam_and_pitch_changes_its_speed()
    {
        // At 441 Hz a cycle is 100 samples: the clip holds 110 whole cycles, so a seamless loop is one smooth sine.
        var clip = new AudioClip("sine", [.. Enumerable.Range(0, 11_000).Select(i => 0.5f * MathF.Sin(MathF.Tau * 441 * i / Rate))]);
        var mixer = new AudioMixer();
        mixer.Play(clip, new VoiceSettings(1f, Loop: true));
        var left = Left(Render(mixer, 1f));
        // A sine is steepest where it crosses zero, by amplitude * tau * hz / Rate per sample,
        // here about 0.031 * Headroom. One second wraps the clip four times, and a seam would show
        // as a larger step.
        var smooth = 0.5f * AudioMixer.Headroom * MathF.Tau * 441 / Rate;
        Assert.All(left.Zip(left.Skip(1), (a, b) => MathF.Abs(b - a)), d => Assert.True(d <= smooth * 1.01f));

        var once = mixer.Play(clip, new VoiceSettings(1f, Pitch: 2f));
        // At double pitch the 11,000 samples last 5,500 frames, so the voice must still play at
        // 5,300 and be over at 5,700.
        mixer.Advance(5_500 - 200);
        Assert.True(mixer.IsPlaying(once));
        mixer.Advance(400);
        Assert.False(mixer.IsPlaying(once));
    }

    [Fact]
    public void Voices_of_a_random_start_clip_begin_at_different_points()
    {
        // Each sample's value is its place in the clip, from 0 up to 1, so the level heard tells
        // where the voice began.
        var ramp = new AudioClip("ramp", [.. Enumerable.Range(0, Rate).Select(i => i / (float)Rate)]) { RandomStart = true };
        var mixer = new AudioMixer(seed: 3);
        var levels = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            var v = mixer.Play(ramp, new VoiceSettings(1f, Loop: true));
            levels.Add(Left(Render(mixer, 0.02f))[^1]);
            mixer.Stop(v);
            // Gives the stopped voice time to fade, so that its tail does not add to the next
            // level.
            Render(mixer, 0.05f);
        }
        Assert.True(levels.Max() - levels.Min() > 0.2f * AudioMixer.Headroom, string.Join(", ", levels));
    }
}
