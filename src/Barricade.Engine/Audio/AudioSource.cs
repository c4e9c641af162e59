using Barricade.Engine.Scene;

namespace Barricade.Engine.Audio;

/// <summary>An engine part that plays a clip from its object's position.</summary>
public sealed class AudioSource : Component
{
    private int _voice;

    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Positional (3D) when true; heard the same everywhere when false.</summary>
    public bool Spatial { get; set; } = true;

    public bool PlayOnLoad { get; set; }

    public bool IsPlaying => _voice != 0 && World.Audio.Backend.IsPlaying(_voice);

    /// <summary>Plays the clip from the start, stopping what this source played before.</summary>
    public void Play()
    {
        if (Clip is null || !Enabled)
            return;
        Stop();
        _voice = World.Audio.Backend.Play(Clip, Volume * World.Audio.EffectsVolume, Spatial ? Owner.Position : null, Loop);
    }

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !Enabled)
            return;
        World.Audio.Backend.Play(clip, Volume * volumeScale * World.Audio.EffectsVolume, Spatial ? Owner.Position : null, loop: false);
    }

    public void Stop()
    {
        if (_voice != 0)
            World.Audio.Backend.Stop(_voice);
        _voice = 0;
    }

    protected override void OnStart()
    {
        if (PlayOnLoad)
            Play();
    }

    protected override void OnDestroyed() => Stop();

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (AudioSource)source;
        Clip = s.Clip;
        Volume = s.Volume;
        Loop = s.Loop;
        Spatial = s.Spatial;
        PlayOnLoad = s.PlayOnLoad;
    }
}
