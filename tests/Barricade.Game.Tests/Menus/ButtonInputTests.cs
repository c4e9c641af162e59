/*
 * Pins down when a button accepts input: its counter time must reach 5 frames, touches must also
 * have armed it through activate, and only a press or touch that begins inside counts. The tests
 * drive scripted input frame by frame and read presses for the outcome, scale for the pointer
 * state (1 idle, 1.05 hovered, 1.1 held) and the log for touches inside the mask. The last two
 * tests cover a screen resize and the scaled drawing.
 */
namespace Barricade.Game.Tests.Menus;

public class ButtonInputTests : MenuTestBase
{
    [Fact]
    public void A_click_in_the_first_four_frames_does_nothing_and_the_fifth_frame_takes_it()
    {
        var b = Spawn<PressCounter>();
        // The button has no laid-out rectangle before its first frame, so the click point is
        // worked out from the row-0 layout: about (55.6, 251.8) at 1280x720.
        ClickGui(0.02f * 1280f + 30f, 0.3080003f * H + 30f);
        Host.RunFrame();
        var cx = b.x + 0.5f * b.width;
        var cy = b.y + 0.5f * b.height;
        // Clicks begin in frames 1 and 3, taps in frames 2 and 4: all inside, none counts.
        for (var frame = 2; frame <= 4; frame++)
        {
            if (frame % 2 == 1)
                ClickGui(cx, cy);
            else
                TapGui(frame, b.mask_x + 5f, b.mask_y + 5f);
            Host.RunFrame();
            Assert.Equal(0, b.presses);
            Assert.Equal(1f, b.scale);
        }
        // Four frames have run, so the next one brings the counter to 5 and must already take the
        // click queued before it.
        Assert.Equal(4, b.time);
        ClickGui(cx, cy);
        Host.RunFrame();
        Assert.Equal(1, b.presses);
        Assert.Equal(5, b.time);
        // The counter stops at 5, the value that Arm waits for.
        Host.RunFrames(3);
        Assert.Equal(5, b.time);
    }

    [Fact]
    public void A_button_held_down_into_the_fifth_frame_shows_held_but_does_not_press()
    {
        var b = Spawn<PressCounter>();
        Host.RunFrame();
        PointerGui(b.x + 10f, b.y + 20f);
        Input.MouseDown();
        // The mouse goes down in frame 2, so by frame 5 only the held state is left, which scales
        // the image but is no new press.
        Host.RunFrames(6);
        Assert.Equal(0, b.presses);
        Assert.Equal(1.1f, b.scale);
        Input.MouseUp();
        Host.RunFrame();
        // The pointer still rests on the button after the release, so the scale drops to the hover
        // value and not to 1.
        Assert.Equal(1.05f, b.scale);
    }

    [Fact]
    public void A_pointer_pressed_elsewhere_and_dragged_onto_the_button_does_not_press()
    {
        var b = Spawn<PressCounter>();
        Arm(b);
        PointerGui(b.x + b.width + 50f, b.y + 10f);
        Input.MouseDown();
        Host.RunFrame();
        Assert.Equal(1f, b.scale);
        PointerGui(b.x + 10f, b.y + 10f);
        Host.RunFrames(2);
        Assert.Equal(0, b.presses);
        Assert.Equal(1.1f, b.scale);
    }

    [Fact]
    public void A_touch_that_begins_outside_and_slides_in_never_presses()
    {
        var b = Spawn<PressCounter>();
        Arm(b);
        TouchGui(0, b.mask_x + b.mask_width + 40f, b.mask_y + 5f);
        Host.RunFrame();
        // The first finger arms the button even though it lands outside the mask.
        Assert.Equal(1, b.activate);
        TouchGui(0, b.mask_x + 5f, b.mask_y + 5f);
        Host.RunFrames(2);
        Assert.Equal(0, b.presses);
        // A finger inside the mask logs once in each of the two frames, yet presses stays 0
        // because the touch did not begin there.
        Assert.Equal(2, Host.Log.Count("pressed"));
    }

    [Fact]
    public void A_finger_down_before_the_button_appeared_and_a_second_finger_do_not_arm_it()
    {
        var b = Spawn<PressCounter>();
        // This finger begins during the input delay, so its beginning arms nothing, and while it
        // stays down the second finger cannot arm the button either.
        TouchGui(0, 900f, 600f);
        Host.RunFrames(6);
        Assert.Equal(0, b.activate);
        TouchGui(1, b.mask_x + 5f, b.mask_y + 5f);
        Host.RunFrame();
        Assert.Equal(0, b.activate);
        Assert.Equal(0, b.presses);
        Assert.Empty(Host.Log.Lines);

        // Lift both; a new first finger arms it and presses where it begins.
        Input.EndTouch(0);
        Input.EndTouch(1);
        Host.RunFrames(2);
        TapGui(2, b.mask_x + 5f, b.mask_y + 5f);
        Host.RunFrame();
        Assert.Equal(1, b.activate);
        Assert.Equal(1, b.presses);
    }

    [Fact]
    public void Once_armed_any_finger_that_begins_inside_presses_and_two_at_once_press_twice()
    {
        var b = Spawn<PressCounter>();
        Arm(b);
        TouchGui(0, 900f, 600f);
        Host.RunFrame();
        Assert.Equal(1, b.activate);
        TouchGui(1, b.mask_x + 5f, b.mask_y + 5f);
        Host.RunFrame();
        Assert.Equal(1, b.presses);

        Input.ReleaseAll();
        Host.RunFrames(2);
        TapGui(3, b.mask_x + 5f, b.mask_y + 5f);
        TapGui(4, b.mask_x + 50f, b.mask_y + 20f);
        Host.RunFrame();
        // One press from before the release plus one for each of the two fingers that begin in the
        // same frame.
        Assert.Equal(3, b.presses);
    }

    [Fact]
    public void After_a_resize_drawing_and_pointer_follow_the_new_size_and_the_touch_mask_stays()
    {
        var b = Spawn<PressCounter>();
        Arm(b);
        // Kept from before the resize, to show that the mask is laid out once and not every frame.
        var mask = (b.mask_x, b.mask_y, b.mask_width, b.mask_height);
        Backend.ScreenWidth = 1920;
        Backend.ScreenHeight = 1080;
        Host.RunFrame();
        Assert.Equal(0.02f * 1920f, b.x);
        Assert.Equal(0.3080003f * 1080f, b.y);
        Assert.Equal(0.2f * 1920f, b.width);
        Assert.Equal(0.12f * 1080f, b.height);
        Assert.Equal(mask, (b.mask_x, b.mask_y, b.mask_width, b.mask_height));

        // A point inside the old mask but left of the new drawing still takes touches, not clicks.
        var oldOnly = (x: b.mask_x + 3f, y: b.mask_y + 3f);
        // At 1280x720 the point is about (28.6, 224.8), while the new drawing starts at about
        // (38.4, 332.6), so only the old mask contains it.
        Assert.True(oldOnly.x < b.x + 20f && oldOnly.y < b.y);
        TapGui(0, oldOnly.x, oldOnly.y);
        Host.RunFrame();
        Assert.Equal(1, b.presses);
        Host.RunFrame();
        ClickGui(oldOnly.x, oldOnly.y);
        Host.RunFrame();
        Assert.Equal(1, b.presses);
        Host.RunFrame();
        // This x is about 417, well past the old drawing's right edge at 281.6, so only the
        // enlarged rectangle can take the click.
        ClickGui(b.x + b.width - 5f, b.y + b.height - 5f);
        Host.RunFrame();
        Assert.Equal(2, b.presses);
    }

    [Fact]
    public void The_scaled_image_grows_about_its_centre_under_the_pointer_and_while_held()
    {
        // The test reads the single draw command of each frame, so the button needs an image to
        // draw.
        var b = Spawn<PressCounter>(setUp: p => p.button_image = new Engine.Rendering.Texture2D("t", 2, 2));
        Arm(b);
        PointerGui(b.x + 0.5f * b.width, b.y + 0.5f * b.height);
        Host.RunFrame();
        var hover = Host.Gui.LastPass.Items.Single();
        Assert.Equal(1.05f, b.scale);
        var r = hover.ScreenRect;
        // Compared to two decimals because the rectangle has been through a scaling: 256 wide
        // becomes 268.8. The equal centres below show that it grows evenly to both sides.
        Assert.Equal(b.width * 1.05f, r.Width, 2);
        Assert.Equal(b.x + 0.5f * b.width, r.X + 0.5f * r.Width, 2);
        Assert.Equal(b.y + 0.5f * b.height, r.Y + 0.5f * r.Height, 2);
        Input.MouseDown();
        Host.RunFrame();
        Assert.Equal(b.height * 1.1f, Host.Gui.LastPass.Items.Single().ScreenRect.Height, 2);
    }
}
