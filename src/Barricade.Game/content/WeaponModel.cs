using Barricade.Engine.Audio;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>One weapon's look and sounds: its model, the shot and the reload.</summary>
public sealed record WeaponModel(string Name, WeaponLook Look, AudioClip Shot, AudioClip Reload)
{
    /// <summary>The metal and polymer body of the model.</summary>
    public Mesh Mesh => Look.Body;
}
