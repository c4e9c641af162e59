using Barricade.Engine.Gui;

namespace Barricade.Game.Content.Menus;

/// <summary>How painted text looks: stroke weight, gradient fill, bevel, outline and drop shadow.</summary>
internal sealed record TextStyleArt
{
    /// <summary>Half the stroke thickness in grid units (the cap height is six units).</summary>
    public float Weight { get; init; } = 0.5f;
    public Color FillTop { get; init; } = new(1f, 0.97f, 0.88f);
    public Color FillBottom { get; init; } = new(0.93f, 0.76f, 0.48f);
    public Color Outline { get; init; } = new(0.07f, 0.03f, 0.02f);
    /// <summary>Outline thickness as a fraction of the cap height.</summary>
    public float OutlineFraction { get; init; } = 0.06f;
    public Color Shadow { get; init; } = new(0f, 0f, 0f, 0.65f);
    /// <summary>Shadow offset as a fraction of the cap height.</summary>
    public float ShadowFraction { get; init; } = 0.07f;
    /// <summary>Extra space between letters, in grid units.</summary>
    public float Tracking { get; init; }
    /// <summary>Line distance as a multiple of the cap height.</summary>
    public float LineHeight { get; init; } = 1.75f;
}
