namespace Barricade.Engine.Gui;

/// <summary>How a label is drawn: font size in pixels, colour, alignment and word wrap.</summary>
public sealed record TextStyle
{
    public int FontSize { get; init; } = 16;
    public Color Color { get; init; } = Color.White;
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    public bool WordWrap { get; init; }
    public bool Bold { get; init; }

    public static TextStyle Default { get; } = new();
}
