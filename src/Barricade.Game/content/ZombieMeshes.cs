using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Game.Content;

/// <summary>
/// The zombie's body parts, each with its joint at its object's origin: a skull with a face (brow,
/// sunken sockets with pale eyes, nose, a hanging jaw with teeth), a torso that widens from the
/// waist to the shoulders in a torn shirt, tapered limbs with round elbows and knees, ragged
/// sleeve and trouser ends, clawed hands and shoes. The middle detail (a few metres off) has fewer
/// sides and flat face marks; the far stand-ins come from <see cref="ModelFactory.AddDetailLevels"/>.
/// </summary>
public static class ZombieMeshes
{
    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    private static readonly Vector4 Dark = Rgb(0.08f, 0.02f, 0.02f);
    private static readonly Vector4 Eye = Rgb(2.2f, 2.1f, 1.2f);
    private static readonly Vector4 Teeth = Rgb(1.7f, 1.6f, 1.2f);
    private static readonly Vector4 Stain = Rgb(0.35f, 0.1f, 0.08f);
    private static readonly Vector4 Hole = Rgb(0.18f, 0.16f, 0.15f);

    /// <summary>The head, neck at the origin, facing +Z; <paramref name="hair"/> adds a dark matted crown.</summary>
    public static Mesh Head(bool middleDetail = false, bool hair = false)
    {
        var b = new MeshBuilder();
        var skull = new Vector3(0, 0.13f, 0.01f);
        var radii = new Vector3(0.095f, 0.122f, 0.112f);
        b.AddSphere(skull, radii, middleDetail ? 8 : 10, middleDetail ? 5 : 7);
        b.AddCylinder(new Vector3(0, -0.03f, -0.005f), 0.045f, 0.08f, middleDetail ? 4 : 6, 0.05f, caps: false);
        // the jaw hangs a little open
        b.Transform = Matrix4x4.CreateRotationX(0.22f) * Matrix4x4.CreateTranslation(0, 0.045f, 0.05f);
        b.AddBox(new Vector3(0, 0, 0.005f), new Vector3(0.085f, 0.035f, 0.075f));
        b.Transform = Matrix4x4.Identity;
        if (!middleDetail)
        {
            b.Color = Rgb(0.75f, 0.75f, 0.75f);
            b.AddBox(new Vector3(0, 0.172f, 0.105f), new Vector3(0.1f, 0.022f, 0.025f));
            b.Color = Vector4.One;
            b.AddBox(new Vector3(0, 0.125f, 0.122f), new Vector3(0.018f, 0.032f, 0.02f));
        }
        if (hair)
        {
            b.Color = Rgb(0.16f, 0.13f, 0.1f);
            b.AddSphere(skull + new Vector3(0, 0.035f, -0.012f), radii * new Vector3(1.05f, 0.8f, 1.04f), middleDetail ? 6 : 8, 3);
        }
        // the face: dark sockets with pale eyes, the mouth with its teeth
        (Vector3 Center, Vector3 Size, Vector4 Color)[] marks =
        [
            (new Vector3(-0.036f, 0.15f, 0.112f), new Vector3(0.04f, 0.028f, 0.016f), Dark),
            (new Vector3(0.036f, 0.15f, 0.112f), new Vector3(0.04f, 0.028f, 0.016f), Dark),
            (new Vector3(-0.034f, 0.149f, 0.118f), new Vector3(0.013f, 0.01f, 0.006f), Eye),
            (new Vector3(0.038f, 0.148f, 0.118f), new Vector3(0.012f, 0.011f, 0.006f), Eye),
            (new Vector3(0, 0.072f, 0.1f), new Vector3(0.062f, 0.026f, 0.012f), Dark),
            (new Vector3(0, 0.082f, 0.105f), new Vector3(0.05f, 0.008f, 0.006f), Teeth),
        ];
        foreach (var (c, size, color) in marks)
        {
            b.Color = color;
            if (middleDetail)
                FrontFace(b, c, size);
            else
                b.AddBox(c, size);
        }
        var name = (hair ? "zombie_head_hair" : "zombie_head") + (middleDetail ? "_mid" : "");
        var head = b.Build(name);
        // inside the faceted skull: under half its radii either way
        var core = radii * 0.45f;
        head.Occluder = (skull - core, skull + core);
        return head;
    }

    // The +Z face of a box alone (a mark seen only from the front).
    private static void FrontFace(MeshBuilder b, Vector3 center, Vector3 size)
    {
        var h = size / 2;
        var z = center.Z + h.Z;
        b.AddQuad(new Vector3(center.X - h.X, center.Y - h.Y, z), new Vector3(center.X + h.X, center.Y - h.Y, z),
            new Vector3(center.X + h.X, center.Y + h.Y, z), new Vector3(center.X - h.X, center.Y + h.Y, z), Vector3.UnitZ,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
    }

    // A tube along local Y whose cross-section is an ellipse (depth = its Z radius over its X radius).
    private static void Tube(MeshBuilder b, Vector3 bottom, float radius, float length, int sides, float topRadius, float depth = 1f, bool caps = true)
    {
        var keep = b.Transform;
        b.Transform = Matrix4x4.CreateScale(1f, 1f, depth) * Matrix4x4.CreateTranslation(bottom) * keep;
        b.AddCylinder(Vector3.Zero, radius, length, sides, topRadius, caps);
        b.Transform = keep;
    }

    // A ring of cloth teeth hanging from an edge at height y: a torn hem or sleeve end.
    private static void RaggedHem(MeshBuilder b, float y, float radiusX, float radiusZ, int teeth, float depth, int seed)
    {
        var rng = new Random(seed);
        for (var i = 0; i < teeth; i++)
        {
            var a0 = MathF.Tau * i / teeth;
            var a1 = MathF.Tau * (i + 1) / teeth;
            var am = (a0 + a1) / 2 + ((float)rng.NextDouble() - 0.5f) * 0.3f;
            Vector3 On(float a, float r) => new(MathF.Cos(a) * radiusX * r, y, MathF.Sin(a) * radiusZ * r);
            var p0 = On(a0, 1.02f);
            var p1 = On(a1, 1.02f);
            var tip = On(am, 0.97f) - new Vector3(0, depth * (0.4f + (float)rng.NextDouble() * 0.8f), 0);
            var n = Vector3.Normalize(new Vector3(MathF.Cos(am) / radiusX, 0, MathF.Sin(am) / radiusZ));
            b.AddTriangle(p0, p1, tip, n, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0));
        }
    }

    // A flat patch laid on an elliptical surface at an angle around Y (a stain or a tear).
    private static void Patch(MeshBuilder b, float angle, float y, float radiusX, float radiusZ, float width, float height, Vector4 color)
    {
        var c = new Vector3(MathF.Cos(angle) * radiusX, y, MathF.Sin(angle) * radiusZ) * new Vector3(1.025f, 1f, 1.025f);
        var n = Vector3.Normalize(new Vector3(MathF.Cos(angle) / radiusX, 0, MathF.Sin(angle) / radiusZ));
        var t = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        var u = t * width / 2;
        var v = Vector3.UnitY * height / 2;
        b.Color = color;
        b.AddQuad(c - u - v, c + u - v, c + u + v * 0.7f, c - u + v * 1.2f, n, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
        b.Color = Vector4.One;
    }

    /// <summary>The torso in a torn shirt, hips at the origin: waist to shoulders, ragged hem, stains and tears.</summary>
    public static Mesh Torso(bool middleDetail = false)
    {
        var b = new MeshBuilder();
        var sides = middleDetail ? 7 : 10;
        const float depth = 0.62f;
        Tube(b, new Vector3(0, -0.03f, 0), 0.165f, 0.53f, sides, 0.2f, depth);
        // the shoulders: a rounded bar across the top
        b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateScale(1f, 1f, 0.95f) * Matrix4x4.CreateTranslation(0.23f, 0.49f, -0.01f);
        b.AddCylinder(Vector3.Zero, 0.075f, 0.46f, middleDetail ? 5 : 8, 0.075f);
        b.Transform = Matrix4x4.Identity;
        RaggedHem(b, -0.03f, 0.165f, 0.165f * depth, middleDetail ? 6 : 11, 0.07f, 17);
        if (!middleDetail)
        {
            Patch(b, MathF.PI * 0.42f, 0.3f, 0.185f, 0.185f * depth, 0.09f, 0.11f, Stain);
            Patch(b, MathF.PI * 0.62f, 0.14f, 0.175f, 0.175f * depth, 0.06f, 0.08f, Hole);
            Patch(b, -MathF.PI * 0.45f, 0.25f, 0.18f, 0.18f * depth, 0.1f, 0.07f, Stain);
            Patch(b, MathF.PI * 0.05f, 0.36f, 0.19f, 0.19f * depth, 0.05f, 0.09f, Hole);
        }
        var torso = b.Build(middleDetail ? "zombie_torso_mid" : "zombie_torso");
        // a box well inside the chest's faceted ellipse
        torso.Occluder = (new Vector3(-0.1f, 0.05f, -0.06f), new Vector3(0.1f, 0.45f, 0.06f));
        return torso;
    }

    /// <summary>An upper arm in a torn sleeve, from the shoulder at the origin along -Y, 0.3 m long.</summary>
    public static Mesh UpperArm(bool middleDetail = false)
    {
        var b = new MeshBuilder();
        var sides = middleDetail ? 5 : 7;
        b.AddCylinder(new Vector3(0, -0.3f, 0), 0.047f, 0.3f, sides, 0.058f, caps: !middleDetail);
        RaggedHem(b, -0.28f, 0.049f, 0.049f, middleDetail ? 4 : 6, 0.05f, 23);
        return b.Build(middleDetail ? "zombie_upper_arm_mid" : "zombie_upper_arm");
    }

    /// <summary>A bony forearm from a round elbow at the origin along -Y, 0.27 m long, thinning to the wrist.</summary>
    public static Mesh Forearm(bool middleDetail = false)
    {
        var b = new MeshBuilder();
        var sides = middleDetail ? 5 : 7;
        b.AddSphere(Vector3.Zero, new Vector3(0.043f), middleDetail ? 5 : 6, middleDetail ? 3 : 4);
        b.AddCylinder(new Vector3(0, -0.27f, 0), 0.028f, 0.27f, sides, 0.04f, caps: false);
        return b.Build(middleDetail ? "zombie_forearm_mid" : "zombie_forearm");
    }

    /// <summary>A clawed hand from the wrist at the origin along -Y; the middle detail has its claws as one and no thumb.</summary>
    public static Mesh Hand(bool middleDetail = false)
    {
        var b = new MeshBuilder();
        if (middleDetail)
        {
            b.AddBox(new Vector3(0, -0.05f, 0), new Vector3(0.058f, 0.07f, 0.026f));
            b.AddBox(new Vector3(0, -0.11f, 0.008f), new Vector3(0.054f, 0.055f, 0.014f));
            return b.Build("zombie_hand_mid");
        }
        b.AddBox(new Vector3(0, -0.045f, 0), new Vector3(0.065f, 0.08f, 0.028f));
        // long bony fingers bent like claws, and a thumb
        b.Transform = Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0, -0.085f, 0.004f);
        b.AddBox(new Vector3(-0.021f, -0.035f, 0), new Vector3(0.016f, 0.07f, 0.013f));
        b.AddBox(new Vector3(0, -0.04f, 0), new Vector3(0.016f, 0.08f, 0.013f));
        b.AddBox(new Vector3(0.021f, -0.032f, 0), new Vector3(0.016f, 0.064f, 0.013f));
        b.Transform = Matrix4x4.Identity;
        b.AddBox(new Vector3(0.042f, -0.055f, 0.012f), new Vector3(0.013f, 0.05f, 0.013f));
        return b.Build("zombie_hand");
    }

    /// <summary>A leg in torn trousers from the hip at the origin down to the floor (0.9 m): thigh, knee, shin, ragged hem, shoe.</summary>
    public static Mesh Leg(bool middleDetail = false)
    {
        var b = new MeshBuilder();
        // six sides at least: the occluder post must stay inside the shin
        var sides = middleDetail ? 6 : 7;
        // the thigh keeps its caps: they close the box the occluder post sits in
        b.AddCylinder(new Vector3(0, -0.46f, 0), 0.062f, 0.46f, sides, 0.085f);
        if (!middleDetail)
            b.AddSphere(new Vector3(0, -0.47f, 0.012f), new Vector3(0.063f, 0.06f, 0.066f), 7, 4);
        b.AddCylinder(new Vector3(0, -0.86f, 0), 0.05f, 0.4f, sides, 0.062f, caps: false);
        RaggedHem(b, -0.8f, 0.055f, 0.055f, middleDetail ? 4 : 6, 0.05f, 31);
        b.Color = Rgb(0.25f, 0.2f, 0.18f);
        b.AddBox(new Vector3(0, -0.875f, 0.035f), new Vector3(0.1f, 0.06f, 0.2f));
        if (!middleDetail)
            b.AddBox(new Vector3(0, -0.865f, 0.125f), new Vector3(0.09f, 0.05f, 0.05f));
        var leg = b.Build(middleDetail ? "zombie_leg_mid" : "zombie_leg");
        // a square post inside the thinnest part of the trouser leg
        leg.Occluder = (new Vector3(-0.03f, -0.85f, -0.03f), new Vector3(0.03f, -0.01f, 0.03f));
        return leg;
    }
}
