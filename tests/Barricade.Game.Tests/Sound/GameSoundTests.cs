/*
 * Plays the real scenes on a headless host and checks what would be heard, through the host's list
 * of sounds, the mixer and the rendered samples. The constructor takes the host from a
 * RealScenesHost that lives as long as the test object, and Dispose ends it. A test sets its
 * preferences before loading a scene, then runs frames so that the scene can act on them. The
 * checks cover the stored sound setting, music and effects buses, the ducking of music under the
 * horn, and the loudness of a crowd.
 */
using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Hosting;
using Barricade.Game.Menus;
using Barricade.Game.Scenes;
using Barricade.Game.Tests.Ads;
using Barricade.Game.Tests.Playthrough;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Sound;

/// <summary>What a player hears in the real scenes: the first-run sound, music, clicks and a crowd's groans.</summary>
[Collection(AdStateCollection.Name)]
public sealed class GameSoundTests : IDisposable
{
    private readonly RealScenesHost _game = new();
    private readonly GameHost _host;

    public GameSoundTests() => _host = _game.Host;

    public void Dispose() => _game.Dispose();

    private HeadlessAudio Audio => ((HeadlessBackend)_host.Backend).HeadlessAudio;

    private AudioMixer Mixer => _host.World.Audio.Mixer;

    /// <summary>
    /// Only the marker "1" counts as set up: null, "" and "yes" lead to the first-run set-up, which
    /// turns a missing sound setting into 1. A stored 0 survives even without the marker, so a
    /// player's mute is not overwritten.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Arena, null, null, 1, 1f)]
    [InlineData(GameScenes.Menu, null, null, 1, 1f)]
    [InlineData(GameScenes.Arena, "", null, 1, 1f)]
    [InlineData(GameScenes.Arena, "yes", null, 1, 1f)]
    [InlineData(GameScenes.Arena, "1", 0, 0, 0f)]
    [InlineData(GameScenes.Menu, "1", 0, 0, 0f)]
    [InlineData(GameScenes.Arena, null, 0, 0, 0f)]
    [InlineData(GameScenes.Arena, "1", 1, 1, 1f)]
    public void The_first_run_set_up_gives_a_new_profile_sound_in_whichever_scene_it_starts(string scene, string? marker, int? sound, int storedSound, float volume)
    {
        // Null means the key is left unset, which differs from storing an empty marker or a 0.
        // Both keys must be written before the scene loads, since the set-up reads them as it
        // starts.
        if (marker is not null)
            _host.Prefs.SetString("sound1", marker);
        if (sound is { } s)
            _host.Prefs.SetInt("sound", s);

        _host.LoadScene(scene);
        _host.RunFrames(3);

        Assert.Equal("1", _host.Prefs.GetString("sound1"));
        Assert.Equal(storedSound, _host.Prefs.GetInt("sound"));
        Assert.Equal(volume, _host.World.Audio.MasterVolume);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void The_title_plays_its_music_a_press_clicks_and_the_fight_brings_its_own_track()
    {
        _host.LoadScene(GameScenes.Menu);
        _host.RunFrames(10);
        var title = Assert.Single(_host.Sounds, s => s.Clip == "music_title");
        Assert.Equal(AudioBus.Music, title.Bus);
        Assert.True(title.Loop);
        Assert.Null(title.Position);

        var play = _host.Scene.Find("button_play")!.GetComponent<button_play_s>()!;
        // The button's y is measured from the opposite screen edge to the input's, so the middle
        // of the button is flipped by the screen height.
        _host.Input.Click(play.x + play.width / 2, _host.World.ScreenHeight - (play.y + play.height / 2));
        _host.RunFrames(2);

        // The interface click has no place; the pistol's ready click in the arena does.
        var click = Assert.Single(_host.Sounds, s => s.Clip == "click" && s.Position is null);
        Assert.Equal(AudioBus.Effects, click.Bus);
        Assert.Equal(GameScenes.Arena, _host.Scene.SceneName);
        _host.RunFrames(2);
        var fight = Assert.Single(_host.Sounds, s => s.Clip == "music_fight");
        Assert.Equal(AudioBus.Music, fight.Bus);
        Assert.True(fight.Loop);

        // The bus volumes act on what plays: music off leaves the effects alone.
        _host.World.Audio.MusicVolume = 0f;
        Assert.Equal(1f, _host.World.Audio.EffectsVolume);
    }

    [Fact]
    public void The_wave_horn_ducks_the_fight_music_and_lets_it_back_up()
    {
        _host.LoadScene(GameScenes.Arena);
        _host.RunUntil(() => _host.Sounds.Any(s => s.Clip == "wave_horn"), maxSteps: 2200);
        _host.RunFrames(30);
        Assert.True(Mixer.MusicDuck < 0.5f, $"duck {Mixer.MusicDuck}");
        // The duck factor must return to exactly 1, so a release that only creeps towards full
        // volume would fail here.
        _host.RunFrames(360);
        Assert.Equal(1f, Mixer.MusicDuck);
    }

    [Fact]
    public void A_crowd_at_the_barricade_groans_with_many_voices_only_the_nearest_aloud_and_the_mix_never_clips()
    {
        _host.LoadScene(GameScenes.Arena);
        _host.RunFrames(2);
        Audio.Render = true;
        var player = _host.Scene.Find("Player")!;
        var template = _host.Scene.Find("zombie_spawner")!.GetComponent<zombie_spawner>()!.zombie!;
        for (var i = 0; i < 20; i++)
        {
            var angle = i * MathF.Tau / 20;
            // The zombies stand 18 degrees apart at radii of 2.5, 3.5, 4.5 and 5.5 in turn, so
            // their distances to the player differ.
            var at = player.Position + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (2.5f + i % 4);
            _host.World.Instantiate(template, at, Quaternion.Identity);
        }
        for (var shot = 0; shot < 5; shot++)
        {
            _host.Input.PressButton("Attack");
            _host.RunFrames(40);
        }

        var groans = _host.Sounds.Where(s => s.Clip.StartsWith("zombie_ambient_", StringComparison.Ordinal)).ToList();
        // The sound list holds all 20 groans, including those the mixer keeps silent; the limit on
        // voices shows in AudibleCount below.
        Assert.Equal(20, groans.Count);
        Assert.True(groans.Select(g => g.Clip).Distinct().Count() >= 3, "the crowd should groan in several voices");
        Assert.True(groans.Select(g => g.Pitch).Distinct().Count() >= 15, "each zombie should have its own pitch");
        Assert.All(groans, g => Assert.InRange(g.Pitch, 1f - GroanVoice.PitchSpread, 1f + GroanVoice.PitchSpread));
        Assert.Equal(GroanVoice.HeardAtOnce, Mixer.AudibleCount(GroanVoice.Group));

        Assert.Contains(_host.Sounds, s => s.Clip.StartsWith("shot_", StringComparison.Ordinal));
        Assert.Equal(0, Audio.FullScaleSamples);
        // The lower bound proves that something was rendered: silence would pass the check for
        // full-scale samples as well.
        Assert.InRange(Audio.Peak, 0.2f, AudioMixer.Ceiling);
    }
}
