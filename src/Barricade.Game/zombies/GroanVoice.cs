using Barricade.Engine.Audio;
using Barricade.Engine.Scene;
using Barricade.Game.Content;

namespace Barricade.Game.Zombies;

/// <summary>
/// Gives a zombie its own voice before its first groan: one of the groan loops, at a slightly
/// different pitch, on the ambient audio source of its top-level object.
/// </summary>
public sealed class GroanVoice : Component
{
    /// <summary>The voice group of the ambient groans.</summary>
    public const string Group = SoundFactory.AmbientGroanGroup;

    /// <summary>Ambient groans heard at once; the nearest win, the others fade out.</summary>
    public const int HeardAtOnce = 6;

    /// <summary>Pitches spread this far either side of the recorded one.</summary>
    public const float PitchSpread = 0.08f;

    public AudioClip[] Variants = [];

    protected override void OnStart()
    {
        var source = Owner.GetComponent<AudioSource>();
        if (source is null)
            return;
        var random = World.Audio.Random;
        if (Variants.Length > 0)
            source.Clip = Variants[random.Next(Variants.Length)];
        source.Pitch = 1f + PitchSpread * (float)(random.NextDouble() * 2 - 1);
    }
}
