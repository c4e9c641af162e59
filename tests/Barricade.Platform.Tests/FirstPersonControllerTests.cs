/*
 * Runs the first-person controller in a headless world and checks walking, jumping, looking,
 * recoil and being switched on and off. Player() builds the player and a small room of two boxes,
 * and the tests then set axes or buttons on the host, run frames and read the position, pitch or
 * yaw. Axis values stay set until a test changes them, so each further frame repeats the same
 * input. Smoothing is off unless a test asks for it, which lets look angles be compared exactly.
 */
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Platform.FirstPerson;

namespace Barricade.Platform.Tests;

public class FirstPersonControllerTests
{
    // A player in a corridor facing +Z, with a wall whose face is at z = 3.
    private static (GameHost host, FirstPersonController fp) Player(bool smooth = false)
    {
        var host = GameHost.CreateHeadless();
        var fp = FirstPersonController.CreatePlayer(host.World, Vector3.Zero, 0f);
        fp.Look.Smooth = smooth;
        // The first box is the floor, with its top at y = 0, and the second is the wall. The frame
        // run afterwards lets the controller settle before a test begins.
        fp.Collision = new BoxCollision(
        [
            new WallBox(new Vector3(-10, -1, -10), new Vector3(10, 0, 10)),
            new WallBox(new Vector3(-10, 0, 3), new Vector3(10, 4, 4)),
        ]);
        host.RunFrames(1);
        return (host, fp);
    }

    [Fact]
    public void Walking_into_a_wall_stops_one_radius_before_it_and_stays_on_the_floor()
    {
        var (host, fp) = Player();
        // The host is disposed through this extra variable because a deconstructed tuple cannot be
        // declared with using.
        using var _ = host;
        host.Input.SetAxis("Vertical", 1f);
        host.RunFrames(120);
        var p = fp.Owner.Position;
        Assert.Equal(3f - fp.Radius, p.Z, 2);
        Assert.Equal(0f, p.Y, 2);
        Assert.True(fp.Grounded);
        // Forward is released before the sideways step, so the player starts that move touching
        // the wall. X must grow while z stays at 3 minus the radius.
        host.Input.SetAxis("Vertical", 0f);
        host.Input.SetAxis("Horizontal", 1f);
        host.RunFrames(30);
        Assert.True(fp.Owner.Position.X > 2f, "sliding along the wall still works");
        Assert.Equal(3f - fp.Radius, fp.Owner.Position.Z, 2);
    }

    [Fact]
    public void Jump_leaves_the_floor_and_lands_again()
    {
        var (host, fp) = Player();
        using var _ = host;
        host.Input.PressButton("Jump");
        // Ten frames catch the player in the air, and sixty more are enough to come down again.
        host.RunFrames(10);
        Assert.True(fp.Owner.Position.Y > 0.3f);
        Assert.False(fp.Grounded);
        host.RunFrames(60);
        Assert.Equal(0f, fp.Owner.Position.Y, 2);
        Assert.True(fp.Grounded);
    }

    [Theory]
    [InlineData(100f, 85f)]
    [InlineData(-100f, -85f)]
    public void The_pitch_is_clamped(float input, float expected)
    {
        var (host, fp) = Player();
        using var _ = host;
        // An input of 100 for three frames would go well past the limit, so the pitch must stop at
        // exactly 85 degrees either way. The camera must follow: its forward y is the sine of the
        // pitch.
        host.Input.SetAxis("TVertical", input);
        host.RunFrames(3);
        Assert.Equal(expected, fp.Look.Pitch);
        var camForward = fp.CameraObject!.Forward;
        Assert.Equal(MathF.Sin(expected * MathF.PI / 180f), camForward.Y, 3);
    }

    [Fact]
    public void Turning_right_turns_the_body_toward_plus_x()
    {
        var (host, fp) = Player();
        using var _ = host;
        // Dividing by the sensitivity makes each frame turn 45 degrees, so two frames give a yaw
        // of 90, which faces +X.
        host.Input.SetAxis("THorizontal", 45f / fp.Look.XSensitivity);
        host.RunFrames(2);
        Assert.Equal(90f, fp.Look.Yaw, 3);
        Assert.Equal(1f, fp.Owner.Forward.X, 3);
    }

    [Fact]
    public void A_kick_of_one_degree_climbs_the_view_by_1_8_degrees_over_six_frames_then_stops()
    {
        var (host, fp) = Player();
        using var _ = host;
        fp.Look.kick = 1.0f;
        var pitches = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            host.RunFrames(1);
            pitches.Add(fp.Look.Pitch);
        }
        // Each step is the kick left after losing 0.2 in that frame: 0.8, 0.6, 0.4, 0.2, 0, then
        // -0.2, after which it rests at zero. The sum is 2.0 - 0.2 = 1.8, so the last step takes
        // back part of the climb.
        float[] steps = [0.8f, 0.6f, 0.4f, 0.2f, 0f, -0.2f, 0f, 0f];
        var prev = 0f;
        for (var i = 0; i < steps.Length; i++)
        {
            Assert.Equal(steps[i], pitches[i] - prev, 4);
            prev = pitches[i];
        }
        Assert.Equal(1.8f, pitches[^1], 4);
        Assert.Equal(0f, fp.Look.kick);
    }

    [Fact]
    public void Smoothing_eases_toward_the_clamped_target()
    {
        var (host, fp) = Player(smooth: true);
        using var _ = host;
        host.Input.SetAxis("TVertical", 10f);
        host.RunFrames(1);
        // After one frame the view must have left zero but still be short of 20 degrees.
        Assert.InRange(fp.Look.Pitch, 0.01f, 19.99f);
        // With the axis back at zero the target stands still, so the pitch has time to catch up
        // with it.
        host.Input.SetAxis("TVertical", 0f);
        host.RunFrames(120);
        Assert.Equal(fp.Look.TargetPitch, fp.Look.Pitch, 2);
    }

    [Fact]
    public void En2_switches_the_controller_off_and_en_switches_it_on_again()
    {
        var (host, fp) = Player();
        using var _ = host;
        var player = host.World.Find("Player")!;
        Assert.True(host.World.Input.CursorCaptured);
        player.SendMessage("en2");
        Assert.False(fp.Enabled);
        Assert.False(host.World.Input.CursorCaptured);
        host.Input.SetAxis("Vertical", 1f);
        host.RunFrames(30);
        Assert.Equal(0f, fp.Owner.Position.Z, 3);
        player.SendMessage("en");
        Assert.True(fp.Enabled);
        // The forward axis is still 1 from before, so walking resumes without new input.
        host.RunFrames(10);
        Assert.True(fp.Owner.Position.Z > 0.5f);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("en", StringComparison.Ordinal) && l.Contains("error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_player_has_the_names_and_tags_the_game_looks_up()
    {
        var (host, _) = Player();
        using var h = host;
        Assert.Equal("Player", host.World.FindWithTag("Player")!.Name);
        var cam = host.World.FindWithTag("MainCamera")!;
        Assert.Equal(FirstPersonController.CameraName, cam.Name);
        Assert.NotNull(cam.GetComponent<Barricade.Engine.Audio.AudioListener>());
        // The player stands at y = 0, so this is the eye height above the feet.
        Assert.Equal(1.6f, cam.Position.Y, 3);
    }
}
