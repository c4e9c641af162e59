/*
 * Pins down how game time follows frames in a headless host: 60 frames make one game second, and
 * fixed steps of 0.02 s run at fifty to that second. Delayed calls and routines wait on the same
 * game time, so at scale 0 they stand still while frames go on. The host tests move time by hand
 * with RunFrames, which turns each wait into a count of frames.
 */
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Engine.Tests.Fixtures;
using Barricade.Engine.Time;

namespace Barricade.Engine.Tests;

public class TimeTests
{
    [Fact]
    public void Fifty_steps_run_per_second_of_game_time_at_sixty_frames()
    {
        using var host = GameHost.CreateHeadless();
        // 600 frames are 10 game seconds, and 10 * 50 = 500; the exact count leaves no room for a
        // step lost to rounding.
        host.RunFrames(600);
        Assert.Equal(500, host.Time.StepCount);
    }

    [Fact]
    public void Catch_up_is_capped_after_a_stall()
    {
        var clock = new FixedStepClock(maxStepsPerFrame: 8);
        // 5 s hold 250 steps of 0.02, of which 8 run. The rest is dropped, not owed, or the next
        // 0.02 would give 8 again instead of 1.
        Assert.Equal(8, clock.Advance(5.0));
        Assert.Equal(1, clock.Advance(0.02));
    }

    [Fact]
    public void At_scale_zero_no_step_runs_while_frames_and_gui_go_on()
    {
        using var host = GameHost.CreateHeadless();
        Probe? p = null;
        host.RegisterScene("s", w => p = w.CreateObject("a").AddComponent<Probe>());
        host.LoadScene("s");
        host.RunFrames(2);
        host.Time.Scale = 0f;
        var steps = p!.Steps;
        var frames = p.Frames;
        var gui = p.GuiPasses;
        host.RunFrames(100);
        Assert.Equal(steps, p.Steps);
        Assert.Equal(frames + 100, p.Frames);
        Assert.True(p.GuiPasses >= gui + 100);
        // No step can come at scale 0, so the wait ends in the exception once its 10 frames are
        // used up.
        Assert.Throws<TimeoutException>(() => host.RunPhysicsSteps(1, maxFrames: 10));
    }

    [Fact]
    public void Delayed_call_runs_once_after_game_seconds_and_waits_while_paused()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("s", w => w.CreateObject("zombie").AddComponent<Probe>());
        host.LoadScene("s");
        host.RunFrames(1);
        var probe = host.Scene.Find("zombie")!.GetComponent<Probe>()!;
        probe.Invoke("DestroyNow", 10f);
        host.RunFrames(300); // 5 s
        host.Time.Scale = 0f;
        host.RunFrames(1200); // 20 s paused
        Assert.NotNull(host.Scene.Find("zombie"));
        host.Time.Scale = 1f;
        // 300 + 290 = 590 running frames are about 9.83 s, just short of the 10; the 20 after them
        // make about 10.17 s. The paused 1200 count for nothing.
        host.RunFrames(290);
        Assert.NotNull(host.Scene.Find("zombie"));
        host.RunFrames(20);
        Assert.Null(host.Scene.Find("zombie"));
    }

    [Fact]
    public void Delayed_call_on_a_destroyed_object_is_dropped()
    {
        using var host = GameHost.CreateHeadless();
        host.RegisterScene("s", w => w.CreateObject("zombie").AddComponent<Probe>());
        host.LoadScene("s");
        var probe = host.Scene.Find("zombie")!.GetComponent<Probe>()!;
        probe.Invoke("ping", 0.5f);
        host.Scene.Destroy(probe.Owner);
        // 60 frames are 1 s, twice the delay, so the call would have come due by now.
        host.RunFrames(60);
        Assert.DoesNotContain("ping Probe", probe.Calls);
    }

    private sealed class Reloader : Component
    {
        public readonly List<string> Marks = new();

        public IEnumerator<Wait?> Reload()
        {
            Marks.Add("begin " + World.Time.FrameCount);
            yield return Wait.EndOfFrame;
            Marks.Add("end-of-frame " + World.Time.FrameCount);
            yield return Wait.ForSeconds(2);
            Marks.Add("after-wait");
            yield return null;
            Marks.Add("next-frame");
        }
    }

    [Fact]
    public void Routine_resumes_at_end_of_frame_then_after_game_seconds_standing_still_while_paused()
    {
        using var host = GameHost.CreateHeadless();
        Reloader? r = null;
        host.RegisterScene("s", w => r = w.CreateObject("Player").AddComponent<Reloader>());
        host.LoadScene("s");
        host.RunFrames(1);
        r!.StartRoutine(r.Reload());
        // StartRoutine runs the body up to its first yield at once, so the mark is there before
        // another frame runs.
        Assert.Equal(["begin 1"], r.Marks);
        host.RunFrames(1);
        Assert.Equal("end-of-frame 2", r.Marks[1]);
        host.RunFrames(60); // 1 s
        host.Time.Scale = 0f;
        host.RunFrames(600);
        Assert.Equal(2, r.Marks.Count);
        host.Time.Scale = 1f;
        // 60 + 61 = 121 running frames, one more than the 120 in a wait of 2 s.
        host.RunFrames(61);
        Assert.Equal("after-wait", r.Marks[2]);
        host.RunFrames(1);
        Assert.Equal("next-frame", r.Marks[3]);
    }
}
