namespace Barricade.Engine.Gui;

/// <summary>How a label is drawn: font size in pixels, colour, alignment and word wrap.</summary>
public sealed record TextStyle
{
    /// <summary>Font size in pixels (scaled by the GUI transform's vertical scale).</summary>
    public int FontSize { get; init; } = 16;
    /// <summary>The text colour.</summary>
    public Color Color { get; init; } = Color.White;
    /// <summary>Where the block of lines sits in its rectangle.</summary>
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    /// <summary>Whether long lines break between words to fit the rectangle's width.</summary>
    public bool WordWrap { get; init; }
    /// <summary>Whether the text is drawn bold (the window draws it twice, slightly apart).</summary>
    public bool Bold { get; init; }

    /// <summary>16 px white text at the top left, no wrap.</summary>
    public static TextStyle Default { get; } = new();
}
