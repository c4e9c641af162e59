namespace Barricade.Engine.Rendering;

/// <summary>
/// Surface settings of a renderer: a base colour ("_Color"), an emission colour
/// ("_EmissionColor") and an optional texture. Colours are also reachable by property name.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";

    public Material(string name) => Name = name;

    public string Name { get; }

    public Gui.Color Color { get; set; } = Gui.Color.White;

    public Gui.Color EmissionColor { get; set; } = Gui.Color.Black;

    public Texture2D? Texture { get; set; }

    /// <summary>How many times the texture repeats across the mesh's 0..1 coordinates.</summary>
    public float TextureTiling { get; set; } = 1f;

    /// <summary>Drawn without lighting (muzzle flashes, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended by its colour's alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>With <see cref="Transparent"/>: added onto what lies behind (flashes, glows), so it only brightens.</summary>
    public bool Additive { get; set; }

    public bool HasProperty(string property) => property is ColorProperty or EmissionProperty;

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

    public override string ToString() => Name;
}
