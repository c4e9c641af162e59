/*
 * Maps the shared game content onto the tables that combat looks up by name: weapon models and
 * trims, zombie parts and sounds. The first read of ForCombat runs Build; later reads return that
 * same instance, so a change made to its tables is seen by every holder. Keys are plain strings,
 * so renaming one here means renaming it wherever it is looked up.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Game.Combat;
using Barricade.Game.Content;

namespace Barricade.Game.Scenes;

/// <summary>Dresses the combat set-up with the game's own meshes, materials and sounds.</summary>
public static class ContentBridge
{
    /// <summary>
    /// Lazy puts off touching GameContent.Shared until the first read, and it keeps an exception
    /// thrown by Build, so a failed build is not retried.
    /// </summary>
    private static readonly Lazy<CombatContent> Combat = new(() => Build(GameContent.Shared));

    /// <summary>The combat content made from <see cref="GameContent.Shared"/>, built once.</summary>
    public static CombatContent ForCombat => Combat.Value;

    private static CombatContent Build(GameContent c)
    {
        var content = new CombatContent { Blood = c.HudBlood, SniperScope = c.HudSniperScope };
        foreach (var (name, model) in c.Weapons)
        {
            content.WeaponModels[name] = (model.Mesh, c.GunMaterial);
            // A weapon without wood gets no entry in WeaponTrims, so a lookup there can miss.
            if (model.Look.Wood is { } wood)
                content.WeaponTrims[name] = (wood, c.GunWoodMaterial);
            content.Sounds[name + "_fire"] = model.Shot;
            content.Sounds[name + "_reload"] = model.Reload;
            content.Sounds[name + "_ready"] = c.Click;
        }

        // The part meshes hang from their joints; the torso's pivot is at the hips, so it moves up
        // to the skeleton's torso joint; each leg is drawn whole on its thigh.
        var torsoJoint = ZombieSkeleton.Bone(ZombieSkeleton.Torso).Joint.Y;
        var hips = ZombieSkeleton.Bone(ZombieSkeleton.Hips).Joint.Y;
        // The offset is hip height minus torso joint height: with hips at 1.0 and the joint at 1.3
        // it is -0.3, which puts the mesh's pivot back at hip height.
        var torso = MeshOps.Transformed(c.ZombieTorso, Matrix4x4.CreateTranslation(0, hips - torsoJoint, 0), "zombie_torso_on_joint");
        content.ZombieParts[ZombieSkeleton.Torso] = (torso, c.ShirtMaterial);
        // The key exists but holds real nulls, as null! only quiets the compiler; the shins below
        // are the same.
        content.ZombieParts[ZombieSkeleton.Hips] = (null!, null!);
        content.ZombieParts[ZombieSkeleton.Head] = (c.ZombieHead, c.SkinMaterial);
        foreach (var side in new[] { "L", "R" })
        {
            content.ZombieParts[$"mesh_{side}_UpperArm"] = (c.ZombieUpperArm, c.ShirtMaterial);
            content.ZombieParts[$"mesh_{side}_Forearm"] = (c.ZombieForearm, c.SkinMaterial);
            content.ZombieParts[$"mesh_{side}_Hand"] = (c.ZombieHand, c.SkinMaterial);
            content.ZombieParts[$"mesh_{side}_Thigh"] = (c.ZombieLeg, c.TrouserMaterial);
            content.ZombieParts[$"mesh_{side}_Shin"] = (null!, null!);
        }

        content.Log = (MeshOps.FittedToUnitBox(c.LogMesh, "log_unit"), c.WoodMaterial);
        content.Stand = null;

        content.Sounds["player_hit"] = c.Hit;
        // Needs at least three groans, or the index throws; the zombie's own death uses this clip
        // too.
        content.Sounds["player_death"] = c.ZombieGroans[2];
        content.Sounds["buy"] = c.Click;
        content.Sounds["wood_repair"] = c.WoodHit;
        content.Sounds["zombie_ambient"] = c.AmbientGroans[0];
        content.AmbientGroans.AddRange(c.AmbientGroans);
        content.Sounds["zombie_hit"] = c.Hit;
        content.Sounds["zombie_rush"] = c.ZombieGroans[1];
        content.Sounds["zombie_death"] = c.ZombieGroans[2];
        content.Sounds["wood_hit"] = c.WoodHit;
        return content;
    }
}
