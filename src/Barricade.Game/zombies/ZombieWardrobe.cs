using Barricade.Engine.Rendering;

namespace Barricade.Game.Zombies;

/// <summary>
/// The looks a zombie can wear: shirt, trouser and skin materials (the first of each is the
/// template's own), body builds (each part mesh's slim, template and heavy variants) and heads.
/// Shared by every zombie, so a crowd stays a few batches of shared meshes and materials.
/// </summary>
public sealed class ZombieWardrobe
{
    public List<Material> Shirts { get; } = new();

    public List<Material> Trousers { get; } = new();

    public List<Material> Skins { get; } = new();

    /// <summary>The template's part mesh → its variants by build (all the same length).</summary>
    public Dictionary<Mesh, Mesh[]> Builds { get; } = new();

    /// <summary>Head meshes; the first is the template's.</summary>
    public List<Mesh> Heads { get; } = new();

    /// <summary>How far a zombie's height may differ from the template's, as a share (0.05: 95 % to 105 %); 0 keeps every zombie the template's height.</summary>
    public float HeightSpread { get; set; }

    // Height steps either side of the template's.
    private const int HeightSteps = 5;

    /// <summary>One look, chosen from a number: every choice (height last) is a different digit of it.</summary>
    public ZombieOutfit Pick(uint number)
    {
        int Digit(int count)
        {
            if (count <= 1)
                return 0;
            var d = (int)(number % (uint)count);
            number /= (uint)count;
            return d;
        }
        // Every mesh has the same number of builds; the struct enumerator reads the first without garbage.
        var builds = 1;
        foreach (var variants in Builds.Values)
        {
            builds = variants.Length;
            break;
        }
        var outfit = new ZombieOutfit(Digit(Shirts.Count), Digit(Trousers.Count), Digit(Skins.Count), Digit(builds), Digit(Heads.Count));
        if (HeightSpread <= 0f)
            return outfit;
        var step = Digit(2 * HeightSteps + 1) - HeightSteps;
        return outfit with { Height = 1f + HeightSpread * step / HeightSteps };
    }
}
