/*
 * Checks how input given to the host between frames appears to components during frames. Each test
 * calls Fixture, feeds presses or touches to host.Input, runs frames, and compares the log that a
 * Recorder component wrote. Entries start with the frame number, so a list shows both what was
 * seen and when, and frames without input leave nothing.
 */
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Tests;

public class InputTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Seen = new();

        protected override void OnFrame()
        {
            var i = World.Input;
            var f = World.Time.FrameCount;
            // Asks by name here and by Key value below, so both ways of lookup are covered.
            if (i.GetKeyDown("p"))
                Seen.Add($"{f} p down");
            if (i.GetKey(Key.P))
                Seen.Add($"{f} p held");
            if (i.GetButtonDown("Attack"))
                Seen.Add($"{f} attack down");
            for (var t = 0; t < i.TouchCount; t++)
                Seen.Add($"{f} touch {i.GetTouch(t).FingerId} {i.GetTouch(t).Phase}");
        }
    }

    private static (GameHost, Recorder) Fixture()
    {
        var host = GameHost.CreateHeadless();
        Recorder? r = null;
        host.RegisterScene("s", w => r = w.CreateObject("r").AddComponent<Recorder>());
        host.LoadScene("s");
        // The scene callback has to have run inside LoadScene by now, since r is copied into the
        // tuple here.
        return (host, r!);
    }

    [Fact]
    public void A_press_goes_down_in_the_next_frame_and_up_in_the_one_after()
    {
        var (host, r) = Fixture();
        host.Input.Press(Key.P);
        host.RunFrames(3);
        // Down and held both show in frame 1, and frames 2 and 3 add nothing, so a press lets go
        // by itself.
        Assert.Equal(["1 p down", "1 p held"], r.Seen);
    }

    [Fact]
    public void A_held_virtual_button_goes_down_once()
    {
        var (host, r) = Fixture();
        host.Input.HoldButton("Attack");
        host.RunFrames(3);
        host.Input.ReleaseButton("Attack");
        host.RunFrames(1);
        host.Input.PressButton("Attack");
        host.RunFrames(1);
        // Frames 1 to 3 hold the button but report it down once. Frame 4 has it released, which
        // lets the press in frame 5 count as new.
        Assert.Equal(["1 attack down", "5 attack down"], r.Seen);
    }

    [Fact]
    public void A_touch_starts_in_the_began_phase_and_ends_with_one_ended_frame()
    {
        var (host, r) = Fixture();
        host.Input.Touch(0, 10, 10);
        host.RunFrames(2);
        host.Input.Touch(0, 12, 10);
        host.RunFrames(1);
        host.Input.EndTouch(0);
        host.RunFrames(2);
        // Without a new position the touch turns Stationary in frame 2. It is gone in frame 5,
        // after its single Ended frame.
        Assert.Equal(["1 touch 0 Began", "2 touch 0 Stationary", "3 touch 0 Moved", "4 touch 0 Ended"], r.Seen);
    }

    [Theory]
    [InlineData("escape", Key.Escape)]
    [InlineData("p", Key.P)]
    [InlineData("1", Key.Alpha1)]
    public void Key_names_map_to_keys(string name, Key key)
    {
        Assert.True(KeyNames.TryParse(name, out var k));
        Assert.Equal(key, k);
    }
}
