/*
 * Exercises CopyPool on a headless GameHost by taking copies of a template, changing them,
 * destroying them and taking them again. All tests but the ray one start from Arena, which loads a
 * scene that builds a walker template and its pool; the ray test builds a template with colliders
 * instead. A destroyed copy is looked for in the pool only after RunFrame has followed Destroy.
 * Walker's counters tell one life of a copy from the next, since a copy taken again must read like
 * a fresh one.
 */
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests;

public class CopyPoolTests
{
    // A component with settings, private state, a collection of its own and a reference into its tree.
    private sealed class Walker : Component
    {
        /// <summary>
        /// The template sets 3 over this default, so a copy reset to the class's own value would be
        /// told apart from one reset to the template's.
        /// </summary>
        public int Speed = 1;
        /// <summary>
        /// On the template this points at the template's own child; in a copy it must point at the
        /// copy's child.
        /// </summary>
        public SceneObject? Hand;
        /// <summary>
        /// Gains one entry per step, so anything left in it after a new Take comes from an earlier
        /// life.
        /// </summary>
        public readonly List<int> Seen = new();
        private int _steps;
        public int Loads;
        public int Starts;
        public int Late;

        public int Steps => _steps;

        protected override void OnLoad() => Loads++;

        protected override void OnStart() => Starts++;

        protected override void OnFixedStep()
        {
            _steps++;
            Seen.Add(_steps);
        }

        public void Later() => Late++;

        /// <summary>
        /// Raised only after a wait has ended, so 0 means the routine never got past its first
        /// yield.
        /// </summary>
        public int Resumed;

        /// <summary>
        /// The loop has no exit of its own, so a routine running it can be finished only by being
        /// ended from outside.
        /// </summary>
        public IEnumerator<Wait?> Tick(Wait wait)
        {
            while (true)
            {
                yield return wait;
                Resumed++;
            }
        }
    }

    private sealed class Extra : Component
    {
        public int Value = 5;
    }

    /// <summary>
    /// The pool is made inside the scene's set-up callback, which must have run by the time
    /// LoadScene returns; that is why the captured variable can be returned as not null. The caller
    /// owns the host and disposes it.
    /// </summary>
    private static (GameHost host, CopyPool pool) Arena()
    {
        var host = GameHost.CreateHeadless();
        CopyPool? pool = null;
        host.RegisterScene("s", w =>
        {
            var t = w.CreateTemplate("walker");
            t.Tag = "walker";
            var hand = w.CreateTemplate("hand", t);
            // One unit above the root, so the hand of a copy taken at (2, 0, 0) belongs at (2, 1,
            // 0).
            hand.LocalPosition = new Vector3(0f, 1f, 0f);
            var walker = t.AddComponent<Walker>();
            walker.Speed = 3;
            walker.Hand = hand;
            pool = new CopyPool(t);
        });
        host.LoadScene("s");
        return (host, pool!);
    }

    [Fact]
    public void A_destroyed_copy_comes_back_as_new_with_the_template_settings_and_its_own_parts()
    {
        var (host, pool) = Arena();
        using var _ = host;
        var first = pool.Take(new Vector3(1f, 0f, 0f), Quaternion.Identity);
        // Gives the first life a start, steps and entries in Seen, so that a reset has something
        // to undo.
        host.RunPhysicsSteps(5);
        var w = first.GetComponent<Walker>()!;
        var hand = first.FindChild("hand")!;
        // Its life changes it: settings, tag, layer, pose, a part switched off, a component added,
        // an object put under a part, a call for later.
        w.Speed = 9;
        first.Tag = "dead";
        hand.Layer = 9;
        hand.LocalPosition = new Vector3(5f, 5f, 5f);
        hand.SetActive(false);
        first.AddComponent<Extra>().Value = 7;
        var stuck = host.Scene.CreateObject("arrow", first);
        w.Invoke(nameof(Walker.Later), 10f);
        host.Scene.Destroy(first);
        host.RunFrame();
        // IsDestroyed holds for a copy waiting in its pool too; the arrow is not part of the
        // template and is not counted as waiting.
        Assert.True(first.IsDestroyed && stuck.IsDestroyed);
        Assert.Null(host.Scene.FindWithTag("dead"));
        Assert.Equal(1, pool.Waiting);

        var again = pool.Take(new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        // One object was built and has served two takes, so Made stays at 1 while Reuses rises.
        Assert.Equal((1, 0, 1), (again.Reuses, pool.Waiting, pool.Made));
        Assert.Same(w, again.GetComponent<Walker>());
        Assert.Equal(("walker(Clone)", "walker"), (again.Name, again.Tag));
        Assert.Same(again, host.Scene.FindWithTag("walker"));
        // Speed is the template's 3, neither the 9 of the old life nor the class's 1. Loads is
        // already 1 straight after Take, while Starts is still 0 because no step or frame has run
        // since.
        Assert.Equal((3, 0, 1, 0), (w.Speed, w.Steps, w.Loads, w.Starts));
        Assert.Empty(w.Seen);
        Assert.Same(hand, w.Hand);
        // The position is the new root (2, 0, 0) plus the template's offset (0, 1, 0); the old
        // life's (5, 5, 5) and its switched-off state are gone.
        Assert.Equal((0, new Vector3(2f, 1f, 0f), true), (hand.Layer, hand.Position, hand.ActiveInHierarchy));
        // The root has the hand as its only child, so the arrow did not come back with it.
        Assert.Single(hand.Parent!.Children);
        Assert.Null(again.GetComponent<Extra>());
        // Taken back as new by the next AddComponent of its class.
        var extra = again.AddComponent<Extra>();
        // 5 is the field's initial value; 7 would mean the component kept its state from the old
        // life.
        Assert.Equal(5, extra.Value);

        host.RunPhysicsSteps(3);
        // Three steps give 3, not 8, so the five steps of the first life are not carried over.
        Assert.Equal((1, 3), (w.Starts, w.Steps));
        host.RunFrames(600);
        // The old life's call for later does not reach the new one.
        Assert.Equal(0, w.Late);
        Assert.Empty(host.Log.Errors);
    }

    // Removed components stay listed, skipped, until enough pile up; a copy taken again before
    // then must step once a step, not once per listing, and not before its first activation.
    [Theory]
    [InlineData(3)]
    [InlineData(150)]
    public void Copies_taken_again_and_again_step_once_a_step_whether_or_not_the_lists_were_squeezed(int crowd)
    {
        var (host, pool) = Arena();
        using var _ = host;
        var copies = Enumerable.Range(0, crowd).Select(i => pool.Take(new Vector3(i, 0f, 0f), Quaternion.Identity)).ToList();
        host.RunPhysicsSteps(2);
        // With the takes before the loop this makes five rounds; a crowd of 150 is taken 750
        // times, yet Made must still be 150 at the end.
        for (var life = 0; life < 4; life++)
        {
            foreach (var c in copies)
                host.Scene.Destroy(c);
            host.RunFrame();
            copies = Enumerable.Range(0, crowd).Select(i => pool.Take(new Vector3(i, 0f, 0f), Quaternion.Identity)).ToList();
            var walkers = copies.Select(c => c.GetComponent<Walker>()!).ToList();
            // Checked before any step, so a start or step run by Take itself would show here.
            Assert.All(walkers, w => Assert.Equal((0, 0), (w.Starts, w.Steps)));
            host.RunPhysicsSteps(3);
            // A component listed once for each life would count more than 3 after three steps.
            Assert.All(walkers, w => Assert.Equal((1, 3), (w.Starts, w.Steps)));
        }
        Assert.Equal(crowd, pool.Made);
    }

    [Theory]
    [InlineData("seconds")]
    [InlineData("next frame")]
    [InlineData("end of frame")]
    public void A_retired_copys_routines_finish_and_nothing_queued_reaches_its_next_life(string kind)
    {
        var (host, pool) = Arena();
        using var _ = host;
        var wait = kind switch
        {
            "seconds" => Wait.ForSeconds(1),
            "next frame" => Wait.NextFrame,
            _ => Wait.EndOfFrame,
        };
        var first = pool.Take(Vector3.Zero, Quaternion.Identity);
        // Switched off before its first start, which then waits in the queue.
        first.SetActive(false);
        var w = first.GetComponent<Walker>()!;
        // Started while the copy is switched off, so both a pending start and a waiting routine
        // belong to the old life when it is destroyed.
        var routine = w.StartRoutine(w.Tick(wait));
        host.RunFrame();
        host.Scene.Destroy(first);
        host.RunFrame();
        // Back at once, before anything queued in its old life is reached.
        var again = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        host.RunFrame();
        // The handle from the old life must report its end even though its component is in use
        // again.
        Assert.True(routine.IsFinished);
        host.RunFrames(120);
        // One start belongs to the new life; a second would come from the old queue, and any
        // Resumed above 0 from the old routine.
        Assert.Equal((1, 0), (w.Starts, w.Resumed));
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_put_under_a_retired_copy_leaves_with_it_and_waits_in_its_own_pool(bool samePool)
    {
        var (host, pool) = Arena();
        using var _ = host;
        // With samePool the thing put under the walker's hand is itself a walker copy, so parent
        // and child retire into one pool.
        CopyPool arrows = pool;
        if (!samePool)
        {
            var t = host.Scene.CreateTemplate("arrow");
            t.Tag = "arrow";
            t.AddComponent<Extra>();
            arrows = new CopyPool(t);
        }
        var walker = pool.Take(Vector3.Zero, Quaternion.Identity);
        var stuck = arrows.Take(Vector3.Zero, Quaternion.Identity, walker.FindChild("hand"));
        // A walker copy has a hand to hang the splinter under, while an arrow has no child and
        // takes it directly, so both depths are covered.
        var deeper = host.Scene.CreateObject("splinter", stuck.Children.Count > 0 ? stuck.Children[0] : stuck);
        host.RunFrame();
        host.Scene.Destroy(walker);
        host.RunFrame();
        Assert.True(stuck.IsDestroyed && deeper.IsDestroyed);
        // The link to the old parent must be cut, or the copy could not be placed on its own in
        // its next life.
        Assert.Null(stuck.Parent);
        // In the shared pool both the outer walker and the one stuck to it wait, hence 2;
        // otherwise only the arrow is in this pool.
        Assert.Equal(samePool ? 2 : 1, arrows.Waiting);
        Assert.Null(host.Scene.FindWithTag(samePool ? "walker" : "arrow"));

        // Takes out all that wait, as the order in which they come back is not part of the test.
        // Range gets the count once, before the takes lower it.
        var back = Enumerable.Range(0, arrows.Waiting).Select(_ => arrows.Take(Vector3.One, Quaternion.Identity)).ToList();
        Assert.Contains(stuck, back);
        // Taken without a parent, so its position is just the one asked for, with nothing left
        // from the walker's hand.
        Assert.Equal((false, null, Vector3.One), (stuck.IsDestroyed, stuck.Parent, stuck.Position));
        Assert.Contains(stuck, host.Scene.FindAllWithTag(samePool ? "walker" : "arrow"));
    }

    [Fact]
    public void A_component_handed_to_each_life_of_a_copy_keeps_one_spare_not_one_per_life()
    {
        var (host, pool) = Arena();
        using var _ = host;
        var copy = pool.Take(Vector3.Zero, Quaternion.Identity);
        for (var life = 0; life < 4; life++)
        {
            // Hands over a new instance in each life, where AddComponent without an argument could
            // use up the spare. Four lives would leave four spares if each were kept.
            copy.AddComponent(new Extra { Value = life });
            host.Scene.Destroy(copy);
            host.RunFrame();
            Assert.Equal(1, copy.SpareCount);
            Assert.Same(copy, pool.Take(Vector3.Zero, Quaternion.Identity));
        }
        // The one kept is taken back, as new, by the next add of its class.
        Assert.Equal(5, copy.AddComponent<Extra>().Value);
        // The add above used up the spare, so none is left.
        Assert.Equal(0, copy.SpareCount);
    }

    [Fact]
    public void A_copy_that_lost_a_part_is_destroyed_for_good()
    {
        var (host, pool) = Arena();
        using var _ = host;
        var first = pool.Take(Vector3.Zero, Quaternion.Identity);
        host.RunFrame();
        // Takes away a child that belongs to the template, so the copy no longer has all its parts
        // when it is destroyed.
        host.Scene.Destroy(first.FindChild("hand"));
        host.RunFrame();
        host.Scene.Destroy(first);
        host.RunFrame();
        Assert.Equal(0, pool.Waiting);

        var next = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, next);
        // Nothing was waiting, so the second take had to build a second object, which has no
        // earlier life.
        Assert.Equal((0, 2), (next.Reuses, pool.Made));
        Assert.NotNull(next.FindChild("hand"));
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.3f)]
    [InlineData(0.7f)]
    public void A_reused_copy_is_hit_by_rays_at_the_size_it_has_now(float scale)
    {
        using var host = GameHost.CreateHeadless();
        CopyPool? pool = null;
        host.RegisterScene("s", w =>
        {
            // A walker's part: a capsule 2 m tall on a child of the moving root, a sphere at its foot.
            var t = w.CreateTemplate("walker");
            var body = w.CreateTemplate("body", t);
            var capsule = body.AddComponent<CapsuleCollider>();
            (capsule.Height, capsule.Radius, capsule.Center) = (2f, 0.3f, new Vector3(0f, 1f, 0f));
            var foot = w.CreateTemplate("foot", t);
            foot.AddComponent<SphereCollider>().Radius = 0.2f;
            pool = new CopyPool(t);
        });
        host.LoadScene("s");
        var physics = host.World.Physics();
        var first = pool!.Take(Vector3.Zero, Quaternion.Identity);
        for (var i = 0; i < 3; i++)
        {
            // Moves the root between steps, so the colliders on its children have followed a
            // moving parent before the copy is retired.
            first.Position += new Vector3(0.1f, 0f, 0f);
            host.RunPhysicsSteps(1);
        }
        host.Scene.Destroy(first);
        host.RunFrame();

        var again = pool.Take(new Vector3(5f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again);
        // Scaled only after Take, so sizes held from the first life or from the moment of taking
        // would be wrong.
        again.LocalScale = new Vector3(scale);
        host.RunPhysicsSteps(1);
        again.Position += new Vector3(0.1f, 0f, 0f);
        host.RunPhysicsSteps(1);
        // The copy was taken at 5 and moved by 0.1, so the rays are aimed around 5.1.
        var x = again.Position.X;
        // The capsule's top and side, and the sphere's edge, where the new size puts them.
        Assert.True(physics.Raycast(new Vector3(x, 2f * scale - 0.05f, -5f), Vector3.UnitZ, 10f, Layers.AllMask, out var top));
        Assert.Equal("body", top.Object.Name);
        // The top is at 2 times the scale: at 1.3 it is 2.6, so a ray at 2.55 hits and one at 2.65
        // passes over.
        Assert.False(physics.Raycast(new Vector3(x, 2f * scale + 0.05f, -5f), Vector3.UnitZ, 10f, Layers.AllMask, out _));
        // At a height equal to the scale the ray meets the middle of the capsule, where its
        // half-width is 0.3 times the scale: 0.39 at 1.3, with 0.02 to either side tested.
        Assert.True(physics.Raycast(new Vector3(x + 0.3f * scale - 0.02f, scale, -5f), Vector3.UnitZ, 10f, Layers.AllMask, out _));
        Assert.False(physics.Raycast(new Vector3(x + 0.3f * scale + 0.02f, scale, -5f), Vector3.UnitZ, 10f, Layers.AllMask, out _));
        // At height 0 the capsule has narrowed to its lowest point, so the sphere is what is hit;
        // its edge is 0.2 times the scale from the centre, 0.14 at 0.7.
        Assert.True(physics.Raycast(new Vector3(x + 0.2f * scale - 0.02f, 0f, 5f), -Vector3.UnitZ, 10f, Layers.AllMask, out var edge));
        Assert.Equal("foot", edge.Object.Name);
        Assert.False(physics.Raycast(new Vector3(x + 0.2f * scale + 0.02f, 0f, 5f), -Vector3.UnitZ, 10f, Layers.AllMask, out _));
    }
}
