using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Game.Bench;
using Barricade.Game.Content;
using Barricade.Game.Scenes;
using Barricade.Platform.FirstPerson;

namespace Barricade.Game.Tests;

public class ContentTests
{
    private static GameContent C => GameContent.Shared;

    /// <summary>
    /// Reflection collects the public properties of type Mesh, so a mesh added to GameContent as
    /// such a property is tested without a change here. A property of another type that merely
    /// holds a mesh, such as the weapons, isn't found this way.
    /// </summary>
    public static TheoryData<string> MeshNames => new(typeof(GameContent).GetProperties()
        .Where(p => p.PropertyType == typeof(Mesh)).Select(p => p.Name));

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Every_mesh_is_well_formed_and_fits_one_draw(string property)
    {
        var mesh = (Mesh)typeof(GameContent).GetProperty(property)!.GetValue(C)!;
        AssertWellFormed(mesh);
    }

    // A part and the stand-ins along its chain, nearest first.
    private static List<Mesh> DetailLevels(Mesh mesh)
    {
        var levels = new List<Mesh> { mesh };
        while (levels[^1].LowDetail is { } low && levels.Count < 8)
            levels.Add(low);
        return levels;
    }

    public static TheoryData<string> ZombieParts => new(nameof(GameContent.ZombieHead), nameof(GameContent.ZombieTorso),
        nameof(GameContent.ZombieUpperArm), nameof(GameContent.ZombieForearm), nameof(GameContent.ZombieHand), nameof(GameContent.ZombieLeg));

    [Theory]
    [MemberData(nameof(ZombieParts))]
    public void A_zombie_part_gets_simpler_and_smaller_further_off_and_ends_in_its_far_box(string property)
    {
        var levels = DetailLevels((Mesh)typeof(GameContent).GetProperty(property)!.GetValue(C)!);
        // The full part and its far box are required, with at most one level between them.
        Assert.InRange(levels.Count, 2, 3);
        for (var i = 0; i < levels.Count; i++)
        {
            AssertWellFormed(levels[i]);
            if (i == 0)
                continue;
            Assert.True(levels[i].Vertices.Length < levels[i - 1].Vertices.Length, $"{levels[i].Name} is no simpler than {levels[i - 1].Name}");
            // Each level must hand over at a greater distance than the one before it, or it would
            // have no range of its own. The last level has nothing to hand over to and is exempt.
            Assert.True(levels[i].LowDetailDistance > levels[i - 1].LowDetailDistance || levels[i].LowDetail is null, $"{levels[i].Name} hands over nearer than it takes over");
            // culling tests the full part's bounding sphere, so a stand-in must stay inside it
            var centre = (levels[0].BoundsMin + levels[0].BoundsMax) / 2;
            // Half the diagonal of the bounding box is the radius of the sphere through its
            // corners.
            var radius = (levels[0].BoundsMax - levels[0].BoundsMin).Length() / 2;
            Assert.All(levels[i].Vertices, v => Assert.True(Vector3.Distance(v, centre) <= radius, $"{levels[i].Name} pokes out of the part"));
        }
        // Eight vertices are one for each corner of a box.
        Assert.Equal(8, levels[^1].Vertices.Length);
    }

    [Fact]
    public void A_moved_mesh_takes_its_stand_ins_and_core_box_along()
    {
        var moved = MeshOps.Transformed(C.ZombieTorso, Matrix4x4.CreateTranslation(0, 0.2f, 0), "torso_up");
        // every stand-in down the chain moves, the far box at its end too
        var far = DetailLevels(moved)[^1];
        // Equal chain lengths show that the move dropped no level; comparing only the last one
        // would miss a lost middle level.
        Assert.Equal(DetailLevels(moved).Count, DetailLevels(C.ZombieTorso).Count);
        Assert.Equal(DetailLevels(C.ZombieTorso)[^1].BoundsMax + new Vector3(0, 0.2f, 0), far.BoundsMax);
        Assert.Equal(far.Occluder, (far.BoundsMin, far.BoundsMax));
        var (min, max) = Assert.NotNull(moved.Occluder);
        // Compared to five decimals because the transform may round; the X bound must come through
        // a move along Y unchanged.
        Assert.Equal(C.ZombieTorso.Occluder!.Value.Min.Y + 0.2f, min.Y, 5);
        Assert.Equal(C.ZombieTorso.Occluder!.Value.Max.X, max.X, 5);
        // turned, a box is no longer a box in the mesh's frame: it hides nothing rather than too much
        Assert.Null(MeshOps.Transformed(C.ZombieTorso, Matrix4x4.CreateRotationY(0.5f), "torso_turned").Occluder);
    }

    [Fact]
    public void A_zombie_part_occluder_lies_inside_its_surface_and_the_part_stand_in_hides_as_its_box()
    {
        // The last level is left out of the ray test, since it is itself the box; its occluder is
        // compared with its bounds below instead.
        var solid = new[] { C.ZombieHead, C.ZombieTorso, C.ZombieLeg }.SelectMany(m => DetailLevels(m).SkipLast(1));
        foreach (var mesh in solid)
        {
            var (min, max) = Assert.NotNull(mesh.Occluder);
            // from just inside each corner the surface is met in every axis direction
            var centre = (min + max) / 2;
            Vector3[] dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i pick max or min for X, Y and Z: i = 5 is binary 101 and
                // gives max X, min Y, max Z.
                var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
                // Starting slightly inside the box keeps the ray's origin off a surface that the
                // corner may touch.
                var start = corner + Vector3.Normalize(centre - corner) * 0.001f;
                // A corner sticking out of a convex surface has at least one axis direction that
                // meets nothing, so a miss reveals an occluder that would hide too much.
                foreach (var d in dirs)
                    Assert.True(Hits(mesh, start, d), $"{mesh.Name}: from {corner} towards {d} nothing is hit");
            }
            var far = DetailLevels(mesh)[^1];
            Assert.Equal((far.BoundsMin, far.BoundsMax), far.Occluder);
        }
        // thin parts hide nothing at any level
        Assert.All(new[] { C.ZombieUpperArm, C.ZombieForearm, C.ZombieHand }.SelectMany(DetailLevels), m => Assert.Null(m.Occluder));
    }

    /// <summary>
    /// Tries the triangles one by one and returns at the first one met in front of the origin; it
    /// answers whether there is a hit, not which is nearest.
    /// </summary>
    private static bool Hits(Mesh mesh, Vector3 origin, Vector3 dir)
    {
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            // Möller–Trumbore, either side
            var e1 = b - a;
            var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            var det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs parallel to the triangle or the triangle
            // has no area, and dividing by it would give useless values.
            if (MathF.Abs(det) < 1e-12f)
                continue;
            var s = origin - a;
            var u = Vector3.Dot(s, p) / det;
            var q = Vector3.Cross(s, e1);
            var v = Vector3.Dot(dir, q) / det;
            // u and v place the hit within the triangle and the last term is its distance along
            // dir. For corners (0,0,1), (1,0,1), (0,1,1) and a ray from (0.25,0.25,0) along +Z, u
            // and v are 0.25 and the distance is 1, a hit. A triangle behind the origin gives a
            // negative distance.
            if (u >= 0 && v >= 0 && u + v <= 1 && Vector3.Dot(e2, q) / det > 0)
                return true;
        }
        return false;
    }

    private static void AssertWellFormed(Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, mesh.Name);
        // The upper bound keeps every valid index within 16 bits.
        Assert.InRange(mesh.Vertices.Length, 3, ushort.MaxValue);
        // Indices are checked before the triangle loop below uses them to read vertices and
        // normals.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Front faces wind so their edge cross product points against the normal.
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            // The three corner normals are summed because they may differ on a rounded surface;
            // only the direction of the sum matters.
            var n = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            // For corners (0,0,0), (1,0,0), (0,1,0) the cross product points to +Z, so the normals
            // must point to -Z. The small tolerance admits slivers whose product rounds to about
            // zero.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) <= 1e-9f, $"{mesh.Name}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void Six_distinct_weapons_each_with_a_mesh_a_shot_and_a_reload()
    {
        string[] names = ["m1911", "ak47", "m4", "mp5", "shotgun", "sniper"];
        Assert.Equal(names.Order(), C.Weapons.Keys.Order());
        foreach (var w in C.Weapons.Values)
            AssertWellFormed(w.Mesh);
        // Vertex count plus forward extent serves as a cheap fingerprint, so two weapons sharing
        // one mesh would collapse into one value and fail the count of 6.
        Assert.Equal(6, C.Weapons.Values.Select(w => w.Mesh.Vertices.Length + w.Mesh.BoundsMax.Z).Distinct().Count());
        var sniper = C.Weapon("sniper").Mesh;
        var pistol = C.Weapon("m1911").Mesh;
        Assert.True(sniper.BoundsMax.Z - sniper.BoundsMin.Z > 3 * (pistol.BoundsMax.Z - pistol.BoundsMin.Z));
    }

    [Fact]
    public void Every_sound_is_audible_and_never_clips()
    {
        var clips = C.Weapons.Values.SelectMany(w => new[] { w.Shot, w.Reload })
            .Concat(C.ZombieGroans).Concat(C.AmbientGroans).Concat([C.Hit, C.WoodHit, C.WaveHorn, C.Click]).ToList();
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        foreach (var clip in clips)
        {
            // The peak is the largest sample regardless of sign. Above 1 it would clip, and the
            // RMS check below catches a clip that has one loud spike but is otherwise silent.
            var peak = clip.Samples.Max(MathF.Abs);
            var rms = MathF.Sqrt(clip.Samples.Average(s => s * s));
            Assert.InRange(peak, 0.3f, 1f);
            Assert.True(rms > 0.01f, $"{clip.Name} is nearly silent");
            Assert.InRange(clip.Length, 0.03f, 3f);
        }
    }

    [Fact]
    public void Music_and_groan_loops_run_from_their_last_sample_into_their_first_without_a_seam()
    {
        foreach (var clip in C.AmbientGroans.Append(C.TitleMusic).Append(C.FightMusic))
        {
            var s = clip.Samples;
            // Sorted jumps between neighbouring samples show what is normal for this clip.
            var steps = s.Zip(s.Skip(1), (a, b) => MathF.Abs(b - a)).Order().ToArray();
            var seam = MathF.Abs(s[0] - s[^1]);
            // The jump from last to first sample may be no larger than the clip's own 99th
            // percentile, index 990 of 1000 jumps. Taking the largest jump instead would let one
            // rare spike excuse an audible click.
            Assert.True(seam <= steps[(int)(steps.Length * 0.99)] + 1e-4f, $"{clip.Name} jumps by {seam} at its loop");
            Assert.InRange(s.Max(MathF.Abs), 0.3f, 1f);
        }
        // Five different lengths keep loops that start together from repeating in step.
        Assert.Equal(5, C.AmbientGroans.Select(g => g.Samples.Length).Distinct().Count());
        Assert.All(C.AmbientGroans, g => Assert.True(g.RandomStart && g.VoiceGroup is not null && g.Bus == AudioBus.Effects));
    }

    [Fact]
    public void The_fight_music_pulses_harder_than_the_title_music()
    {
        // How much the loudness moves from one 50 ms window to the next: a beat moves it a lot.
        static float Pulse(AudioClip clip)
        {
            const int window = 2205;
            // Integer division drops an incomplete window at the end, so each RMS value covers the
            // same number of samples.
            var rms = Enumerable.Range(0, clip.Samples.Length / window)
                .Select(w => MathF.Sqrt(clip.Samples.AsSpan(w * window, window).ToArray().Average(x => x * x))).ToArray();
            // Dividing by the mean loudness makes the figure independent of volume: doubling every
            // sample doubles both parts and leaves the ratio as it was.
            return rms.Zip(rms.Skip(1), (a, b) => MathF.Abs(b - a)).Average() / rms.Average();
        }

        foreach (var track in new[] { C.TitleMusic, C.FightMusic })
        {
            Assert.Equal(AudioBus.Music, track.Bus);
            Assert.True(track.FadeInSeconds > 0 && track.FadeOutSeconds > 0.1f);
            Assert.InRange(track.Length, 10f, 30f);
        }
        Assert.True(Pulse(C.FightMusic) > 2 * Pulse(C.TitleMusic), $"fight {Pulse(C.FightMusic)}, title {Pulse(C.TitleMusic)}");
    }

    [Fact]
    public void Textures_are_patterns_not_flat_colours()
    {
        foreach (var t in new[] { C.Concrete, C.Brick, C.Wood, C.ZombieSkin, C.HudBlood, C.HudSniperScope, C.HudCrosshair, C.HudCoins })
        {
            var distinct = new HashSet<int>();
            // A pixel takes four bytes, read here as one integer, so pixels that differ only in
            // alpha count as different too.
            for (var i = 0; i < t.Pixels.Length; i += 4)
                distinct.Add(BitConverter.ToInt32(t.Pixels, i));
            Assert.True(distinct.Count > 8, $"{t.Name} has only {distinct.Count} colours");
        }
        // the scope's lens is clear and its rim opaque
        var s = C.HudSniperScope;
        // Row times width plus column, times 4, finds the pixel, and + 3 its alpha byte. The
        // sample lies 20 pixels off the centre on both axes; index 3 below is the alpha of the
        // first pixel, in a corner.
        Assert.Equal(0, s.Pixels[((s.Height / 2 + 20) * s.Width + s.Width / 2 + 20) * 4 + 3]);
        Assert.Equal(255, s.Pixels[3]);
    }

    [Fact]
    public void The_zombie_has_its_named_parts_as_direct_children()
    {
        using var host = GameHost.CreateHeadless();
        var root = host.World.CreateObject("zombie");
        StandingCrowd.BuildZombie(host.World, root);
        // Names are looked up as direct children, and a missing child, renderer or mesh ends in
        // the same null and fails.
        string[] parts = ["mesh_Head", "mesh_L_UpperArm", "mesh_L_Forearm", "mesh_L_Hand", "mesh_R_UpperArm", "mesh_R_Forearm", "mesh_R_Hand", "mesh_Torso", "mesh_L_Leg", "mesh_R_Leg"];
        foreach (var p in parts)
            Assert.NotNull(root.FindChild(p)?.GetComponent<MeshRenderer>()?.Mesh);
        // The heights and reach below are world positions, which works because the root was never
        // moved from where it was created.
        Assert.InRange(root.FindChild("mesh_Head")!.Position.Y, 1.4f, 1.8f);
        Assert.True(root.FindChild("mesh_R_Hand")!.Position.Z > 0.3f, "the arms reach forward");
        // every zombie shares the same part meshes, so a crowd batches
        var other = host.World.CreateObject("zombie");
        StandingCrowd.BuildZombie(host.World, other);
        Assert.Same(root.FindChild("mesh_Head")!.GetComponent<MeshRenderer>()!.Mesh, other.FindChild("mesh_Head")!.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void The_arena_builds_with_player_cameras_lights_and_door_anchors()
    {
        using var host = GameHost.CreateHeadless();
        // Registration has to come before LoadScene, which finds the arena by its registered name.
        GameScenes.RegisterAll(host.World);
        host.LoadScene(GameScenes.Arena);
        host.RunFrames(2);
        var w = host.World;
        Assert.Empty(host.Log.Lines);
        Assert.NotNull(w.Find("Player")!.GetComponent<FirstPersonController>());
        Assert.Equal("FirstPersonCharacter", w.FindWithTag("MainCamera")!.Name);
        var weaponCam = w.FindWithTag(ArenaScene.WeaponCameraTag)!.GetComponent<Camera>()!;
        // The weapon camera must not clear the colour, or it would wipe the picture it is drawn
        // over.
        Assert.False(weaponCam.ClearColor);
        Assert.Contains(w.FindWithTag(ArenaScene.WeaponCameraTag)!.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled && r.Owner.ActiveInHierarchy);
        Assert.Equal(ArenaLayout.DoorA, w.Find(ArenaLayout.DoorAAnchorName)!.Position);
        Assert.Equal(ArenaLayout.DoorB, w.Find(ArenaLayout.DoorBAnchorName)!.Position);
        Assert.Equal(6, ArenaLayout.SpawnPoints.Count);
        Assert.Equal(6, ArenaLayout.WeaponStands.Count);
        Assert.Contains(w.Roots, r => r.GetComponent<Light>() is { Kind: LightKind.Directional });
        // The larger of the two distances decides, because the room is square: a point level with
        // the room in X is still outside once its Z passes the wall.
        Assert.All(ArenaLayout.SpawnPoints, p => Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > ArenaLayout.HalfSize, "spawns are outside the room"));
    }

    [Fact]
    public void In_the_arena_the_player_walks_out_through_door_a_but_not_through_the_wall()
    {
        using var host = GameHost.CreateHeadless();
        GameScenes.RegisterAll(host.World);
        host.LoadScene(GameScenes.Arena);
        host.RunFrames(1);
        var player = host.World.Find("Player")!;
        // straight north from the start hits the wall beside door A
        host.Input.SetAxis("Vertical", 1f);
        // The forward axis is set once and stays held, so it drives the second walk as well.
        host.RunFrames(300);
        // The player's body stops its centre short of the wall, hence a range of half a unit
        // instead of the wall's exact position.
        Assert.InRange(player.Position.Z, ArenaLayout.HalfSize - 0.5f, ArenaLayout.HalfSize);
        // lined up with door A, the same walk leads out into the yard
        player.Position = new Vector3(ArenaLayout.DoorA.X, 0, 8);
        // Placed inside the room at the door's X, the player needs only a straight walk; ending
        // over 2 units past the wall shows that the doorway was cleared, not just entered.
        host.RunFrames(120);
        Assert.True(player.Position.Z > ArenaLayout.HalfSize + 2, $"stopped at z = {player.Position.Z}");
    }
}
