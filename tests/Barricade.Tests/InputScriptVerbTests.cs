/*
 * Checks InputScript's keydown, keyup, mouse, rightdown, rightup and touch verbs at three levels:
 * malformed steps refused by the parser, the input state after each frame, and the effects on the
 * player and camera in the arena. The scripted tests apply a frame's steps and then run that
 * frame, so a step shows in the frame it names. The last test uses no script: it drives host.Input
 * directly to follow the on-screen zoom button through to the camera.
 */
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Engine.Rendering;
using Barricade.Game.Combat;
using Barricade.Game.Scenes;
using Barricade.Platform.FirstPerson;
using Barricade.Platform.VirtualControls;

namespace Barricade.Tests;

/// <summary>The script's verbs for keys held, mouse moves, the right button and touches: read, and driving the input frame by frame.</summary>
public sealed class InputScriptVerbTests
{
    [Theory]
    [InlineData("5 keydown")]
    [InlineData("5 keydown nokey")]
    [InlineData("5 keyup w s")]
    [InlineData("5 mouse 10")]
    [InlineData("5 mouse 10 up")]
    [InlineData("5 mouse NaN 1")]
    [InlineData("5 rightdown 1")]
    [InlineData("5 touch 10")]
    [InlineData("5 touch 10 20 0")]
    [InlineData("5 touch 10 20 -2")]
    [InlineData("5 touch 10 20 2.5")]
    public void A_step_with_missing_or_bad_words_is_refused(string text) =>
        Assert.Throws<OptionsException>(() => InputScript.Parse(text));

    // What the input held in each frame, as the game's components read it.
    private sealed record Seen(bool W, Vector2 Delta, bool Right, int Touches, Vector2 Touch);

    /// <summary>
    /// A script's touch y counts from the top of the 720-high window, while the input reports it
    /// from the bottom, so 50 reads back as 720 - 50 = 670. The optional third number lengthens the
    /// touch: with 3 it is still down in frame 3, without it frame 3 has none.
    /// </summary>
    public static TheoryData<string, int, string> Frames => new()
    {
        // script, frame looked at (1-based), what that frame saw: W, mouse delta, right button, touches
        { "1 keydown w", 1, "W" },
        { "1 keydown w", 4, "W" },
        { "1 keydown w; 3 keyup w", 3, "-" },
        { "2 mouse 30 -10", 2, "delta 30,-10" },
        { "2 mouse 30 -10", 3, "-" },
        { "1 rightdown", 4, "right" },
        { "1 rightdown; 2 rightup", 2, "-" },
        { "1 touch 100 50", 1, "touch 100,670" },
        { "1 touch 100 50", 3, "-" },
        { "1 touch 100 50 3", 3, "touch 100,670" },
        { "1 touch 100 50 3", 5, "-" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Each_verb_drives_the_input_of_its_frames(string text, int frame, string expected)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Width = 1280, Height = 720 });
        host.RegisterScene("s", _ => { });
        host.LoadScene("s");
        var script = InputScript.Parse(text);
        var seen = new List<Seen>();
        // All five frames run whichever one the row looks at, so rows can check that a state is
        // still held, or gone, some frames after its step.
        for (var f = 1; f <= 5; f++)
        {
            script.Apply(f, host);
            host.RunFrame();
            var input = host.World.Input;
            seen.Add(new Seen(input.GetKey(Key.W), input.PointerDelta, input.GetMouseButton(1), input.TouchCount,
                input.TouchCount > 0 ? input.GetTouch(0).Position : default));
        }
        var s = seen[frame - 1];
        // Each piece of input that differs from its default adds a part, so expecting just "W"
        // also proves that there was no mouse move, right button or touch in that frame.
        var parts = new List<string>();
        if (s.W)
            parts.Add("W");
        if (s.Delta != default)
            parts.Add($"delta {s.Delta.X},{s.Delta.Y}");
        if (s.Right)
            parts.Add("right");
        if (s.Touches > 0)
            parts.Add($"touch {s.Touch.X},{s.Touch.Y}");
        Assert.Equal(expected, parts.Count == 0 ? "-" : string.Join(' ', parts));
    }

    [Fact]
    public void In_the_arena_a_script_walks_turns_zooms_the_sniper_and_brings_up_the_touch_zoom_button()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Width = 1280, Height = 720 });
        GameScenes.RegisterAll(host.World);
        host.LoadScene(GameScenes.Arena);
        host.Scene.Find("zombie_spawner")!.GetComponent<Barricade.Game.Zombies.zombie_spawner>()!.Enabled = false;
        host.RunFrame();
        var player = host.Scene.Find("Player")!;
        var wc = player.GetComponent<weapon_controller>()!;
        var look = player.GetComponent<FirstPersonController>()!.Look;
        var sniper = wc.weapons.Single(w => w.type == weaponType.sniper);
        // The sniper is enabled by hand so that key 6, pressed by the script at frame 40, can
        // bring it up; the check after frame 99 relies on that.
        sniper.enabled = true;
        // Position and yaw are read after one frame in the scene, as baselines for the walking and
        // turning checks.
        var start = player.Position;
        var yaw = look.Yaw;

        var script = InputScript.Parse("1 keydown w; 30 keyup w; 31 mouse 200 0; 40 key 6; 80 rightdown; 100 rightup; 110 touch 640 360");
        var frame = 0;
        void Play(int until)
        {
            // The frame counter is shared between calls, so each call continues where the last one
            // stopped: Play(30) runs frames 1 to 30, then Play(32) runs 31 and 32. The increment
            // comes first because script frames start at 1.
            while (frame < until)
            {
                script.Apply(++frame, host);
                host.RunFrame();
            }
        }

        Play(30);
        Assert.True(Vector3.Distance(start, player.Position) > 0.5f, "keydown w walks");
        Play(32);
        Assert.True(look.Yaw > yaw + 1f, "a mouse move to the right turns right");

        // Stops one frame short of the rightup at 100, so the button has been held since frame 80
        // when the field of view is read.
        Play(99);
        Assert.Same(sniper, wc.currentWeapon);
        var camera = host.Scene.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        Assert.True(camera.FieldOfView < 20f, "the right button held zooms");
        // Ten frames pass after the release before the wide view is checked. Frame 110 also starts
        // the touch that the next checks need.
        Play(110);
        Assert.True(camera.FieldOfView > 40f, "let go, it unzooms");

        Play(111);
        // the touch landed on the right half, away from the buttons
        Assert.True(host.World.Input.TouchInUse);
        Assert.Contains(host.Gui.LastPass.From(nameof(VirtualControlPad)), c => c.Text == "ZOOM");
    }

    [Fact]
    public void Holding_the_touch_zoom_button_zooms_the_sniper()
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Width = 800, Height = 600 });
        GameScenes.RegisterAll(host.World);
        host.LoadScene(GameScenes.Arena);
        host.RunFrame();
        var wc = host.Scene.Find("Player")!.GetComponent<weapon_controller>()!;
        var sniper = wc.weapons.Single(w => w.type == weaponType.sniper);
        sniper.enabled = true;
        // Waits until a weapon change is allowed before pressing the key, and afterwards until the
        // change has finished, so that the zoom is tried with the sniper fully in hand.
        host.RunUntil(() => wc.canChange, maxSteps: 200);
        host.Input.Press(Key.Alpha6);
        host.RunUntil(() => wc.currentWeapon == sniper && wc.canChange, maxSteps: 200);

        var zoom = VirtualControlPad.Buttons.Single(b => b.Name == ControlNames.Zoom);
        // touch positions have their origin at the bottom left
        var camera = host.Scene.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;
        // The button's X and Y are fractions of the screen with Y counted from the top, so they
        // are scaled by 800 and 600 and Y is flipped. A button at Y 0.75 would be touched at 600 -
        // 450 = 150.
        host.Input.Touch(1, zoom.X * 800, 600 - zoom.Y * 600);
        host.RunFrames(8);
        Assert.True(host.World.Input.GetButton(ControlNames.Zoom));
        Assert.True(camera.FieldOfView < 20f);
        host.Input.EndTouch(1);
        host.RunFrames(8);
        // The right mouse button must read as up once the touch has ended, or the zoom would stay
        // on.
        Assert.False(host.World.Input.GetMouseButton(1));
        Assert.True(camera.FieldOfView > 40f);
    }
}
