/*
 * Drives an animator's state machine frame by frame through a headless host and checks which
 * states are entered and left, and when. A small weapon controller supplies the states, and hooks
 * on them write each entry and exit to a log that the tests compare. Fixture builds the scene,
 * lets Idle begin and empties the log, so a test sees just what its own calls cause. Frames last
 * 1/60 s of game time, which is where the frame counts in the tests come from.
 */
using Barricade.Engine.Animation;
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Physics;

namespace Barricade.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Writes "enter X" and "exit X" to the shared log, with the frame number.</summary>
    private sealed class Recorder : StateHook
    {
        /// <summary>
        /// Static because hooks are attached by type, which leaves no place to hand an instance its
        /// log. Every recorder writes to the same list, so a test must set it before a state is
        /// entered.
        /// </summary>
        public static List<string>? Log;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Log!.Add($"enter {stateInfo.Name} @{animator.World.Time.FrameCount}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Log!.Add($"exit {stateInfo.Name} @{animator.World.Time.FrameCount}");
    }

    /// <summary>Like the shotgun's shell hook: ends the loop when entering its third pass.</summary>
    private sealed class ShellHook : StateHook
    {
        public int Enters;
        public int Exits;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            // The third entry clears the parameter while Shell is still running. When that pass
            // ends, the transition to Idle matches instead of the one back to Shell, so the loop
            // stops after exactly three passes.
            if (++Enters == 3)
                animator.SetBool("reload", false);
        }
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Exits++;
    }

    // Idle (looping) ↔ Fire (0.25 s); Reload (0.5 s) → Shell (0.3 s, passes again while "reload").
    private static AnimatorController Weapon()
    {
        var c = new AnimatorController("m4").AddBool("reload");
        var idle = c.AddState("Idle", 1f, loop: true).AddHook<Recorder>();
        var fire = c.AddState("Fire", 0.25f).AddHook<Recorder>();
        var reload = c.AddState("Reload", 0.5f).AddHook<Recorder>();
        var shell = c.AddState("Shell", 0.3f).AddHook<ShellHook>().AddHook<Recorder>();
        // A transition without a condition is taken when the state's time is up; Shell's two are
        // told apart by the parameter.
        fire.AddTransition(idle);
        reload.AddTransition(shell);
        shell.AddTransition(shell).When("reload", true);
        shell.AddTransition(idle).When("reload", false);
        return c;
    }

    private static (GameHost host, Animator animator, List<string> log) Fixture()
    {
        var log = new List<string>();
        Recorder.Log = log;
        Animator? animator = null;
        var host = TestScene.Load(w => animator = w.CreateObject("weapon").AddComponent<Animator>());
        animator!.Controller = Weapon();
        // This frame enters Idle and logs it; the log is cleared afterwards so that entry does not
        // show up in the tests.
        host.RunFrames(1);
        log.Clear();
        return (host, animator, log);
    }

    [Fact]
    public void Played_state_is_entered_in_the_same_frame_and_left_when_it_ends()
    {
        var (host, animator, log) = Fixture();
        using var _ = host;
        // The number of the frame about to run, in which the switch to Fire has to happen.
        var frame = host.Time.FrameCount + 1;
        animator.Play("Fire");
        host.RunFrames(1);
        Assert.Equal([$"exit Idle @{frame}", $"enter Fire @{frame}"], log);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Fire"));
        // 0.25 s at 60 frames a second: fifteen frames, the entering one included.
        host.RunFrames(13);
        // Fourteen frames of Fire have run by now, so the log still holds the first two lines. The
        // next frame is the fifteenth, numbered frame + 14, and 15 / 60 = 0.25 s ends the state.
        Assert.Equal(2, log.Count);
        host.RunFrames(1);
        Assert.Equal([$"exit Idle @{frame}", $"enter Fire @{frame}", $"exit Fire @{frame + 14}", $"enter Idle @{frame + 14}"], log);
    }

    [Fact]
    public void Playing_again_leaves_and_reenters_the_state_from_its_start()
    {
        var (host, animator, log) = Fixture();
        using var _ = host;
        animator.Play("Fire");
        host.RunFrames(6);
        // Six frames are 0.1 s, and 0.1 / 0.25 = 0.4 of the state, since the entering frame counts
        // too.
        Assert.Equal(0.4f, animator.GetCurrentStateInfo(0).NormalizedTime, 2);
        animator.Play("Fire");
        host.RunFrames(1);
        Assert.Equal(["exit Idle", "enter Fire", "exit Fire", "enter Fire"], log.Select(l => l[..l.IndexOf(" @", StringComparison.Ordinal)]));
        // One frame's worth of progress, about 0.067, shows that the state began anew instead of
        // going on from 0.4.
        Assert.Equal(1 / 60f / 0.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Looping_state_passes_again_while_its_parameter_holds_then_leaves()
    {
        var (host, animator, log) = Fixture();
        using var _ = host;
        animator.Play("Reload");
        animator.SetBool("reload", true);
        // Reload and three passes of Shell take 0.5 + 3 * 0.3 = 1.4 s; 300 frames are 5 s, so an
        // extra pass would have had time to show.
        host.RunFrames(300);
        var shell = animator.GetHooks<ShellHook>().Single();
        Assert.Equal((3, 3), (shell.Enters, shell.Exits));
        Assert.False(animator.GetBool("reload"));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        var order = log.Select(l => l[..l.IndexOf(" @", StringComparison.Ordinal)]).ToList();
        Assert.Equal(["exit Idle", "enter Reload", "exit Reload", "enter Shell", "exit Shell", "enter Shell", "exit Shell", "enter Shell", "exit Shell", "enter Idle"], order);
    }

    [Fact]
    public void Nothing_advances_while_the_game_is_paused()
    {
        var (host, animator, log) = Fixture();
        using var _ = host;
        animator.Play("Fire");
        host.RunFrames(3);
        // Taken in mid-state, so that any progress during the pause would make the later
        // comparison fail.
        var before = animator.GetCurrentStateInfo(0);
        host.Time.Scale = 0;
        host.RunFrames(120);
        Assert.Equal(before, animator.GetCurrentStateInfo(0));
        Assert.Equal(2, log.Count);
        host.Time.Scale = 1;
        // With the three frames before the pause this makes 23, more than the fifteen Fire needs.
        host.RunFrames(20);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Play_while_paused_waits_for_time_to_run()
    {
        var (host, animator, log) = Fixture();
        using var _ = host;
        host.Time.Scale = 0;
        // The request is kept while time stands still: no hook runs until the first frame in which
        // time moves.
        animator.Play("Fire");
        host.RunFrames(5);
        Assert.Empty(log);
        host.Time.Scale = 1;
        host.RunFrames(1);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Fire"));
    }

    [Fact]
    public void Every_copy_of_a_model_gets_its_own_hooks()
    {
        // Fixture is not used here, so the recorders need their log set by hand.
        Recorder.Log = new List<string>();
        SceneObject? template = null;
        using var host = TestScene.Load(w =>
        {
            template = w.CreateTemplate("m4");
            template.AddComponent<Animator>().Controller = Weapon();
        });
        // Both copies come from a template that holds one controller. Hooks shared through it
        // would let the first copy's three shell passes show up in the second copy's counter.
        var a = host.World.Instantiate(template!, default, System.Numerics.Quaternion.Identity).GetComponent<Animator>()!;
        var b = host.World.Instantiate(template!, default, System.Numerics.Quaternion.Identity).GetComponent<Animator>()!;
        a.Play("Reload");
        a.SetBool("reload", true);
        host.RunFrames(200);
        Assert.Equal(3, a.GetHooks<ShellHook>().Single().Enters);
        Assert.Equal(0, b.GetHooks<ShellHook>().Single().Enters);
        Assert.NotSame(a.GetHooks<ShellHook>().Single(), b.GetHooks<ShellHook>().Single());
    }

    [Fact]
    public void Unknown_state_or_parameter_writes_a_line_and_changes_nothing()
    {
        var (host, animator, log) = Fixture();
        using var _ = host;
        animator.Play("Dance");
        animator.SetBool("dance", true);
        host.RunFrames(2);
        Assert.Empty(log);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.False(animator.GetBool("dance"));
        // One line for each bad call, not one for each frame that follows.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Contains("\"Dance\"", StringComparison.Ordinal) || l.Contains("\"dance\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void Disabled_animator_stands_still()
    {
        var (host, animator, log) = Fixture();
        using var _ = host;
        animator.Enabled = false;
        animator.Play("Fire");
        // Twice the length of Fire, so a request that was acted on would have left its lines in
        // the log.
        host.RunFrames(30);
        Assert.Empty(log);
    }
}
