using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Audio;

/// <summary>An engine part that plays a clip from its object's position, following the object while it plays.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private bool _following;

    /// <summary>The clip to play; with none, playing does nothing.</summary>
    [field: Copied]
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness factor on the clip (1 as recorded), before the bus volume and distance.</summary>
    [field: Copied]
    public float Volume { get; set; } = 1f;

    /// <summary>Whether the clip starts over at its end until stopped.</summary>
    [field: Copied]
    public bool Loop { get; set; }

    /// <summary>Playback speed and pitch, 1 as recorded.</summary>
    [field: Copied]
    public float Pitch { get; set; } = 1f;

    /// <summary>Positional (3D) when true; heard the same everywhere when false.</summary>
    [field: Copied]
    public bool Spatial { get; set; } = true;

    /// <summary>Whether the clip starts by itself when the object loads.</summary>
    [field: Copied]
    public bool PlayOnLoad { get; set; }

    // The mixer's handle of the last sound played, 0 for none (for tests).
    internal int Voice => _voice;

    /// <summary>Whether this source's last sound still plays.</summary>
    public bool IsPlaying => _voice != 0 && World.Audio.Mixer.IsPlaying(_voice);

    /// <summary>Plays the clip from the start, fading out what this source played before.</summary>
    public void Play()
    {
        if (Clip is null || !Enabled)
            return;
        Stop();
        var audio = World.Audio;
        _voice = audio.Mixer.Play(Clip, new VoiceSettings(Volume, Spatial ? Owner.Position : null, Loop, Pitch));
        if (_voice != 0 && Spatial && !_following)
        {
            _following = true;
            audio.Follow(this);
        }
    }

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !Enabled)
            return;
        World.Audio.Mixer.Play(clip, new VoiceSettings(Volume * volumeScale, Spatial ? Owner.Position : null, Pitch: Pitch));
    }

    /// <summary>Stops the clip with a short fade.</summary>
    public void Stop()
    {
        if (_voice != 0)
            World.Audio.Mixer.Stop(_voice);
        _voice = 0;
    }

    // The playing voice to move to the object's position; 0 once there is nothing left to follow.
    internal int FollowedVoice(out Vector3 position)
    {
        if (_voice == 0 || Owner.IsDestroyed)
        {
            position = default;
            return 0;
        }
        position = Owner.Position;
        return _voice;
    }

    // Off the audio's list of followed sources.
    internal void StopFollowing() => _following = false;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (PlayOnLoad)
            Play();
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => Stop();
}
