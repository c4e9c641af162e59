namespace Barricade.Engine.Rendering;

/// <summary>
/// Surface settings of a renderer: a base colour ("_Color"), an emission colour
/// ("_EmissionColor") and an optional texture. Colours are also reachable by property name.
/// </summary>
public sealed class Material
{
    /// <summary>Property name of <see cref="Color"/>.</summary>
    public const string ColorProperty = "_Color";
    /// <summary>Property name of <see cref="EmissionColor"/>.</summary>
    public const string EmissionProperty = "_EmissionColor";

    /// <summary>A white, lit, opaque material without a texture.</summary>
    public Material(string name) => Name = name;

    // What a renderer without a material draws with, shared and never changed (an own material is a copy of it).
    internal static readonly Material Default = new("default");

    /// <summary>The name shown in log lines and by <see cref="ToString"/>.</summary>
    public string Name { get; }

    /// <summary>Base colour, multiplied with the texture and the vertex colours; its alpha blends a transparent material.</summary>
    public Gui.Color Color { get; set; } = Gui.Color.White;

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Gui.Color EmissionColor { get; set; } = Gui.Color.Black;

    /// <summary>The texture, or null for the base colour alone.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>How many times the texture repeats across the mesh's 0..1 coordinates.</summary>
    public float TextureTiling { get; set; } = 1f;

    /// <summary>Drawn without lighting (muzzle flashes, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by its colour's alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>With <see cref="Transparent"/>: added onto what lies behind (flashes, glows), so it only brightens.</summary>
    public bool Additive { get; set; }

    /// <summary>Whether <paramref name="property"/> names one of the colours (<see cref="ColorProperty"/>, <see cref="EmissionProperty"/>).</summary>
    public bool HasProperty(string property) => property is ColorProperty or EmissionProperty;

    /// <summary>Sets the colour a property name stands for; an unknown name changes nothing.</summary>
    public void SetColor(string property, Gui.Color value)
    {
        switch (property)
        {
            case ColorProperty:
                Color = value;
                break;
            case EmissionProperty:
                EmissionColor = value;
                break;
        }
    }

    /// <summary>The colour a property name stands for; black for an unknown name.</summary>
    public Gui.Color GetColor(string property) => property switch
    {
        ColorProperty => Color,
        EmissionProperty => EmissionColor,
        _ => Gui.Color.Black,
    };

    /// <summary>A copy with the same settings, for per-object changes.</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        EmissionColor = EmissionColor,
        Texture = Texture,
        TextureTiling = TextureTiling,
        Unlit = Unlit,
        Transparent = Transparent,
        Additive = Additive,
    };

    /// <inheritdoc />
    public override string ToString() => Name;
}
