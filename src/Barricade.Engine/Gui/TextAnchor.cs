namespace Barricade.Engine.Gui;

/// <summary>Where a label's text sits inside its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>Top edge, lines flush left.</summary>
    UpperLeft,
    /// <summary>Top edge, lines centred.</summary>
    UpperCenter,
    /// <summary>Top edge, lines flush right.</summary>
    UpperRight,
    /// <summary>Centred vertically, lines flush left.</summary>
    MiddleLeft,
    /// <summary>Centred both ways.</summary>
    MiddleCenter,
    /// <summary>Centred vertically, lines flush right.</summary>
    MiddleRight,
    /// <summary>Bottom edge, lines flush left.</summary>
    LowerLeft,
    /// <summary>Bottom edge, lines centred.</summary>
    LowerCenter,
    /// <summary>Bottom edge, lines flush right.</summary>
    LowerRight,
}
