using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Zombies;

/// <summary>
/// Dresses a zombie copy from the wardrobe as it is made: shirt, trousers, skin, build, head and
/// height, chosen from its place in the template's copying order and its spawn point, so a crowd
/// is not one figure copied and the same seed gives the same crowd. The height is a scale of the
/// whole figure about its feet, so the parts' hit-zone capsules grow and shrink with what is
/// drawn; their names, shapes, layers and zones stay the template's.
/// </summary>
public sealed class ZombieLook : Component
{
    public ZombieWardrobe? Wardrobe;

    // copies made of this object so far (counted on the template), and this copy's number
    private uint _copies;
    private uint _number;

    /// <summary>The look this zombie wears (the template's own until it starts).</summary>
    public ZombieOutfit Outfit { get; private set; }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var from = (ZombieLook)source;
        _number = ++from._copies;
    }

    // At load, before the physics first builds the parts' colliders, so they are built at the new height.
    protected override void OnLoad()
    {
        if (Wardrobe is null || _number == 0)
            return;
        var p = Owner.Position;
        var h = Mix(_number * 0x9E3779B9u ^ (uint)(int)MathF.Round(p.X * 100f) * 0x85EBCA6Bu ^ (uint)(int)MathF.Round(p.Z * 100f) * 0xC2B2AE35u);
        Outfit = Wardrobe.Pick(h);
        if (Outfit.Height != 1f)
            Owner.LocalScale *= Outfit.Height;
        if (Owner.GetComponent<Impostor>() is { Sheet: { } sheet } picture)
            picture.Tints = TintsFor(sheet);
        var parts = Owner.Children;
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var r = part.GetComponent<MeshRenderer>();
            if (r is null)
                continue;
            r.Material = Swap(r.Material, Wardrobe.Shirts, Outfit.Shirt) ?? Swap(r.Material, Wardrobe.Trousers, Outfit.Trousers)
                ?? Swap(r.Material, Wardrobe.Skins, Outfit.Skin) ?? r.Material;
            if (r.Mesh is { } mesh)
            {
                if (Wardrobe.Heads.Count > 0 && mesh == Wardrobe.Heads[0])
                    r.Mesh = Wardrobe.Heads[Outfit.Head];
                else if (Wardrobe.Builds.TryGetValue(mesh, out var builds))
                    r.Mesh = builds[Outfit.Build];
            }
        }
    }

    // The far picture shows the template's materials: each tint slot is multiplied by this
    // zombie's choice over the template's colour.
    private ImpostorTints TintsFor(ImpostorSheet sheet)
    {
        Span<Vector3> tints = [Vector3.One, Vector3.One, Vector3.One];
        for (var slot = 0; slot < sheet.TintSlots.Count; slot++)
        {
            var template = sheet.TintSlots[slot];
            var chosen = Swap(template, Wardrobe!.Shirts, Outfit.Shirt) ?? Swap(template, Wardrobe.Trousers, Outfit.Trousers)
                ?? Swap(template, Wardrobe.Skins, Outfit.Skin) ?? template;
            tints[slot] = Ratio(chosen.Color, template.Color);
        }
        return new ImpostorTints(tints[0], tints[1], tints[2]);
    }

    private static Vector3 Ratio(Color chosen, Color template)
    {
        static float Of(float a, float b) => b > 1e-4f ? a / b : 1f;
        return new Vector3(Of(chosen.R, template.R), Of(chosen.G, template.G), Of(chosen.B, template.B));
    }

    // The wardrobe's choice for a template material, or null when it is not one of the wardrobe's lists.
    private static Material? Swap(Material? current, List<Material> choices, int index) =>
        choices.Count > 0 && current == choices[0] ? choices[index] : null;

    // a full-avalanche integer hash, so neighbouring numbers give unrelated looks
    private static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
