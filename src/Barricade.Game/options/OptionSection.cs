namespace Barricade.Game.Options;

/// <summary>The sections of the options screen.</summary>
public enum OptionSection
{
    Controls,
    Sound,
    Display,
    Interface,
}
