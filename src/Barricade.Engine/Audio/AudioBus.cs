namespace Barricade.Engine.Audio;

/// <summary>The mix a sound belongs to; each has its own volume beside the master volume.</summary>
public enum AudioBus
{
    /// <summary>Shots, voices, the horn, clicks: everything that is not music.</summary>
    Effects,

    /// <summary>The title and fight tracks.</summary>
    Music,
}
