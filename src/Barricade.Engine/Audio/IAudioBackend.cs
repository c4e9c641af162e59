namespace Barricade.Engine.Audio;

/// <summary>
/// Where the game's mix goes: the window backend sends the mixer's output to the sound card, the
/// headless one advances (or renders) it per frame and records what was started.
/// </summary>
public interface IAudioBackend
{
    /// <summary>The game's own mixer; every voice lives here.</summary>
    AudioMixer Mixer { get; }

    /// <summary>Called once a frame with the real frame time.</summary>
    void Update(float realDeltaTime);
}
