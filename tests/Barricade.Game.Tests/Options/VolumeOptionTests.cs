/*
 * Checks how the master, effects and music sliders and the sound toggle combine into what is
 * heard. Shots are compared through the volumes the host records for each sound, times the mixer's
 * master and the effects bus. Music is compared by the level of the samples actually mixed. The
 * toggle's mute and the master slider are separate factors, and the mixer gets their product.
 */
using Barricade.Game.Menus;
using Barricade.Game.Options;
using Barricade.Game.Tests.Ads;

namespace Barricade.Game.Tests.Options;

[Collection(AdStateCollection.Name)]
public sealed class VolumeOptionTests : IDisposable
{
    private readonly OptionsHost _arena = new();

    public void Dispose() => _arena.Dispose();

    // What the mixer applies to everything: the toggle's mute times the master slider.
    private float BackendMaster => _arena.Host.World.Audio.Mixer.MasterVolume;

    // The sounds one shot of the pistol starts, by clip.
    private IReadOnlyList<(string clip, float volume)> Shoot()
    {
        // Waits out the fire-rate delay so the press fires, then takes only the sounds started
        // after the count was read.
        _arena.WaitReady();
        var before = _arena.Host.Sounds.Count;
        _arena.Host.Input.PressButton("Attack");
        _arena.Host.RunFrame();
        return _arena.Host.Sounds.Skip(before).Select(s => (s.Clip, s.Volume)).ToList();
    }

    [Theory]
    [InlineData(50, 40)]
    [InlineData(100, 0)]
    [InlineData(0, 100)]
    [InlineData(75, 20)]
    public void A_shot_is_heard_at_master_times_effects(int master, int effects)
    {
        _arena.StartArena();
        var full = Shoot();
        Assert.NotEmpty(full);
        // With the default master the mixer is at 1, so the first shot's recorded volumes can
        // serve as the full level.
        Assert.Equal(1f, BackendMaster);

        _arena.Options.Set(OptionKeys.MasterVolume, master);
        _arena.Options.Set(OptionKeys.EffectsVolume, effects);
        var quieter = Shoot();

        Assert.Equal(full.Select(s => s.clip), quieter.Select(s => s.clip));
        // The effects volume scales the effects bus in the mix, also for voices already playing.
        var bus = _arena.Host.World.Audio.EffectsVolume;
        // At master 50 and effects 40 each sound must come to 0.5 * 0.4 = 0.2 of its full level.
        // The rows with a zero show that either slider alone silences the shot.
        for (var i = 0; i < full.Count; i++)
            Assert.Equal(full[i].volume * master / 100f * effects / 100f, quieter[i].volume * BackendMaster * bus, 4);
    }

    // The title's music mixed for real over the same frames (same seed) at two settings.
    private static double MusicLevel(int master, int music)
    {
        // A host of its own for each measurement, so every track starts from the same point and
        // the levels can be compared.
        using var title = new OptionsHost();
        var audio = (Engine.Hosting.HeadlessBackend)title.Host.Backend;
        title.StartMenu();
        title.Options.Set(OptionKeys.MasterVolume, master);
        title.Options.Set(OptionKeys.MusicVolume, music);
        // Sixty frames pass before recording starts, so the start of the track is not part of the
        // measurement.
        title.Host.RunFrames(60);
        double sum = 0;
        long n = 0;
        audio.HeadlessAudio.Render = true;
        audio.HeadlessAudio.Output = samples =>
        {
            foreach (var x in samples)
                sum += x * x;
            n += samples.Length;
        };
        title.Host.RunFrames(60);
        Assert.Contains(title.Host.Sounds, s => s.Bus == Engine.Audio.AudioBus.Music);
        // The root mean square of the samples grows in proportion to the gain, so the ratio of two
        // results is the ratio of their volumes.
        return Math.Sqrt(sum / n);
    }

    [Theory]
    [InlineData(50, 20)]
    [InlineData(20, 50)]
    [InlineData(50, 0)]
    public void The_track_is_heard_at_master_times_music(int master, int music)
    {
        var reference = MusicLevel(50, 50);
        // Guards the division below: with a silent reference the ratio would mean nothing.
        Assert.True(reference > 0.001, $"the music is silent ({reference})");
        // The reference is 50 * 50 = 2500, so 20 and 50 must give 1000 / 2500 = 0.4 of its level,
        // and music at 0 gives 0.
        Assert.Equal(master * music / 2500.0, MusicLevel(master, music) / reference, 2);
    }

    [Fact]
    public void The_music_volume_reaches_the_audio_system_under_the_master_volume()
    {
        _arena.StartArena();
        _arena.Options.Set(OptionKeys.MasterVolume, 60);
        _arena.Options.Set(OptionKeys.MusicVolume, 30);
        var audio = _arena.Host.World.Audio;
        // The music bus holds its own 0.3, not 0.18: the master is applied separately, in the
        // mixer.
        Assert.Equal(0.3f, audio.MusicVolume, 4);
        Assert.Equal(0.6f, audio.MasterLevel, 4);
        Assert.Equal(0.6f, BackendMaster, 4);
    }

    [Fact]
    public void The_sound_toggle_still_mutes_and_unmutes_on_top_of_the_master_slider()
    {
        _arena.StartArena();
        _arena.Options.Set(OptionKeys.MasterVolume, 40);
        var toggle = _arena.Host.Scene.CreateObject("button_sound").AddComponent<button_sound_s>();

        toggle.press();
        Assert.Equal(0f, _arena.Host.World.Audio.MasterVolume);
        Assert.Equal(0f, BackendMaster);
        Assert.Equal(0, _arena.Host.Prefs.GetInt("sound"));

        toggle.press();
        // The toggle's own volume returns to 1 while the mixer returns to 1 * 0.4, so muting did
        // not lose the slider's setting.
        Assert.Equal(1f, _arena.Host.World.Audio.MasterVolume);
        Assert.Equal(0.4f, BackendMaster, 4);
        Assert.Equal(1, _arena.Host.Prefs.GetInt("sound"));
    }
}
