using System.Numerics;
using Barricade.Engine.Rendering;
using Barricade.Game.Scenes;

namespace Barricade.Game.Content;

/// <summary>Builds the meshes of the arena, its props, the weapons and the zombie's body parts.</summary>
public static class ModelFactory
{
    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    // ---- arena ----

    /// <summary>
    /// The yard's ground round the room, textured in 2 m tiles: a ring of four slabs leaving out the
    /// room's inside, whose own floor carries its baked light (so no pixel of floor is shaded twice).
    /// </summary>
    public static Mesh Floor()
    {
        var b = new MeshBuilder();
        var y = ArenaLayout.YardHalfSize;
        var r = ArenaLayout.HalfSize;
        var band = y - r;
        b.AddBox(new Vector3(0, -0.05f, (y + r) / 2), new Vector3(2 * y, 0.1f, band), uvScale: 2f);
        b.AddBox(new Vector3(0, -0.05f, -(y + r) / 2), new Vector3(2 * y, 0.1f, band), uvScale: 2f);
        b.AddBox(new Vector3((y + r) / 2, -0.05f, 0), new Vector3(band, 0.1f, 2 * r), uvScale: 2f);
        b.AddBox(new Vector3(-(y + r) / 2, -0.05f, 0), new Vector3(band, 0.1f, 2 * r), uvScale: 2f);
        return b.Build("arena_floor");
    }

    /// <summary>The room's brick walls with both door openings.</summary>
    public static Mesh Walls()
    {
        var b = new MeshBuilder();
        var pieces = ArenaLayout.WallPieces();
        foreach (var w in pieces)
            b.AddBox(w.Center, w.Size, uvScale: 2f);
        var mesh = b.Build("arena_walls");
        // the walls hide the yard's crowd from the renderer, not only from the eye
        mesh.SolidBoxes = pieces.Select(w => (w.Min, w.Max)).ToArray();
        return mesh;
    }

    /// <summary>Pillars and the yard's fence.</summary>
    public static Mesh Pillars()
    {
        var b = new MeshBuilder();
        foreach (var p in ArenaLayout.Pillars)
        {
            var s = ArenaLayout.PillarSize;
            b.AddBox(p + new Vector3(0, ArenaLayout.WallHeight / 2, 0), new Vector3(s, ArenaLayout.WallHeight, s), uvScale: 2f);
            b.AddBox(p + new Vector3(0, 0.15f, 0), new Vector3(s + 0.2f, 0.3f, s + 0.2f), uvScale: 2f);
        }
        var y = ArenaLayout.YardHalfSize;
        b.Color = Rgb(0.7f, 0.7f, 0.75f);
        b.AddBox(new Vector3(0, 1.5f, y + 0.5f), new Vector3(2 * y + 2, 3, 1), uvScale: 2f);
        b.AddBox(new Vector3(0, 1.5f, -y - 0.5f), new Vector3(2 * y + 2, 3, 1), uvScale: 2f);
        b.AddBox(new Vector3(y + 0.5f, 1.5f, 0), new Vector3(1, 3, 2 * y), uvScale: 2f);
        b.AddBox(new Vector3(-y - 0.5f, 1.5f, 0), new Vector3(1, 3, 2 * y), uvScale: 2f);
        var mesh = b.Build("arena_pillars");
        mesh.SolidBoxes = ArenaLayout.PillarBoxes().Select(w => (w.Min, w.Max)).ToArray();
        return mesh;
    }

    /// <summary>A crate of the given size, planks on each face.</summary>
    public static Mesh Crate(string name, Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size);
        b.Color = Rgb(0.6f, 0.6f, 0.6f);
        var e = 0.06f;
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
                b.AddBox(new Vector3(sx * (size.X / 2 - e / 2), 0, sz * (size.Z / 2 - e / 2)), new Vector3(e + 0.01f, size.Y + 0.01f, e + 0.01f));
        }
        return b.Build(name);
    }

    /// <summary>A barricade log: a rough cylinder lying along X, 2.6 m long.</summary>
    public static Mesh Log()
    {
        var b = new MeshBuilder { Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1.3f, 0, 0) };
        b.AddCylinder(Vector3.Zero, 0.16f, 2.6f, 10, 0.14f);
        b.Color = Rgb(0.8f, 0.65f, 0.5f);
        b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2.2f) * Matrix4x4.CreateTranslation(0.4f, 0.12f, 0);
        b.AddCylinder(Vector3.Zero, 0.035f, 0.25f, 5);
        return b.Build("log");
    }

    /// <summary>The supply kit: a white case with a handle.</summary>
    public static Mesh Kit()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.15f, 0), new Vector3(0.55f, 0.3f, 0.4f));
        b.Color = Rgb(0.3f, 0.3f, 0.3f);
        b.AddBox(new Vector3(0, 0.34f, 0), new Vector3(0.22f, 0.04f, 0.05f));
        b.AddBox(new Vector3(-0.1f, 0.32f, 0), new Vector3(0.03f, 0.05f, 0.05f));
        b.AddBox(new Vector3(0.1f, 0.32f, 0), new Vector3(0.03f, 0.05f, 0.05f));
        return b.Build("kit");
    }

    /// <summary>A weapon stand: a wooden rack on legs with a back board.</summary>
    public static Mesh WeaponStand()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.9f, 0), new Vector3(1.4f, 0.08f, 0.5f));
        b.AddBox(new Vector3(0, 1.25f, -0.22f), new Vector3(1.4f, 0.7f, 0.06f));
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            foreach (var z in new[] { -0.2f, 0.2f })
                b.AddBox(new Vector3(x, 0.45f, z), new Vector3(0.08f, 0.9f, 0.08f));
        }
        return b.Build("weapon_stand");
    }

    // ---- the zombie's detail levels (the parts themselves: ZombieMeshes) ----

    /// <summary>Metres from the eye beyond which a zombie part is drawn in its middle detail.</summary>
    public const float MiddleDetailDistance = 4f;

    /// <summary>
    /// Chains a zombie part's stand-ins: the middle detail (when it has one) beyond
    /// <see cref="MiddleDetailDistance"/>, then the far box (<see cref="LowDetail"/>, made from
    /// the full part's bounds) beyond the middle one's <see cref="Mesh.LowDetailDistance"/>.
    /// </summary>
    public static void AddDetailLevels(Mesh full, Mesh? middle)
    {
        ArgumentNullException.ThrowIfNull(full);
        var far = LowDetail(full);
        if (middle is null)
        {
            full.LowDetail = far;
            return;
        }
        full.LowDetail = middle;
        full.LowDetailDistance = MiddleDetailDistance;
        middle.LowDetail = far;
    }

    /// <summary>
    /// The far stand-in of a zombie part: an eight-corner box a little inside the part's bounds,
    /// shaded smoothly — a tenth of the vertices of the part it replaces.
    /// </summary>
    public static Mesh LowDetail(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var c = (mesh.BoundsMin + mesh.BoundsMax) / 2;
        var h = (mesh.BoundsMax - mesh.BoundsMin) * 0.85f / 2;
        var v = new Vector3[8];
        var n = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var d = new Vector3((i & 1) != 0 ? 1 : -1, (i & 2) != 0 ? 1 : -1, (i & 4) != 0 ? 1 : -1);
            v[i] = c + d * h;
            n[i] = Vector3.Normalize(d);
        }
        int[][] faces = [[0, 2, 6, 4], [1, 3, 7, 5], [0, 1, 5, 4], [2, 3, 7, 6], [0, 1, 3, 2], [4, 5, 7, 6]];
        Vector3[] outward = [-Vector3.UnitX, Vector3.UnitX, -Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ];
        var indices = new List<int>(36);
        for (var f = 0; f < 6; f++)
        {
            var q = faces[f];
            foreach (var (a, b, cc) in new[] { (q[0], q[1], q[2]), (q[0], q[2], q[3]) })
            {
                // wound like every other mesh: edge cross product against the outward normal
                var flip = Vector3.Dot(Vector3.Cross(v[b] - v[a], v[cc] - v[a]), outward[f]) > 0;
                indices.AddRange(flip ? [a, cc, b] : [a, b, cc]);
            }
        }
        var uv = new Vector2[8];
        for (var i = 0; i < 8; i++)
            uv[i] = new Vector2((i & 1) * 0.5f + (i & 4) * 0.125f, (i & 2) * 0.5f);
        var colors = Enumerable.Repeat(Vector4.One, 8).ToArray();
        // the stand-in is a closed box, so it hides what is behind it (thin parts are left out)
        var solid = mesh.Occluder is not null;
        return new Mesh(mesh.Name + "_far", v, n, uv, indices.ToArray(), colors) { Occluder = solid ? (c - h, c + h) : null };
    }
}
