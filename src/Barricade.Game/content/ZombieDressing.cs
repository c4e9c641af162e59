using System.Numerics;
using Barricade.Engine.Gui;
using Barricade.Engine.Rendering;
using Barricade.Game.Zombies;

namespace Barricade.Game.Content;

/// <summary>How the content's zombie meshes and materials dress the zombie skeleton's parts.</summary>
internal static class ZombieDressing
{
    /// <summary>
    /// The mesh and material of each part by name. The part meshes hang from their joints; the
    /// torso's pivot is at the hips, so it moves up to the skeleton's torso joint; each leg is
    /// drawn whole on its thigh, so the hips and shins draw nothing.
    /// </summary>
    public static Dictionary<string, (Mesh? Mesh, Material? Material)> Parts(GameContent content, out Mesh torso)
    {
        var parts = new Dictionary<string, (Mesh? Mesh, Material? Material)>(StringComparer.Ordinal);
        var torsoJoint = ZombieSkeleton.Shape.Bone(ZombieSkeleton.Torso).Joint.Y;
        var hips = ZombieSkeleton.Shape.Bone(ZombieSkeleton.Hips).Joint.Y;
        torso = MeshOps.Transformed(content.ZombieTorso, Matrix4x4.CreateTranslation(0, hips - torsoJoint, 0), "zombie_torso_on_joint");
        parts[ZombieSkeleton.Torso] = (torso, content.ShirtMaterial);
        parts[ZombieSkeleton.Hips] = (null, null);
        parts[ZombieSkeleton.Head] = (content.ZombieHead, content.SkinMaterial);
        foreach (var side in new[] { "L", "R" })
        {
            parts[$"mesh_{side}_UpperArm"] = (content.ZombieUpperArm, content.ShirtMaterial);
            parts[$"mesh_{side}_Forearm"] = (content.ZombieForearm, content.SkinMaterial);
            parts[$"mesh_{side}_Hand"] = (content.ZombieHand, content.SkinMaterial);
            parts[$"mesh_{side}_Thigh"] = (content.ZombieLeg, content.TrouserMaterial);
            parts[$"mesh_{side}_Shin"] = (null, null);
        }
        return parts;
    }

    /// <summary>
    /// Shirts, trousers and skins as tints of the template's materials (no new textures), three
    /// builds of the torso and limbs (slim, the template's, heavy), two heads and heights within 5 %.
    /// </summary>
    public static ZombieWardrobe Wardrobe(GameContent content, Mesh torso)
    {
        var wardrobe = new ZombieWardrobe();
        wardrobe.Shirts.Add(content.ShirtMaterial);
        foreach (var (name, tint) in new[] { ("flannel", new Color(2.1f, 0.75f, 0.6f)), ("dirty_white", new Color(2.2f, 2.1f, 1.8f)), ("olive", new Color(1.2f, 1.35f, 0.75f)), ("navy", new Color(0.55f, 0.65f, 1.1f)) })
            wardrobe.Shirts.Add(Tinted(content.ShirtMaterial, "zombie_shirt_" + name, tint));
        wardrobe.Trousers.Add(content.TrouserMaterial);
        foreach (var (name, tint) in new[] { ("khaki", new Color(2.3f, 2.0f, 1.3f)), ("black", new Color(0.5f, 0.5f, 0.5f)), ("brown", new Color(1.6f, 1.1f, 0.75f)) })
            wardrobe.Trousers.Add(Tinted(content.TrouserMaterial, "zombie_trousers_" + name, tint));
        wardrobe.Skins.Add(content.SkinMaterial);
        foreach (var (name, tint) in new[] { ("pale", new Color(1.25f, 1.15f, 1.1f)), ("bruised", new Color(1.0f, 0.85f, 1.05f)) })
            wardrobe.Skins.Add(Tinted(content.SkinMaterial, "zombie_skin_" + name, tint));
        wardrobe.Heads.Add(content.ZombieHead);
        wardrobe.Heads.Add(content.ZombieHeadWithHair);
        wardrobe.HeightSpread = 0.05f;
        (string Name, float Girth)[] builds = [("slim", 0.88f), ("", 1f), ("heavy", 1.14f)];
        foreach (var part in new[] { torso, content.ZombieUpperArm, content.ZombieForearm, content.ZombieLeg })
        {
            wardrobe.Builds[part] = builds.Select(b => b.Girth == 1f ? part
                : MeshOps.Transformed(part, Matrix4x4.CreateScale(b.Girth, 1f, b.Girth), part.Name + "_" + b.Name)).ToArray();
        }
        return wardrobe;
    }

    private static Material Tinted(Material source, string name, Color tint)
    {
        var m = source.Clone(name);
        m.Color = new Color(source.Color.R * tint.R, source.Color.G * tint.G, source.Color.B * tint.B, 1f);
        return m;
    }
}
