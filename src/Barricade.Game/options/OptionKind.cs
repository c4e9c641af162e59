namespace Barricade.Game.Options;

/// <summary>How an option is set: on or off, a value along a range, or one of a few choices.</summary>
public enum OptionKind
{
    Toggle,
    Slider,
    Choice,
}
