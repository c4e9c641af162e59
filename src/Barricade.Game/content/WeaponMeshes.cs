/*
 * Models the six guns in code, as boxes, tubes and rings at fixed places in the gun's own space.
 * Each public method creates its own Parts, adds pieces through its helpers and ends with Build,
 * which turns the two builders into a WeaponLook. A builder carries a current Color and Transform
 * that apply to what is added next; the helpers set both and put only the Transform back to
 * identity. Pieces are placed by absolute numbers, so moving one means moving those that touch it.
 * The bored tube at the muzzle must stay the foremost piece of the body, because the flash is
 * placed by the body's front.
 */
using System.Numerics;

namespace Barricade.Game.Content;

/// <summary>
/// The six held weapons from bevelled, smooth-shaded parts: blued or parkerised steel and black
/// polymer in the body mesh, walnut in the wood mesh. Each model has its grip at the origin and
/// its barrel along +Z; the mouth of the barrel is the front of the body mesh, where the flash is drawn.
/// </summary>
public static class WeaponMeshes
{
    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);

    /// <summary>
    /// Base colours for the body's vertices. The models multiply them by a factor to set
    /// neighbouring pieces apart, for example a slide at 1 and its serrations at 0.6.
    /// </summary>
    private static readonly Vector4 Blued = Rgb(0.34f, 0.36f, 0.42f);
    private static readonly Vector4 Parkerised = Rgb(0.3f, 0.31f, 0.29f);
    private static readonly Vector4 Bright = Rgb(0.62f, 0.63f, 0.66f);
    private static readonly Vector4 Polymer = Rgb(0.13f, 0.13f, 0.14f);
    /// <summary>
    /// Near black, so that a shape in this colour reads as a hole: the barrel mouths, and the slots
    /// in the sniper's brake.
    /// </summary>
    private static readonly Vector4 Bore = Rgb(0.03f, 0.03f, 0.03f);
    private static readonly Vector4 Olive = Rgb(0.33f, 0.37f, 0.24f);
    private static readonly Vector4 Glass = Rgb(0.25f, 0.45f, 0.6f);

    // Two builders, one per material, with shape helpers in the model's space.
    private sealed class Parts
    {
        /// <summary>
        /// The builders only accumulate, so one Parts serves one weapon; a second model added to it
        /// would be merged into the first.
        /// </summary>
        public readonly MeshBuilder Body = new();
        public readonly MeshBuilder Wood = new();

        public void Block(Vector4 color, Vector3 center, Vector3 size, float bevel = 0.004f, float pitch = 0f) =>
            Add(Body, color, center, size, bevel, pitch);

        /// <summary>
        /// The tint is a plain grey, leaving the hue to the wood material; shade only makes one
        /// piece lighter or darker than the next.
        /// </summary>
        public void Timber(Vector3 center, Vector3 size, float bevel = 0.006f, float pitch = 0f, float shade = 1f) =>
            Add(Wood, new Vector4(shade, shade, shade, 1f), center, size, bevel, pitch);

        private static void Add(MeshBuilder b, Vector4 color, Vector3 center, Vector3 size, float bevel, float pitch)
        {
            b.Color = color;
            // Rotating before translating turns the piece about its own centre, which therefore
            // stays where the caller put it. A positive pitch leans the top towards +Z and dips
            // the front end; a negative one does the reverse.
            b.Transform = Matrix4x4.CreateRotationX(pitch) * Matrix4x4.CreateTranslation(center);
            b.AddBevelBox(Vector3.Zero, size, bevel);
            // Pieces added straight to a builder, such as the sniper's bolt knob, count on finding
            // the identity here.
            b.Transform = Matrix4x4.Identity;
        }

        /// <summary>A round tube along +Z from <paramref name="start"/>, optionally narrowing, with a dark bore at its mouth.</summary>
        public void Tube(Vector4 color, Vector3 start, float radius, float length, float endRadius = -1f, bool bore = false, int sides = 14)
        {
            Body.Color = color;
            // The cylinder is built along +Y from its base; a quarter turn about X carries +Y to
            // +Z. So start is the rear end of the tube, and its front lies at start.Z + length.
            Body.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(start);
            // A negative endRadius is passed on as it is and means a straight tube.
            Body.AddCylinder(Vector3.Zero, radius, length, sides, endRadius);
            if (bore)
            {
                Body.Color = Bore;
                // The transform is still the tube's, so the offset along Y runs down the barrel.
                // The disc starts 0.002 inside the mouth and is 0.0035 long, so it shows 0.0015 in
                // front of it. Its radius is 55 percent of the narrower end: the ak47's brake,
                // 0.014 to 0.012, gets 0.0066.
                Body.AddCylinder(new Vector3(0, length - 0.002f, 0), MathF.Min(radius, endRadius < 0 ? radius : endRadius) * 0.55f, 0.0035f, 10);
            }
            Body.Transform = Matrix4x4.Identity;
        }

        /// <summary>Raised rings around a tube along +Z (grip ribs, a pump's grooves).</summary>
        public void Ribs(MeshBuilder b, Vector4 color, Vector3 start, float radius, float length, int count)
        {
            b.Color = color;
            for (var i = 0; i < count; i++)
            {
                // Each ring sits in the middle of its share of the length, leaving half a gap at
                // both ends. For the m4, 0.17 over 7 rings puts them 0.0243 apart, the first at z
                // = 0.2321. A count of 0 adds nothing.
                var z = start.Z + length * (i + 0.5f) / count;
                // Half the ring's 0.006 thickness is taken off, since the cylinder grows forward
                // from its base. The radius has to exceed that of the tube beneath, or the ring is
                // buried in it.
                b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(start with { Z = z - 0.003f });
                b.AddCylinder(Vector3.Zero, radius, 0.006f, 14);
            }
            b.Transform = Matrix4x4.Identity;
        }

        /// <summary>A trigger guard: a bevelled loop under the receiver, open at the top.</summary>
        public void TriggerGuard(Vector4 color, float top, float front, float back, float depth)
        {
            const float bar = 0.006f;
            // The lower bar, longer by one thickness so that it reaches under the front post.
            // front must be greater than back, or the length turns negative: 0.06 and 0.012 give
            // 0.054.
            Block(color, new Vector3(0, top - depth, (front + back) / 2), new Vector3(0.01f, bar, front - back + bar), 0.002f);
            // Only the front gets a post; nothing closes the loop at the back.
            Block(color, new Vector3(0, top - depth / 2, front), new Vector3(0.01f, depth, bar), 0.002f, pitch: 0.25f);
            // The trigger itself, hanging inside the loop and ending above the lower bar.
            Block(color, new Vector3(0, top - depth * 0.4f, (front + back) / 2 - 0.002f), new Vector3(0.006f, depth * 0.6f, 0.007f), 0.002f, pitch: -0.35f);
        }

        /// <summary>A banana magazine of <paramref name="segments"/> bevelled blocks, each turned a little more forward.</summary>
        public void CurvedMagazine(Vector4 color, Vector3 top, Vector3 size, float curve, int segments = 4)
        {
            var at = top;
            var step = size.Y / segments;
            for (var i = 0; i < segments; i++)
            {
                // curve is the bend of the whole magazine in radians, and each block takes the
                // angle at the middle of its share. With 0.75 over 4 blocks the pitches are
                // -0.094, -0.281, -0.469 and -0.656.
                var pitch = -curve * (i + 0.5f) / segments;
                // This is the block's own downward axis after the pitch, so each block starts
                // where the last one ended. Both signs must change together, or the blocks would
                // step away from the line they lean along.
                var down = new Vector3(0, -MathF.Cos(pitch), MathF.Sin(-pitch)) * step;
                // The extra 8 percent of height overlaps neighbouring blocks and covers the wedge
                // that opens between them at each bend.
                Block(color, at + down / 2, new Vector3(size.X, step * 1.08f, size.Z), 0.004f, pitch);
                at += down;
            }
        }

        /// <summary>
        /// The wood mesh is null when no timber was added, as for the m4, the mp5 and the sniper,
        /// so callers have to allow for a body alone.
        /// </summary>
        public WeaponLook Build(string name) =>
            new(Body.Build(name), Wood.VertexCount > 0 ? Wood.Build(name + "_wood") : null);
    }

    /// <summary>The m1911: slide with rear serrations, frame, walnut grip, trigger guard, hammer and sights.</summary>
    public static WeaponLook M1911()
    {
        var p = new Parts();
        // The slide ends at z = 0.175, just behind the barrel mouth at 0.178.
        p.Block(Blued, new Vector3(0, 0.076f, 0.07f), new Vector3(0.03f, 0.034f, 0.21f), 0.006f);
        for (var i = 0; i < 6; i++)
            p.Block(Blued * 0.6f, new Vector3(0, 0.078f, -0.028f + i * 0.007f), new Vector3(0.0315f, 0.026f, 0.0025f), 0.0008f);
        // The serrations above are 0.0315 wide against the slide's 0.03, so they stand proud by
        // 0.00075 on each side instead of vanishing inside it.
        p.Block(Blued * 0.9f, new Vector3(0, 0.05f, 0.075f), new Vector3(0.027f, 0.02f, 0.16f), 0.004f);
        p.Tube(Bright, new Vector3(0, 0.076f, 0.17f), 0.0085f, 0.008f, bore: true);
        p.Block(Blued * 0.9f, new Vector3(0, -0.02f, -0.012f), new Vector3(0.027f, 0.115f, 0.045f), 0.006f, pitch: -0.22f);
        // Wider than the frame by 0.003 on each side and at the same pitch, so the wood shows
        // evenly as two panels. Change the two pitches together.
        p.Timber(new Vector3(0, -0.022f, -0.01f), new Vector3(0.033f, 0.09f, 0.036f), 0.006f, pitch: -0.22f, shade: 1.15f);
        p.Block(Blued * 0.8f, new Vector3(0, -0.083f, -0.027f), new Vector3(0.03f, 0.012f, 0.05f), 0.004f, pitch: -0.22f);
        p.TriggerGuard(Blued * 0.85f, 0.04f, 0.06f, 0.012f, 0.035f);
        p.Block(Blued * 0.7f, new Vector3(0, 0.075f, -0.043f), new Vector3(0.012f, 0.022f, 0.012f), 0.003f, pitch: 0.5f);
        p.Block(Blued * 0.7f, new Vector3(0, 0.098f, 0.165f), new Vector3(0.005f, 0.01f, 0.008f), 0.0015f);
        p.Block(Blued * 0.7f, new Vector3(0, 0.097f, -0.02f), new Vector3(0.02f, 0.008f, 0.008f), 0.0015f);
        return p.Build("m1911");
    }

    /// <summary>The ak47: stamped receiver and dust cover, walnut stock, grip and handguards, gas tube, banana magazine, slanted brake.</summary>
    public static WeaponLook Ak47()
    {
        var p = new Parts();
        p.Block(Parkerised, new Vector3(0, 0.03f, 0.1f), new Vector3(0.042f, 0.055f, 0.3f), 0.005f);
        p.Block(Parkerised * 1.1f, new Vector3(0, 0.062f, 0.09f), new Vector3(0.038f, 0.018f, 0.27f), 0.008f);
        p.Block(Parkerised * 0.8f, new Vector3(0.024f, 0.045f, 0.17f), new Vector3(0.008f, 0.012f, 0.06f), 0.002f);
        p.Timber(new Vector3(0, 0.025f, 0.34f), new Vector3(0.048f, 0.048f, 0.17f), 0.012f);
        p.Timber(new Vector3(0, 0.073f, 0.33f), new Vector3(0.034f, 0.026f, 0.15f), 0.01f, shade: 0.9f);
        p.Block(Parkerised, new Vector3(0, 0.043f, 0.255f), new Vector3(0.05f, 0.058f, 0.012f), 0.003f);
        p.Tube(Parkerised * 0.9f, new Vector3(0, 0.073f, 0.41f), 0.009f, 0.12f);
        // The barrel runs from 0.25 to 0.67, exactly where the brake begins; a new length here
        // needs the brake moved too.
        p.Tube(Parkerised * 0.8f, new Vector3(0, 0.04f, 0.25f), 0.011f, 0.42f);
        p.Block(Parkerised, new Vector3(0, 0.055f, 0.53f), new Vector3(0.022f, 0.05f, 0.022f), 0.004f);
        p.Block(Parkerised, new Vector3(0, 0.085f, 0.6f), new Vector3(0.006f, 0.025f, 0.008f), 0.002f);
        p.Block(Parkerised * 0.9f, new Vector3(0, 0.07f, 0.6f), new Vector3(0.02f, 0.014f, 0.02f), 0.003f);
        p.Tube(Parkerised * 0.7f, new Vector3(0, 0.04f, 0.67f), 0.014f, 0.05f, 0.012f, bore: true);
        p.Block(Parkerised, new Vector3(0, 0.078f, 0.19f), new Vector3(0.02f, 0.012f, 0.05f), 0.003f);
        // The top lies 0.0025 inside the receiver, whose underside is at 0.0025, so no gap shows.
        p.CurvedMagazine(Rgb(0.42f, 0.22f, 0.1f), new Vector3(0, 0.005f, 0.135f), new Vector3(0.026f, 0.2f, 0.06f), 0.75f);
        p.Timber(new Vector3(0, -0.035f, -0.015f), new Vector3(0.032f, 0.09f, 0.04f), 0.008f, pitch: -0.3f, shade: 0.85f);
        p.TriggerGuard(Parkerised, 0.003f, 0.09f, 0.02f, 0.03f);
        // The stock, butt and plate share one pitch, but each turns about its own centre. A
        // different angle therefore needs new centres as well, or the pieces come apart.
        p.Timber(new Vector3(0, 0.0f, -0.2f), new Vector3(0.04f, 0.06f, 0.26f), 0.012f, pitch: 0.12f);
        p.Timber(new Vector3(0, -0.025f, -0.31f), new Vector3(0.042f, 0.11f, 0.04f), 0.012f, pitch: 0.12f);
        p.Block(Parkerised * 0.7f, new Vector3(0, -0.03f, -0.335f), new Vector3(0.044f, 0.115f, 0.008f), 0.003f, pitch: 0.12f);
        return p.Build("ak47");
    }

    /// <summary>The m4: flat-top upper with a carry rail, ribbed round handguard, A-frame front sight, buffer tube and sliding stock.</summary>
    public static WeaponLook M4()
    {
        var p = new Parts();
        p.Block(Polymer * 1.4f, new Vector3(0, 0.045f, 0.08f), new Vector3(0.042f, 0.045f, 0.26f), 0.007f);
        p.Block(Polymer * 1.3f, new Vector3(0, 0.008f, 0.07f), new Vector3(0.036f, 0.04f, 0.2f), 0.006f);
        for (var i = 0; i < 10; i++)
            p.Block(Polymer * 1.7f, new Vector3(0, 0.074f, -0.02f + i * 0.022f), new Vector3(0.024f, 0.008f, 0.012f), 0.002f);
        // The rail's base, which the ten teeth above sink into: they are 0.012 long at steps of
        // 0.022, leaving notches of 0.01.
        p.Block(Polymer * 1.2f, new Vector3(0, 0.07f, 0.08f), new Vector3(0.02f, 0.008f, 0.24f), 0.002f);
        p.Block(Polymer * 1.2f, new Vector3(0, 0.09f, -0.025f), new Vector3(0.024f, 0.03f, 0.02f), 0.004f);
        p.Tube(Polymer * 1.1f, new Vector3(0, 0.04f, 0.21f), 0.028f, 0.19f, 0.026f, sides: 16);
        p.Ribs(p.Body, Polymer * 0.8f, new Vector3(0, 0.04f, 0.22f), 0.0295f, 0.17f, 7);
        // A collar slightly wider than the handguard, covering its joint with the receiver at z =
        // 0.21.
        p.Tube(Polymer * 1.2f, new Vector3(0, 0.04f, 0.2f), 0.031f, 0.014f, sides: 16);
        p.Tube(Parkerised, new Vector3(0, 0.04f, 0.4f), 0.009f, 0.22f);
        p.Block(Polymer * 1.3f, new Vector3(0, 0.07f, 0.45f), new Vector3(0.014f, 0.07f, 0.018f), 0.003f, pitch: 0.15f);
        p.Block(Polymer * 1.3f, new Vector3(0, 0.112f, 0.448f), new Vector3(0.005f, 0.02f, 0.005f), 0.0015f);
        p.Tube(Polymer, new Vector3(0, 0.04f, 0.61f), 0.012f, 0.05f, bore: true, sides: 6);
        p.CurvedMagazine(Polymer * 1.6f, new Vector3(0, -0.008f, 0.125f), new Vector3(0.024f, 0.15f, 0.058f), 0.3f, 3);
        p.Block(Polymer, new Vector3(0, -0.042f, -0.015f), new Vector3(0.03f, 0.085f, 0.04f), 0.008f, pitch: -0.35f);
        p.TriggerGuard(Polymer * 1.3f, -0.012f, 0.08f, 0.018f, 0.03f);
        // Tubes grow only towards +Z, so the buffer tube starts at its rear end, -0.28, and runs
        // up to the receiver's back at -0.05.
        p.Tube(Polymer * 1.2f, new Vector3(0, 0.035f, -0.28f), 0.016f, 0.23f);
        p.Block(Polymer, new Vector3(0, 0.015f, -0.24f), new Vector3(0.036f, 0.05f, 0.12f), 0.01f);
        p.Block(Polymer, new Vector3(0, -0.02f, -0.29f), new Vector3(0.038f, 0.11f, 0.03f), 0.01f, pitch: 0.1f);
        return p.Build("m4");
    }

    /// <summary>The mp5: round receiver with cocking tube, fat tapered handguard, drum rear sight, hooded front sight, curved magazine, fixed stock.</summary>
    public static WeaponLook Mp5()
    {
        var p = new Parts();
        p.Tube(Polymer * 1.5f, new Vector3(0, 0.045f, -0.08f), 0.024f, 0.27f, sides: 16);
        p.Block(Polymer * 1.3f, new Vector3(0, 0.015f, 0.04f), new Vector3(0.034f, 0.04f, 0.16f), 0.006f);
        p.Tube(Polymer * 1.6f, new Vector3(0, 0.074f, 0.0f), 0.008f, 0.3f);
        // Receiver, handguard and barrel form a chain: 0.19 ends the first and 0.33 the second,
        // and each next tube starts there.
        p.Tube(Polymer, new Vector3(0, 0.04f, 0.19f), 0.03f, 0.14f, 0.025f, sides: 16);
        // The rings keep one radius while the handguard narrows, so they stand out more towards
        // the front: about 0.0008 at the first and 0.0042 at the last.
        p.Ribs(p.Body, Polymer * 0.7f, new Vector3(0, 0.04f, 0.2f), 0.03f, 0.12f, 5);
        p.Tube(Parkerised, new Vector3(0, 0.045f, 0.33f), 0.01f, 0.06f, bore: true);
        p.Tube(Polymer * 1.5f, new Vector3(0, 0.085f, -0.05f), 0.014f, 0.02f, sides: 12);
        p.Block(Polymer * 1.5f, new Vector3(0, 0.088f, 0.31f), new Vector3(0.024f, 0.03f, 0.012f), 0.004f);
        p.Block(Polymer * 1.5f, new Vector3(0, 0.09f, 0.31f), new Vector3(0.004f, 0.02f, 0.004f), 0.001f);
        p.CurvedMagazine(Parkerised * 0.8f, new Vector3(0, -0.005f, 0.1f), new Vector3(0.022f, 0.16f, 0.035f), 0.7f);
        p.Block(Polymer, new Vector3(0, -0.045f, -0.03f), new Vector3(0.032f, 0.09f, 0.045f), 0.009f, pitch: -0.3f);
        p.TriggerGuard(Polymer * 1.2f, -0.005f, 0.04f, -0.005f, 0.028f);
        p.Block(Polymer, new Vector3(0, 0.03f, -0.16f), new Vector3(0.034f, 0.05f, 0.16f), 0.012f, pitch: 0.08f);
        p.Block(Polymer, new Vector3(0, 0.005f, -0.25f), new Vector3(0.038f, 0.1f, 0.035f), 0.012f, pitch: 0.08f);
        return p.Build("mp5");
    }

    /// <summary>The pump shotgun: receiver, long barrel over the tube magazine, grooved walnut pump, straight walnut stock, bead sight.</summary>
    public static WeaponLook Shotgun()
    {
        var p = new Parts();
        p.Block(Blued, new Vector3(0, 0.035f, 0.05f), new Vector3(0.044f, 0.06f, 0.2f), 0.007f);
        p.Block(Blued * 0.6f, new Vector3(0.0225f, 0.04f, 0.06f), new Vector3(0.002f, 0.022f, 0.07f), 0.0008f);
        p.Tube(Blued * 0.9f, new Vector3(0, 0.055f, 0.15f), 0.013f, 0.6f, bore: true);
        p.Tube(Blued * 0.75f, new Vector3(0, 0.024f, 0.15f), 0.012f, 0.5f);
        // A band tall enough, from y = 0.015 to 0.065, to tie the barrel to the magazine tube
        // below it.
        p.Block(Blued, new Vector3(0, 0.04f, 0.62f), new Vector3(0.016f, 0.05f, 0.012f), 0.003f);
        p.Tube(Bright, new Vector3(0, 0.07f, 0.73f), 0.003f, 0.006f);
        p.Wood.Color = Vector4.One;
        // Tube writes only to the body, so the pump is added to the wood builder by hand with the
        // same quarter turn. It encloses the magazine tube from z = 0.28 to 0.43.
        p.Wood.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.026f, 0.28f);
        p.Wood.AddCylinder(Vector3.Zero, 0.024f, 0.15f, 16);
        p.Wood.Transform = Matrix4x4.Identity;
        // Darker rings, only 0.0008 above the pump's surface, read as its grooves.
        p.Ribs(p.Wood, new Vector4(0.55f, 0.55f, 0.55f, 1f), new Vector3(0, 0.026f, 0.29f), 0.0248f, 0.13f, 6);
        p.TriggerGuard(Blued * 0.8f, 0.005f, 0.06f, 0.0f, 0.032f);
        p.Timber(new Vector3(0, -0.015f, -0.09f), new Vector3(0.038f, 0.055f, 0.1f), 0.012f, pitch: 0.35f);
        p.Timber(new Vector3(0, -0.035f, -0.24f), new Vector3(0.04f, 0.075f, 0.24f), 0.014f, pitch: 0.15f);
        p.Timber(new Vector3(0, -0.06f, -0.36f), new Vector3(0.042f, 0.13f, 0.04f), 0.014f, pitch: 0.15f);
        p.Block(Polymer, new Vector3(0, -0.065f, -0.385f), new Vector3(0.044f, 0.135f, 0.014f), 0.004f, pitch: 0.15f);
        return p.Build("shotgun");
    }

    /// <summary>The sniper rifle: olive stock with cheek rest, long fluted barrel and brake, big scope on rings, bolt handle, folded bipod.</summary>
    public static WeaponLook SniperRifle()
    {
        var p = new Parts();
        p.Block(Olive, new Vector3(0, 0.015f, 0.12f), new Vector3(0.05f, 0.055f, 0.34f), 0.012f);
        p.Block(Parkerised, new Vector3(0, 0.052f, 0.06f), new Vector3(0.036f, 0.03f, 0.22f), 0.008f);
        p.Tube(Parkerised * 0.8f, new Vector3(0, 0.05f, 0.17f), 0.012f, 0.62f, 0.009f);
        // The brake starts where the barrel ends, at 0.17 + 0.62 = 0.79, and its mouth at 0.86 is
        // the front of the gun.
        p.Tube(Parkerised * 0.7f, new Vector3(0, 0.05f, 0.79f), 0.014f, 0.07f, bore: true, sides: 8);
        for (var i = 0; i < 3; i++)
            p.Block(Bore, new Vector3(0.012f, 0.05f, 0.805f + i * 0.018f), new Vector3(0.005f, 0.012f, 0.007f), 0.001f);
        // the scope: eyepiece bell, tube, turrets, objective bell, lenses
        p.Tube(Polymer * 1.2f, new Vector3(0, 0.125f, -0.09f), 0.024f, 0.07f, 0.017f, sides: 18);
        // The scope's sections meet end to end with equal radii: 0.017 at z = -0.02 and at 0.2,
        // then 0.03 at 0.28. Change a joint on both sides.
        p.Tube(Polymer * 1.3f, new Vector3(0, 0.125f, -0.02f), 0.017f, 0.22f, sides: 18);
        p.Tube(Polymer * 1.2f, new Vector3(0, 0.125f, 0.2f), 0.017f, 0.08f, 0.03f, sides: 18);
        p.Tube(Polymer * 1.2f, new Vector3(0, 0.125f, 0.28f), 0.03f, 0.03f, sides: 18);
        // Each lens pokes out slightly, this one 0.001 past the bell's front at 0.31; flush or
        // deeper, the tube's end would hide it.
        p.Tube(Glass, new Vector3(0, 0.125f, 0.309f), 0.025f, 0.002f, sides: 18);
        p.Tube(Glass * 0.6f, new Vector3(0, 0.125f, -0.092f), 0.02f, 0.002f, sides: 18);
        p.Block(Polymer * 1.5f, new Vector3(0, 0.15f, 0.09f), new Vector3(0.02f, 0.02f, 0.02f), 0.005f);
        p.Block(Polymer * 1.5f, new Vector3(0.025f, 0.125f, 0.09f), new Vector3(0.02f, 0.02f, 0.02f), 0.005f);
        foreach (var z in new[] { 0.0f, 0.16f })
            p.Block(Parkerised * 0.7f, new Vector3(0, 0.088f, z), new Vector3(0.03f, 0.045f, 0.018f), 0.004f);
        // The ring mounts above reach from y = 0.0655 to 0.1105, biting into both the receiver and
        // the scope tube.
        p.Block(Bright, new Vector3(0.03f, 0.05f, -0.01f), new Vector3(0.03f, 0.007f, 0.007f), 0.002f);
        p.Body.Color = Bright;
        // The sphere takes whatever colour and transform the builder holds, so the colour is set
        // first and the position is in model space. It caps the bolt handle, which ends at x =
        // 0.045.
        p.Body.AddSphere(new Vector3(0.048f, 0.045f, -0.01f), new Vector3(0.009f), 10, 6);
        p.Block(Polymer, new Vector3(0, -0.02f, 0.09f), new Vector3(0.026f, 0.05f, 0.05f), 0.005f);
        p.TriggerGuard(Polymer * 1.3f, -0.012f, 0.02f, -0.04f, 0.03f);
        p.Block(Olive, new Vector3(0, -0.045f, -0.045f), new Vector3(0.034f, 0.085f, 0.04f), 0.01f, pitch: -0.3f);
        p.Block(Olive, new Vector3(0, 0.0f, -0.2f), new Vector3(0.046f, 0.06f, 0.26f), 0.014f, pitch: 0.05f);
        p.Block(Olive * 1.1f, new Vector3(0, 0.04f, -0.21f), new Vector3(0.04f, 0.025f, 0.14f), 0.01f);
        p.Block(Olive, new Vector3(0, -0.03f, -0.32f), new Vector3(0.048f, 0.13f, 0.045f), 0.014f, pitch: 0.05f);
        p.Block(Polymer, new Vector3(0, -0.032f, -0.345f), new Vector3(0.05f, 0.135f, 0.012f), 0.004f, pitch: 0.05f);
        foreach (var x in new[] { -0.012f, 0.012f })
            p.Block(Parkerised, new Vector3(x, -0.018f, 0.36f), new Vector3(0.007f, 0.008f, 0.16f), 0.002f);
        return p.Build("sniper");
    }
}
