using Barricade.Engine.Audio;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Combat;

/// <summary>
/// The meshes, materials, sounds and textures the combat set-up dresses its objects with. Every
/// entry is optional: what is missing is made as a plain box, a flat colour or a short silent
/// clip with a telling name, so an arena builds and plays without the finished assets.
/// </summary>
public sealed class CombatContent
{
    /// <summary>Weapon models by weapon name ("m1911", "ak47", "m4", "mp5", "shotgun", "sniper").</summary>
    public Dictionary<string, (Mesh mesh, Material material)> WeaponModels { get; } = new(StringComparer.Ordinal);

    /// <summary>Second parts of the weapon models (the wood), drawn with their own material as a child "trim".</summary>
    public Dictionary<string, (Mesh mesh, Material material)> WeaponTrims { get; } = new(StringComparer.Ordinal);

    /// <summary>Zombie parts by child name ("mesh_Head", "mesh_L_UpperArm" … "mesh_Torso", "mesh_L_Thigh").</summary>
    public Dictionary<string, (Mesh mesh, Material material)> ZombieParts { get; } = new(StringComparer.Ordinal);

    /// <summary>The looks zombie copies choose from (none: every zombie wears the template's).</summary>
    public Zombies.ZombieWardrobe? Wardrobe { get; set; }

    public (Mesh mesh, Material material)? Log { get; set; }

    public (Mesh mesh, Material material)? Stand { get; set; }

    /// <summary>Sounds by name: "&lt;weapon&gt;_fire", "&lt;weapon&gt;_reload", "&lt;weapon&gt;_ready", "player_hit", "player_death", "buy", "wood_repair", "zombie_ambient", "zombie_hit", "zombie_rush", "zombie_death", "wood_hit".</summary>
    public Dictionary<string, AudioClip> Sounds { get; } = new(StringComparer.Ordinal);

    /// <summary>Ambient groan loops; each zombie takes one at random (none: the single "zombie_ambient" sound).</summary>
    public List<AudioClip> AmbientGroans { get; } = new();

    public Texture2D? SniperScope { get; set; }

    public Texture2D? Blood { get; set; }
}
