namespace Barricade.Engine.Audio;

/// <summary>
/// A sound made by the game's content code: mono float samples at a sample rate, and how the
/// mixer treats it (its bus, its voice group, its fades).
/// </summary>
public sealed class AudioClip
{
    /// <summary>A clip of <paramref name="samples"/> (taken as they are, not copied) at <paramref name="sampleRate"/> samples per second; throws for a rate not above 0.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, as recorded sounds and log lines show it.</summary>
    public string Name { get; }

    /// <summary>Mono samples from -1 to 1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The bus whose volume scales this clip.</summary>
    public AudioBus Bus { get; init; } = AudioBus.Effects;

    /// <summary>
    /// Voices of one group share a cap on how many are heard at once (<see cref="AudioMixer.SetVoiceLimit"/>);
    /// null for none.
    /// </summary>
    public string? VoiceGroup { get; init; }

    /// <summary>Each voice starts at a random point of the clip, so many copies do not sound in step.</summary>
    public bool RandomStart { get; init; }

    /// <summary>The music is lowered while a voice of this clip plays.</summary>
    public bool DucksMusic { get; init; }

    /// <summary>Seconds a voice takes to rise from silence when it starts (0: at once).</summary>
    public float FadeInSeconds { get; init; }

    /// <summary>Seconds a voice takes to fall silent when it is stopped, so nothing clicks.</summary>
    public float FadeOutSeconds { get; init; } = AudioMixer.StopFadeSeconds;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
