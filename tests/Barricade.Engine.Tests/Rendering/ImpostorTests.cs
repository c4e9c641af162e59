/*
 * Checks how an ImpostorSheet records an object's poses, which pose and column it picks for a clip
 * time and an eye direction, and how the Impostor component uses it. Build loads a small walker
 * into a test scene and hands it back with its host and a filled sheet. Tests that use the walker
 * dispose that host when they end. Expected numbers come from the walker's measurements, so a
 * change to a size, offset or clip key in the helpers changes the asserted values too.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Hosting;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Physics;

namespace Barricade.Engine.Tests.Rendering;

public class ImpostorTests
{
    // A box of the given size standing on its own origin's centre.
    private static Mesh Box(string name, Vector3 size)
    {
        // Corner i takes its signs from its bits: bit 0 for X, bit 1 for Y, bit 2 for Z, so corner
        // 5 is (+X, -Y, +Z). Corners relies on the same order.
        var h = size / 2;
        var v = Enumerable.Range(0, 8).Select(i => new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z)).ToArray();
        // Four corners a face, in the order -Z, +Z, -Y, +Y, -X, +X, wound counter-clockwise seen
        // from outside. Reordering the corners above would break these indices.
        int[] quads = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
        var indices = new List<int>();
        // A face a, b, c, d becomes the triangles a, b, c and a, c, d: the first face 0, 2, 3, 1
        // gives 0, 2, 3 and 0, 3, 1. Six faces make 36 indices.
        for (var q = 0; q < quads.Length; q += 4)
            indices.AddRange([quads[q], quads[q + 1], quads[q + 2], quads[q], quads[q + 2], quads[q + 3]]);
        return new Mesh(name, v, v.Select(Vector3.Normalize).ToArray(), new Vector2[8], indices.ToArray());
    }

    // The arm swings from pointing ahead (+Z) to pointing right (+X) at half time and back.
    private static AnimationClip Swing() => new AnimationClip("swing", 1f)
        .AddRotationKey("arm", 0f, Quaternion.Identity)
        .AddRotationKey("arm", 0.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2))
        .AddRotationKey("arm", 1f, Quaternion.Identity);

    /// <summary>
    /// The caller disposes Host. Clips is null when the walker was built without clips, so only
    /// tests that asked for them may read it.
    /// </summary>
    private sealed record Walker(GameHost Host, SceneObject Root, SceneObject Arm, ClipAnimation Clips, ImpostorSheet Sheet);

    // A walker placed away from the origin and turned, so poses have to be in its own space:
    // a body box and an arm 0.8 long reaching ahead from the shoulder.
    private static Walker Build(bool withClips = true)
    {
        // Filled in by the scene callback below, which has to have run before the sheet is made
        // from them.
        SceneObject? root = null, arm = null;
        ClipAnimation? clips = null;
        var host = TestScene.Load(w =>
        {
            root = w.CreateObject("walker");
            root.Position = new Vector3(3, 0, 2);
            root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
            var body = w.CreateObject("body", root);
            // The body is 1 high about y = 1, so it spans 0.5 to 1.5; these become the sheet's
            // bottom and top.
            body.LocalPosition = new Vector3(0, 1, 0);
            body.AddComponent<MeshRenderer>().Mesh = Box("body", new Vector3(0.5f, 1f, 0.3f));
            arm = w.CreateObject("arm", root);
            // The shoulder has no mesh of its own. Turning it swings the hand below it, so a
            // recorded part must take in its parents' movement.
            arm.LocalPosition = new Vector3(0.3f, 1.4f, 0);
            var hand = w.CreateObject("hand", arm);
            // The box is 0.8 long and centred 0.4 ahead, so it starts at the shoulder and ends 0.8
            // from it.
            hand.LocalPosition = new Vector3(0, 0, 0.4f);
            hand.AddComponent<MeshRenderer>().Mesh = Box("arm", new Vector3(0.1f, 0.1f, 0.8f));
            var hidden = w.CreateObject("hidden", root);
            // Far larger than the walker, so picturing it by mistake would spoil the extents as
            // well as the part count.
            hidden.AddComponent<MeshRenderer>().Mesh = Box("hidden", new Vector3(9f));
            hidden.SetActive(false);
            if (withClips)
            {
                clips = root.AddComponent<ClipAnimation>();
                clips.AddClip(Swing());
                // Nothing plays until a test calls Play, which lets a test see the state without a
                // playing clip first.
                clips.PlayAutomatically = false;
            }
        });
        var sheet = new ImpostorSheet("walker");
        // With clips the sheet gets four poses of the swing, otherwise a single still.
        if (withClips)
            sheet.AddClip(root!, clips!.Clips[0], 4);
        else
            sheet.AddPose(root!);
        return new Walker(host, root!, arm!, clips!, sheet);
    }

    [Fact]
    public void A_clip_gives_poses_evenly_through_it_in_the_objects_own_space_and_the_parts_are_put_back()
    {
        var walker = Build();
        using var _ = walker.Host;
        var sheet = walker.Sheet;
        // Four poses of a 1 s clip stand 0.25 apart. None is taken at 1, where the swing is back
        // at its first pose.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], sheet.Poses.Select(p => p.Time));
        Assert.All(sheet.Poses, p => Assert.Equal("swing", p.Clip));
        // two parts each: the inactive one is left out
        Assert.All(sheet.Poses, p => Assert.Equal(2, p.Parts.Count));
        // at half time the arm points right: its middle 0.4 to the right of the shoulder
        var arm = sheet.Poses[2].Parts.Single(p => p.Mesh.Name == "arm").Local;
        // A quarter turn about Y takes the hand's offset (0, 0, 0.4) to (0.4, 0, 0); added to the
        // shoulder's 0.3 that gives x = 0.7. The walker's own position and turn must not show up
        // here.
        Assert.True(Vector3.Distance(new Vector3(0.7f, 1.4f, 0), arm.Translation) < 1e-4f, arm.Translation.ToString());
        var ahead = sheet.Poses[0].Parts.Single(p => p.Mesh.Name == "arm").Local;
        Assert.True(Vector3.Distance(new Vector3(0.3f, 1.4f, 0.4f), ahead.Translation) < 1e-4f, ahead.Translation.ToString());
        // Recording moves the live arm through the clip, so the rotation and position it had
        // before must be back afterwards.
        Assert.Equal(Quaternion.Identity, walker.Arm.LocalRotation);
        Assert.Equal(new Vector3(0.3f, 1.4f, 0), walker.Arm.LocalPosition);
        // the furthest reach from the upright axis: the arm pointing right, 1.1 from the axis
        Assert.InRange(sheet.HalfWidth, 1.1f, 1.11f);
        // The body alone sets both heights: the arm, 0.1 thick about y = 1.4, stays within 1.35 to
        // 1.45.
        Assert.Equal(0.5f, sheet.Bottom, 4);
        Assert.Equal(1.5f, sheet.Top, 4);
    }

    /// <summary>
    /// Poses stand at 0, 0.25, 0.5 and 0.75. Time 0.9 is 0.15 from the last but 0.1 from the loop's
    /// end, so it gives pose 0; 1.5 wraps to 0.5 and -0.25 wraps to 0.75.
    /// </summary>
    [Theory]
    [InlineData("swing", 0f, 0)]
    [InlineData("swing", 0.26f, 1)]
    [InlineData("swing", 0.9f, 0)]    // nearer the loop's end than the last pose: the first again
    [InlineData("swing", 1.5f, 2)]    // a looping clip's time runs on past its length
    [InlineData("swing", -0.25f, 3)]
    [InlineData("other", 0.5f, -1)]   // a clip the sheet has no poses of
    public void The_pose_shown_is_the_nearest_to_the_clips_time(string clip, float time, int pose)
    {
        var walker = Build();
        using var _ = walker.Host;
        Assert.Equal(pose, walker.Sheet.PoseOf(clip, time));
    }

    /// <summary>
    /// Same pose count and length as the swing, but times are held at the ends instead of wrapped:
    /// 0.9 gives pose 3 here, where the looping clip gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.9f, 3)]    // past the last pose: it holds
    [InlineData(1.5f, 3)]
    [InlineData(-0.5f, 0)]
    public void A_clip_that_does_not_loop_holds_its_first_and_last_pose(float time, int pose)
    {
        var walker = Build();
        using var _ = walker.Host;
        var once = new AnimationClip("reach", 1f, WrapMode.Once).AddRotationKey("arm", 0f, Quaternion.Identity).AddRotationKey("arm", 1f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f));
        walker.Sheet.AddClip(walker.Root, once, 4);
        // The swing's poses already fill indices 0 to 3, so this clip's poses start at 4. PoseOf
        // answers with an index into the whole sheet, not into the clip.
        Assert.Equal(4 + pose, walker.Sheet.PoseOf("reach", time));
    }

    /// <summary>
    /// Eight columns stand 45° apart, counted from +Z towards +X. 30° is 0.67 of a step and rounds
    /// to column 1; -30° is 330°, or 7.33 steps, and gives column 7; (0.3, 1) is about 17° off the
    /// front and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0)]      // from the front
    [InlineData(1f, 0f, 2)]      // from its right
    [InlineData(0f, -1f, 4)]     // from behind
    [InlineData(-1f, 0f, 6)]     // from its left
    [InlineData(0.577f, 1f, 1)]  // 30° towards its right
    [InlineData(-0.577f, 1f, 7)] // 30° towards its left
    [InlineData(0.3f, 1f, 0)]    // under half a column off the front
    public void The_column_shown_is_the_one_pictured_nearest_the_eyes_side(float x, float z, int column)
    {
        var sheet = new ImpostorSheet("eight", views: 8);
        Assert.Equal(column, sheet.ViewFrom(new Vector3(x, 0, z)));
        // The column's direction may be at most half a step, 22.5°, from the eye's. The dot
        // product is compared with the cosine of that angle, less a little for rounding.
        var from = sheet.ViewDirection(column);
        Assert.True(Vector3.Dot(from, Vector3.Normalize(new Vector3(x, 0, z))) > MathF.Cos(MathF.PI / 8) - 1e-4f);
    }

    [Fact]
    public void A_pictures_extent_holds_every_part_seen_from_its_side_and_no_more()
    {
        var walker = Build();
        using var _ = walker.Host;
        var sheet = walker.Sheet;
        for (var pose = 0; pose < sheet.Poses.Count; pose++)
        {
            for (var view = 0; view < sheet.Views; view++)
            {
                var e = sheet.Extent(pose, view);
                var right = ImpostorSheet.ViewRight(sheet.ViewDirection(view));
                // The expected extent is worked out the long way: take the box corners of the
                // pose's parts into the object's space, then measure them along the view's right
                // axis and along Y.
                var xs = sheet.Poses[pose].Parts.SelectMany(p => Corners(p.Mesh).Select(c => Vector3.Transform(c, p.Local))).ToList();
                Assert.Equal(xs.Min(q => Vector3.Dot(q, right)), e.Left, 4);
                Assert.Equal(xs.Max(q => Vector3.Dot(q, right)), e.Right, 4);
                Assert.Equal(xs.Min(q => q.Y), e.Bottom, 4);
                Assert.Equal(xs.Max(q => q.Y), e.Top, 4);
            }
        }
        // the arm reaching ahead: narrow from the front, wide from the side
        var front = sheet.Extent(0, 0);
        var side = sheet.Extent(0, 2);
        Assert.True(front.Right - front.Left < 0.65f, $"{front}");
        Assert.True(side.Right - side.Left > 0.9f, $"{side}");
        // the eye's right looking at the front is the object's left (-X)
        Assert.Equal(-Vector3.UnitX, ImpostorSheet.ViewRight(sheet.ViewDirection(0)));
    }

    /// <summary>
    /// The eight corners of the mesh's bounds, with the bits of k choosing minimum or maximum as in
    /// Box. For these box meshes the bounds' corners are the vertices themselves, so the extents
    /// can be compared closely.
    /// </summary>
    private static IEnumerable<Vector3> Corners(Mesh m) =>
        Enumerable.Range(0, 8).Select(k => new Vector3((k & 1) == 0 ? m.BoundsMin.X : m.BoundsMax.X, (k & 2) == 0 ? m.BoundsMin.Y : m.BoundsMax.Y, (k & 4) == 0 ? m.BoundsMin.Z : m.BoundsMax.Z));

    [Fact]
    public void Nothing_to_picture_or_a_clip_given_twice_is_refused()
    {
        var walker = Build();
        using var _ = walker.Host;
        var empty = walker.Root.World.CreateObject("empty");
        // An object with no mesh below it gives no parts, and a pose without parts is refused.
        Assert.Throws<ArgumentException>(() => walker.Sheet.AddPose(empty));
        // The clip is refused because the sheet already has poses of it; asking for a different
        // number of poses makes no difference.
        Assert.Throws<ArgumentException>(() => walker.Sheet.AddClip(walker.Root, walker.Clips.Clips[0], 2));
        // Four poses have indices 0 to 3, so 4 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => walker.Sheet.Extent(4, 0));
        // a row a pose, in a texture any card takes: 8192 / 2048 = 4 poses, already there
        var small = new ImpostorSheet("tall", views: 2, cellSize: 2048);
        small.AddClip(walker.Root, walker.Clips.Clips[0], 4);
        Assert.Throws<InvalidOperationException>(() => small.AddPose(walker.Root));
        // The limit also holds when one clip asks for too much at once: five rows of 2048 need
        // 10240.
        Assert.Throws<InvalidOperationException>(() => new ImpostorSheet("more", views: 2, cellSize: 2048).AddClip(walker.Root, walker.Clips.Clips[0], 5));
        // The refused calls above left the walker's sheet with just its four poses.
        Assert.Equal(4, walker.Sheet.Poses.Count);
    }

    [Fact]
    public void The_picture_follows_the_playing_clip_and_a_limp_body_is_drawn_whole()
    {
        var walker = Build();
        using var _ = walker.Host;
        var impostor = walker.Root.AddComponent<Impostor>();
        impostor.Sheet = walker.Sheet;
        impostor.Distance = 12f;
        Assert.Equal(ImpostorTints.None, impostor.Tints);
        var red = new ImpostorTints(new Vector3(2f, 0.5f, 0.5f), Vector3.One, new Vector3(0.25f));
        impostor.Tints = red;
        // A sheet alone is not enough: while no clip plays there is no pose to show, and the
        // answer is -1.
        Assert.Equal(-1, impostor.CurrentPose());
        walker.Clips.Play("swing");
        for (var frame = 0; frame < 20; frame++)
        {
            walker.Host.RunFrames(1);
            // The expected pose is looked up from the clip's present time, so the test assumes
            // nothing about how long a frame lasts.
            Assert.Equal(walker.Sheet.PoseOf("swing", walker.Clips.GetTime("swing")), impostor.CurrentPose());
        }
        // A copy shares the sheet itself, by reference, and takes over the distance and tints.
        var copy = walker.Root.World.Instantiate(walker.Root, Vector3.Zero, Quaternion.Identity).GetComponent<Impostor>()!;
        Assert.Same(walker.Sheet, copy.Sheet);
        Assert.Equal(12f, copy.Distance);
        Assert.Equal(red, copy.Tints);
        walker.Clips.Stop();
        Assert.Equal(-1, impostor.CurrentPose());
    }

    [Fact]
    public void Without_clips_the_one_still_is_always_shown()
    {
        var walker = Build(withClips: false);
        using var _ = walker.Host;
        var impostor = walker.Root.AddComponent<Impostor>();
        // Without a sheet the answer is -1. Once one with a still is set, pose 0 shows although
        // the walker has no ClipAnimation.
        Assert.Equal(-1, impostor.CurrentPose());
        impostor.Sheet = walker.Sheet;
        Assert.Single(walker.Sheet.Poses);
        Assert.Equal(0, impostor.CurrentPose());
    }

    [Fact]
    public void Parts_without_a_material_share_a_white_default_that_an_own_material_copies_without_changing()
    {
        var walker = Build(withClips: false);
        using var _ = walker.Host;
        var parts = walker.Sheet.Poses[0].Parts;
        var fallback = parts[0].Material;
        // One shared instance, not equal copies, which is why a renderer must not recolour it
        // directly.
        Assert.All(parts, p => Assert.Same(fallback, p.Material));
        Assert.Equal(("default", Engine.Gui.Color.White, false), (fallback.Name, fallback.Color, fallback.Unlit));
        // A renderer's own material starts as a copy: recolouring it leaves the default and every other renderer white.
        var body = walker.Root.FindChild("body")!.GetComponent<MeshRenderer>()!;
        var own = body.OwnMaterial();
        own.Color = new Engine.Gui.Color(1f, 0f, 0f);
        Assert.NotSame(fallback, own);
        Assert.Equal(Engine.Gui.Color.White, fallback.Color);
        var hand = walker.Arm.FindChild("hand")!.GetComponent<MeshRenderer>()!;
        // The hand takes its own material after the body's was recoloured and still starts out
        // white.
        Assert.Equal(Engine.Gui.Color.White, hand.OwnMaterial().Color);
        // A pose takes the materials its renderers have when it is added, so this second one holds
        // the two own materials.
        walker.Sheet.AddPose(walker.Root);
        Assert.Same(own, walker.Sheet.Poses[1].Parts.Single(p => p.Mesh.Name == "body").Material);
        Assert.Same(hand.Material, walker.Sheet.Poses[1].Parts.Single(p => p.Mesh.Name == "arm").Material);
    }

    [Fact]
    public void Tint_slots_name_at_most_three_materials_and_changing_them_remakes_the_pictures()
    {
        var walker = Build(withClips: false);
        using var _ = walker.Host;
        var sheet = walker.Sheet;
        Material shirt = new("shirt"), trousers = new("trousers"), skin = new("skin");
        var version = sheet.Version;
        sheet.SetTintSlots(shirt, trousers, skin);
        // A higher version tells that pictures made before are out of date.
        Assert.True(sheet.Version > version);
        Assert.Equal([shirt, trousers, skin], sheet.TintSlots);
        // Slots are matched by instance, not by name: a second material called "shirt" gives -1,
        // and so does null.
        Assert.Equal((0, 2, -1, -1), (sheet.TintSlotOf(shirt), sheet.TintSlotOf(skin), sheet.TintSlotOf(new Material("shirt")), sheet.TintSlotOf(null)));
        Assert.Throws<ArgumentOutOfRangeException>(() => sheet.SetTintSlots(shirt, trousers, skin, new Material("hat")));
        Assert.Throws<ArgumentNullException>(() => sheet.SetTintSlots(shirt, null!));
        // A fourth material or a null one is refused before anything changes, so the three earlier
        // slots remain.
        Assert.Equal(3, sheet.TintSlots.Count);
        // Called with no materials, it clears the slots.
        sheet.SetTintSlots();
        Assert.Empty(sheet.TintSlots);
        Assert.Equal(new Vector3(0.25f), new ImpostorTints(Vector3.One, Vector3.One, new Vector3(0.25f))[2]);
    }
}
