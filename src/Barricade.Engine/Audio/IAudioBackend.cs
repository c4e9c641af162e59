using System.Numerics;

namespace Barricade.Engine.Audio;

/// <summary>Plays sounds; the window backend mixes them for real, the headless one records them.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its handle (0 when nothing could play).</summary>
    int Play(AudioClip clip, float volume, Vector3? position, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Where the listener is, for positional sounds.</summary>
    void SetListener(Vector3 position, Vector3 forward);

    /// <summary>The volume of everything, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Called once a frame with the real frame time.</summary>
    void Update(float realDeltaTime);
}
