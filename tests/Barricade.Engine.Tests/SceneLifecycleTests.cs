/*
 * Runs small scenes in a headless host to check when components get their calls, when destroying
 * and scene loading take effect, how look-ups follow changes, and what a copy takes from its
 * template. Tests mostly register a scene builder, load it, then advance the host by frames or
 * physics steps and look at the world. The order matters: destroying an object or asking the world
 * for another scene only takes effect when the running frame ends, so a frame must pass before the
 * result can be seen.
 */
using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Fixtures;

namespace Barricade.Engine.Tests;

public class SceneLifecycleTests
{
    [Fact]
    public void Moments_run_in_order_load_start_then_steps_and_frames()
    {
        using var host = GameHost.CreateHeadless();
        Probe? p = null;
        host.RegisterScene("s", w => p = w.CreateObject("a").AddComponent<Probe>());
        host.LoadScene("s");
        // Loading alone gives only the load call; start waits until the host runs.
        Assert.Equal(["load"], p!.Calls);
        host.RunPhysicsSteps(3);
        Assert.Equal(["load", "start"], p.Calls.Take(2));
        Assert.Contains("step", p.Calls);
        Assert.Contains("frame", p.Calls);
        // Asking for three physics steps gives exactly three, with the frames around them run as
        // well. The number of frames is not fixed here.
        Assert.Equal(3, p.Steps);
    }

    /// <summary>
    /// Of the 40 objects, the doomed ones are o1, o4, o7 and so on. Thirteen qualify, so even the
    /// largest case takes its full twelve, spread through the list.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(12)]
    public void Destroyed_top_level_objects_leave_the_roots_and_the_others_keep_their_order(int gone)
    {
        using var host = GameHost.CreateHeadless();
        var all = Enumerable.Range(0, 40).Select(i => host.World.CreateObject("o" + i)).ToList();
        var doomed = all.Where((_, i) => i % 3 == 1).Take(gone).ToList();
        // A child destroyed with them is no root and changes nothing.
        host.World.Destroy(host.World.CreateObject("child", all[0]));
        foreach (var o in doomed)
            host.World.Destroy(o);
        // Destroyed objects leave at the end of a frame, so the roots are compared only after one
        // has run.
        host.RunFrame();
        // Except keeps the order of the source, so this checks the order of the remaining roots as
        // well as which they are.
        Assert.Equal(all.Except(doomed), host.World.Roots);
    }

    [Fact]
    public void Scene_builder_sets_fields_before_the_at_load_call()
    {
        using var host = GameHost.CreateHeadless();
        float seen = -1;
        host.RegisterScene("s", w =>
        {
            // The component is added before its field is set, so the load call has to wait until
            // the builder is done; made inside AddComponent it would see 0.
            var h = w.CreateObject("a").AddComponent<LoadReader>();
            h.Value = 42f;
        });
        host.LoadScene("s");
        seen = host.Scene.Find("a")!.GetComponent<LoadReader>()!.SeenAtLoad;
        Assert.Equal(42f, seen);
    }

    /// <summary>
    /// Notes the value its load call saw. It starts at -1, so a load call that never came can be
    /// told from one that saw 0.
    /// </summary>
    private sealed class LoadReader : Component
    {
        public float Value;
        public float SeenAtLoad = -1;

        protected override void OnLoad() => SeenAtLoad = Value;
    }

    [Fact]
    public void Disabled_component_gets_no_moments_but_still_receives_messages()
    {
        using var host = GameHost.CreateHeadless();
        Probe? p = null;
        host.RegisterScene("s", w => p = w.CreateObject("Player").AddComponent<Probe>());
        host.LoadScene("s");
        // Switched off after the load but before the host runs, so no step, frame or GUI pass may
        // reach it.
        p!.Enabled = false;
        host.RunPhysicsSteps(5);
        Assert.Equal(0, p.Steps + p.Frames + p.GuiPasses);
        // Messages go by the object, not by the component's Enabled flag, so the probe still notes
        // this one.
        host.Scene.Find("Player")!.SendMessage("ping");
        Assert.Contains("ping Probe", p.Calls);
    }

    [Fact]
    public void Destroyed_object_is_found_until_the_end_of_the_frame_and_gone_after()
    {
        using var host = GameHost.CreateHeadless();
        var seenByLaterCall = false;
        host.RegisterScene("s", w =>
        {
            w.CreateObject("victim").AddComponent<Probe>();
            // The action destroys the victim and looks it up again within the same call, where it
            // must still be found. After the frame it must be gone.
            w.CreateObject("killer").AddComponent<Callback>().Action = world =>
            {
                world.Destroy(world.Find("victim"));
                seenByLaterCall = world.Find("victim") is not null;
            };
        });
        host.LoadScene("s");
        host.RunFrames(1);
        Assert.True(seenByLaterCall);
        Assert.Null(host.Scene.Find("victim"));
    }

    /// <summary>
    /// Runs its action once, in its first frame. The flag is set before the action, so an action
    /// that throws is not tried again either.
    /// </summary>
    private sealed class Callback : Component
    {
        public Action<World>? Action;
        private bool _done;

        protected override void OnFrame()
        {
            if (_done)
                return;
            _done = true;
            Action?.Invoke(World);
        }
    }

    [Fact]
    public void Destroy_takes_the_children_with_it()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("s", w =>
        {
            var root = w.CreateObject("root");
            // The tag is there so that the test can check both the name and the tag look-up after
            // the root is destroyed.
            w.CreateObject("child", root).Tag = "zombie";
        });
        host.LoadScene("s");
        host.Scene.Destroy(host.Scene.Find("root"));
        host.RunFrames(1);
        Assert.Null(host.Scene.Find("child"));
        Assert.Empty(host.Scene.FindAllWithTag("zombie"));
    }

    [Fact]
    public void A_copy_is_named_with_Clone_its_children_keep_their_names_and_the_template_stays_hidden()
    {
        using var host = GameHost.CreateHeadless();
        SceneObject? template = null;
        host.RegisterScene("s", w =>
        {
            template = w.CreateTemplate("my_menu2");
            // The child is made as a template under the first one, so the whole tree stays out of
            // look-ups until it is copied.
            w.CreateTemplate("button_play", template);
        });
        host.LoadScene("s");
        var copy = host.Scene.Instantiate(template!, new Vector3(1, 2, 3), Quaternion.Identity);
        // Only the top of the copied tree gets the suffix; the button below keeps its plain name,
        // and the template's own name is untouched.
        Assert.Equal("my_menu2(Clone)", copy.Name);
        Assert.Same(copy, host.Scene.Find("my_menu2(Clone)"));
        Assert.Equal("my_menu2", template!.Name);
        Assert.Null(host.Scene.Find("my_menu2"));
        Assert.NotNull(copy.FindChild("button_play"));
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
    }

    [Fact]
    public void A_copy_points_into_itself_keeps_outside_references_and_owns_its_lists()
    {
        using var host = GameHost.CreateHeadless();
        SceneObject? template = null;
        SceneObject? outside = null;
        host.RegisterScene("s", w =>
        {
            outside = w.CreateObject("Player");
            template = w.CreateTemplate("zombie");
            var head = w.CreateTemplate("mesh_Head", template);
            var h = template.AddComponent<Holder>();
            // Two references into the template's own tree, one to an object and one to a
            // component. A copy must point them at its own parts, while Outside has to keep
            // pointing at the Player.
            h.Part = head;
            h.PartProbe = (Probe)head.AddComponent(new Probe());
            h.Outside = outside;
            h.Health = 55f;
            // Sets private state on the template that must not reach a copy: the copies show 7,
            // not 99.
            h.SetHidden(99);
        });
        host.LoadScene("s");
        var a = host.Scene.Instantiate(template!, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;
        var b = host.Scene.Instantiate(template!, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;
        // Looked up below the copy itself, so a reference still pointing at the template's head
        // would fail.
        Assert.Same(a.Owner.FindChild("mesh_Head"), a.Part);
        Assert.Same(a.Part!.GetComponent<Probe>(), a.PartProbe);
        Assert.Same(outside, a.Outside);
        Assert.Equal(55f, a.Health);
        Assert.Equal(7, a.Hidden); // private state starts from the creation default
        // Changing one copy's list and array must leave the other copy's alone; sharing them would
        // show 1 entry and a 9 in b.
        a.Numbers.Add(1);
        a.Slots[0] = 9;
        Assert.Empty(b.Numbers);
        Assert.Equal(1, b.Slots[0]);
        Assert.Equal(["load"], a.PartProbe!.Calls); // at-load ran during the copy
    }

    [Fact]
    public void Scene_load_happens_at_the_end_of_the_frame_and_keeps_kept_objects()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("zm_menu", w =>
        {
            var kept = w.CreateObject("AdmobManager");
            // Marks the object to survive the next scene load; the title beside it is not marked
            // and goes.
            w.KeepOnLoad(kept);
            w.CreateObject("title");
        });
        host.RegisterScene("zm_arena", w => w.CreateObject("Player"));
        host.LoadScene("zm_menu");
        // A load asked of the world waits for the end of the frame, so the old scene is still
        // whole just below. The host's LoadScene above took effect at once.
        host.Scene.LoadScene("zm_arena");
        Assert.Equal("zm_menu", host.Scene.SceneName);
        Assert.NotNull(host.Scene.Find("title"));
        host.RunFrames(1);
        Assert.Equal("zm_arena", host.Scene.SceneName);
        Assert.Null(host.Scene.Find("title"));
        Assert.NotNull(host.Scene.Find("AdmobManager"));
        Assert.NotNull(host.Scene.Find("Player"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_changes_nothing()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("zm_menu", w => w.CreateObject("title"));
        host.LoadScene("zm_menu");
        // An unknown name must not throw or clear the scene. The frame after it is needed, since
        // that is when a load would happen.
        host.Scene.LoadScene("nowhere");
        host.RunFrames(1);
        Assert.Equal("zm_menu", host.Scene.SceneName);
        Assert.Contains(host.Log.Lines, l => l.Contains("nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void Look_ups_see_only_active_objects_and_follow_renames_retags_and_parents()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("s", w =>
        {
            var panel = w.CreateObject("panel");
            w.CreateObject("button_close", panel);
            w.CreateObject("z1").Tag = "zombie";
            w.CreateObject("z2").Tag = "zombie";
        });
        host.LoadScene("s");
        var world = host.Scene;
        // Switching off the panel hides its button too, although the button itself was not
        // switched off.
        world.Find("panel")!.SetActive(false);
        Assert.Null(world.Find("button_close"));
        // The changed tag takes effect without a frame in between: z1 leaves one tag's list and
        // joins the other's.
        world.FindAll("z1")[0].Tag = "Log";
        Assert.Single(world.FindAllWithTag("zombie"));
        Assert.Single(world.FindAllWithTag("Log"));
        world.Find("z2")!.Name = "renamed";
        Assert.Null(world.Find("z2"));
        Assert.NotNull(world.Find("renamed"));
    }

    [Fact]
    public void Tag_list_follows_the_scene_in_place_and_a_walk_keeps_the_members_it_started_with()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("s", w =>
        {
            for (var i = 0; i < 4; i++)
                w.CreateObject("z" + i).Tag = "zombie";
        });
        host.LoadScene("s");
        var world = host.Scene;
        var list = world.FindAllWithTag("zombie");
        // Asking twice gives the same list object, so callers can hold on to it and need not ask
        // again.
        Assert.Same(list, world.FindAllWithTag("zombie"));

        // Taking members out and adding one while walking: the walk sees the four it started with.
        var seen = new List<string>();
        // The walk changes the list in three ways, at its first sight of z0: z1 goes inactive, z3
        // gets another tag and z4 joins. None of them may alter or break the walk under way.
        foreach (var o in list)
        {
            seen.Add(o.Name);
            if (o.Name == "z0")
            {
                world.Find("z1")!.SetActive(false);
                world.Find("z3")!.Tag = "Log";
                world.CreateObject("z4").Tag = "zombie";
            }
        }
        // Both sides are sorted by name, so the test does not depend on the order of the list.
        Assert.Equal(["z0", "z1", "z2", "z3"], seen.Order());
        // The list itself follows at once, as does one held from before any member existed.
        Assert.Equal(["z0", "z2", "z4"], list.Select(o => o.Name).Order());
        var logs = world.FindAllWithTag("Log");
        // No object has this tag yet. The list is still a live one and gains its member once b is
        // tagged.
        var early = world.FindAllWithTag("boss");
        world.CreateObject("b").Tag = "boss";
        Assert.Single(early);
        Assert.Equal("z3", Assert.Single(logs).Name);

        // A scene load empties the held lists in place.
        host.RegisterScene("t", w => w.CreateObject("other"));
        // Lists held across a load stay usable: they are emptied, not replaced, and the same
        // object is given out for the tag afterwards.
        host.LoadScene("t");
        Assert.Empty(list);
        Assert.Same(list, world.FindAllWithTag("zombie"));
    }

    [Fact]
    public void Name_and_tag_look_ups_copy_nothing_when_a_large_crowd_changes()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("s", w =>
        {
            for (var i = 0; i < 10_000; i++)
                w.CreateObject("zombie(Clone)").Tag = "zombie";
        });
        host.LoadScene("s");
        var world = host.Scene;
        var newcomer = world.CreateObject("zombie(Clone)");
        newcomer.Tag = "zombie";
        // Both look-ups are made once before measuring, so anything set up on a first call is not
        // counted.
        world.FindAllWithTag("zombie");
        world.FindAll("zombie(Clone)");
        // Counts only what this thread allocates, so work on other threads does not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Takes one object out of a crowd of 10,001 and puts it back. Copying either list for that
        // would show up in the byte count.
        newcomer.SetActive(false);
        newcomer.SetActive(true);
        var tagged = world.FindAllWithTag("zombie");
        var named = world.FindAll("zombie(Clone)");
        // This has to come before the other assertions, which could allocate something themselves.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10_001, tagged.Count);
        Assert.Equal(10_001, named.Count);
    }

    /// <summary>
    /// Remembers the world its maker was given. The second maker leaves it null, so the kept system
    /// can be told from a newly made one.
    /// </summary>
    private sealed class CountedSystem : IEngineSystem
    {
        public World? MadeFor;
    }

    [Fact]
    public void A_system_asked_for_is_made_once_and_the_one_already_there_is_kept()
    {
        using var host = GameHost.CreateHeadless();
        var world = host.World;
        var made = 0;
        // The maker is called only when the world has no such system yet, so the second call below
        // must leave the count at 1.
        var first = world.GetOrAddSystem(w => { made++; return new CountedSystem { MadeFor = w }; });
        var again = world.GetOrAddSystem(w => { made++; return new CountedSystem(); });
        Assert.Same(first, again);
        Assert.Same(world, first.MadeFor);
        Assert.Equal(1, made);
        Assert.Single(world.Systems.OfType<CountedSystem>());
    }

    [Fact]
    public void A_copy_takes_over_the_settings_of_the_engine_components()
    {
        using var host = GameHost.CreateHeadless();
        SceneObject? template = null;
        host.RegisterScene("s", w =>
        {
            // One template carries a component of each kind, set to chosen values. The copy's are
            // fetched by type and compared in the same order, so a new setting belongs in both
            // places.
            template = w.CreateTemplate("thing");
            var box = template.AddComponent<BoxCollider>();
            (box.Center, box.Size, box.IsTrigger) = (new Vector3(1, 2, 3), new Vector3(4, 5, 6), true);
            var capsule = template.AddComponent<CapsuleCollider>();
            (capsule.Center, capsule.Radius, capsule.Height, capsule.Direction) = (Vector3.UnitX, 0.2f, 1.4f, CapsuleAxis.Z);
            var body = template.AddComponent<Rigidbody>();
            (body.Mass, body.IsKinematic, body.UseGravity, body.Drag, body.AngularDrag) = (7f, true, false, 0.3f, 0.9f);
            var agent = template.AddComponent<NavAgent>();
            (agent.Speed, agent.Radius, agent.AutoBraking, agent.UpdateRotation) = (1.6f, 0.4f, false, false);
            var light = template.AddComponent<Light>();
            (light.Intensity, light.Range) = (2.5f, 4f);
            var camera = template.AddComponent<Camera>();
            (camera.FieldOfView, camera.Depth, camera.ClearColor) = (45f, 2, false);
            var sound = template.AddComponent<AudioSource>();
            (sound.Volume, sound.Loop, sound.Pitch, sound.Spatial) = (0.5f, true, 1.2f, false);
        });
        host.LoadScene("s");
        var copy = host.Scene.Instantiate(template!, Vector3.Zero, Quaternion.Identity);
        // The values are read after a frame has run, so they must survive the components' first
        // frame as well as the copying.
        host.RunFrames(1);
        var b = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(4, 5, 6), true), (b.Center, b.Size, b.IsTrigger));
        var c = copy.GetComponent<CapsuleCollider>()!;
        Assert.Equal((Vector3.UnitX, 0.2f, 1.4f, CapsuleAxis.Z), (c.Center, c.Radius, c.Height, c.Direction));
        var r = copy.GetComponent<Rigidbody>()!;
        Assert.Equal((7f, true, false, 0.3f, 0.9f), (r.Mass, r.IsKinematic, r.UseGravity, r.Drag, r.AngularDrag));
        var a = copy.GetComponent<NavAgent>()!;
        Assert.Equal((1.6f, 0.4f, false, false), (a.Speed, a.Radius, a.AutoBraking, a.UpdateRotation));
        var l = copy.GetComponent<Light>()!;
        Assert.Equal((2.5f, 4f), (l.Intensity, l.Range));
        var cam = copy.GetComponent<Camera>()!;
        Assert.Equal((45f, 2, false), (cam.FieldOfView, cam.Depth, cam.ClearColor));
        var s = copy.GetComponent<AudioSource>()!;
        Assert.Equal((0.5f, true, 1.2f, false), (s.Volume, s.Loop, s.Pitch, s.Spatial));
    }
}
