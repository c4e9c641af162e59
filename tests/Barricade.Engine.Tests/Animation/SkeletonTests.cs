/*
 * Checks which bone lists a skeleton accepts, how a part is looked up by name, and what a ragdoll
 * gives the parts of a figure. The ragdoll test works inside a loaded test scene, where the
 * skeleton is built under the figure's root before the ragdoll is built on that same root. Its
 * results are then read from the components of the root's children.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Fixtures;
using Barricade.Engine.Tests.Physics;

namespace Barricade.Engine.Tests.Animation;

public class SkeletonTests
{
    private static SkeletonBone Part(string name, string? parent) => new(name, parent, Vector3.Zero, Vector3.UnitY, 0.1f, default);

    /// <summary>
    /// The empty list and the last row, whose only part names a parent that is not listed, both
    /// leave the skeleton without a root.
    /// </summary>
    public static TheoryData<SkeletonBone[]> BadSkeletons() => new()
    {
        Array.Empty<SkeletonBone>(),
        // A child before its parent, a second root, a name used twice.
        new[] { Part("root", null), Part("hand", "arm"), Part("arm", "root") },
        new[] { Part("root", null), Part("other", null) },
        new[] { Part("root", null), Part("arm", "root"), Part("arm", "root") },
        new[] { Part("arm", "root") },
    };

    [Theory]
    [MemberData(nameof(BadSkeletons))]
    public void A_skeleton_needs_one_root_first_parents_before_children_and_unique_names(SkeletonBone[] bones) =>
        Assert.Throws<ArgumentException>(() => new Skeleton(bones));

    [Fact]
    public void A_part_is_found_by_name_and_an_unknown_name_is_refused()
    {
        Assert.Equal(new Vector3(0, 1.58f, 0), TestFigure.Skeleton.Bone(TestFigure.Head).Joint);
        var e = Assert.Throws<ArgumentException>(() => TestFigure.Skeleton.Bone("tail"));
        Assert.Contains("\"tail\"", e.Message);
    }

    [Fact]
    public void A_ragdoll_shares_its_mass_by_volume_and_bounds_each_joint_by_its_part()
    {
        var limits = new JointLimits(33f, -11f, 22f);
        var skeleton = new Skeleton(
        [
            new("body", null, new Vector3(0, 1, 0), new Vector3(0, 1.5f, 0), 0.2f, default),
            new("arm", "body", new Vector3(0.3f, 1.4f, 0), new Vector3(0.3f, 1f, 0), 0.05f, limits),
        ]);
        SceneObject? root = null;
        using var host = TestScene.Load(w =>
        {
            root = w.CreateObject("figure");
            skeleton.Build(w, root);
            Ragdoll.Build(root, skeleton, totalMass: 50f);
        });
        var body = root!.FindChild("body")!;
        var arm = root.FindChild("arm")!;
        Assert.Equal(50f, body.GetComponent<Rigidbody>()!.Mass + arm.GetComponent<Rigidbody>()!.Mass, 3);
        // The body is 0.5 long with radius 0.2, the arm 0.4 long with radius 0.05. As cylinders
        // that is 0.04 * 0.5 against 0.0025 * 0.4, twenty times the volume, so a factor of ten
        // leaves room for how the ends are counted.
        Assert.True(body.GetComponent<Rigidbody>()!.Mass > 10 * arm.GetComponent<Rigidbody>()!.Mass);
        Assert.Null(body.GetComponent<CharacterJoint>());
        var joint = arm.GetComponent<CharacterJoint>()!;
        Assert.Same(body.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.Equal((33f, -11f, 22f), (joint.SwingLimit, joint.LowTwistLimit, joint.HighTwistLimit));
        // The arm runs from y 1.4 down to y 1, so its axis points down and its capsule, checked
        // below, is 0.4 high.
        Assert.Equal(-Vector3.UnitY, joint.Axis);
        var capsule = arm.GetComponent<CapsuleCollider>()!;
        Assert.Equal(0.05f, capsule.Radius);
        Assert.Equal(0.4f, capsule.Height, 4);
    }
}
