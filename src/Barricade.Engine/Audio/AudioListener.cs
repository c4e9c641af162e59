using Barricade.Engine.Scene;

namespace Barricade.Engine.Audio;

/// <summary>Marks the object whose position positional sounds are heard from.</summary>
public sealed class AudioListener : Component
{
    /// <inheritdoc />
    protected override void OnFrame()
    {
        World.Audio.Mixer.SetListener(Owner.Position, Owner.Forward);
    }
}
