/*
 * Runs the headless arena, fires the weapon in hand and reads back the GUI commands that the hit
 * marker and kill pop-up layers drew in the last pass. The tests place a still zombie on the
 * view's centre ray, or leave the view empty, then call FireOnce and only then Drawn, since each
 * new frame brings a new pass. The last test needs no arena and calls the angle function of the
 * damage arc directly.
 */
using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Game.Hud;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Feedback;

/// <summary>Hit markers and the "+25" pop-up, from pistol shots at a zombie in the real arena.</summary>
public sealed class HitFeedbackTests
{
    /// <summary>
    /// One shot to the torso leaves a zombie of 100 health alive, while one to the head kills it,
    /// as the last row expects. The surviving head hit therefore needs 10,000 health.
    /// </summary>
    public static TheoryData<string, int, string, bool> Shots => new()
    {
        // part hit, zombie health, marker drawn, kill pop-up
        { ZombieSkeleton.Torso, 100, "hit_marker", false },
        { ZombieSkeleton.Head, 10_000, "hit_marker_head", false },
        { ZombieSkeleton.Torso, 1, "hit_marker_kill", true },
        { ZombieSkeleton.Head, 100, "hit_marker_head_kill", true },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_hit_shows_its_marker_at_the_crosshair_and_a_paying_kill_pops_up_its_coins(string part, int health, string marker, bool popup)
    {
        using var arena = new FeedbackArena();
        var zombie = arena.ZombieInSight(part, health: health);
        // Read before the shot, so the payout is checked as a difference and the starting balance
        // doesn't matter.
        var coins = arena.Player.coins;

        arena.FireOnce();

        Assert.True(zombie.health < health);
        var drawn = Assert.Single(arena.Drawn(nameof(HitMarkerLayer)));
        Assert.Equal(marker, drawn.Texture!.Name);
        var rect = drawn.ScreenRect;
        // The default window is 1280 by 720, so its centre is 640, 360; the marker's middle may be
        // off by one pixel.
        Assert.Equal(640f, rect.X + rect.Width / 2, 1f);
        Assert.Equal(360f, rect.Y + rect.Height / 2, 1f);
        var texts = arena.Drawn(nameof(KillPopupLayer)).Select(c => c.Text).ToList();
        if (popup)
        {
            Assert.Equal(coins + 25, arena.Player.coins);
            Assert.Contains("+25", texts);
        }
        else
            Assert.Empty(texts);

        // both fade away within a second and a half
        arena.Host.RunFrames(90);
        Assert.Empty(arena.Drawn(nameof(HitMarkerLayer)));
        Assert.Empty(arena.Drawn(nameof(KillPopupLayer)));
    }

    [Fact]
    public void A_miss_or_a_dead_zombie_shows_no_marker()
    {
        using var arena = new FeedbackArena();
        arena.FireOnce();
        Assert.Empty(arena.Drawn(nameof(HitMarkerLayer)));

        var zombie = arena.ZombieInSight(ZombieSkeleton.Torso, health: 1);
        // Damage of 5 against 1 health kills the zombie before the shot, so the bullet can only
        // meet a dead one.
        zombie.applyDamage(5);
        arena.FireOnce();
        Assert.Empty(arena.Drawn(nameof(HitMarkerLayer)));
        Assert.Empty(arena.Drawn(nameof(KillPopupLayer)));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void The_marker_and_pop_up_scale_with_the_window(int width, int height)
    {
        using var arena = new FeedbackArena(width, height);
        arena.ZombieInSight(ZombieSkeleton.Torso, health: 1);
        arena.FireOnce();

        // Sizes are judged against the shorter side: at 800 by 600 that is 600, so the marker must
        // be 30 to 72 pixels wide.
        var shorter = Math.Min(width, height);
        var marker = Assert.Single(arena.Drawn(nameof(HitMarkerLayer))).ScreenRect;
        Assert.InRange(marker.Width, shorter * 0.05f, shorter * 0.12f);
        Assert.Equal(width / 2f, marker.X + marker.Width / 2, 1f);
        var popup = arena.Drawn(nameof(KillPopupLayer)).Last(c => c.Text == "+25");
        Assert.InRange(popup.Style!.FontSize, shorter * 0.04f, shorter * 0.06f);
        // right of and above the crosshair, inside the window
        Assert.InRange(popup.Rect.X, width / 2f, width);
        Assert.InRange(popup.Rect.Y, 0f, height / 2f);
    }

    [Fact]
    public void Damage_direction_angles_follow_the_players_facing()
    {
        var at = Vector3.Zero;
        // The arguments are the player's position, the facing and the source of the blow; the
        // result is in radians, positive to the right. Facing +Z, a source at +X gives a quarter
        // turn right; facing +X, a source at +Z gives a quarter turn left.
        Assert.Equal(0f, DamageDirectionLayer.ScreenAngle(at, Vector3.UnitZ, new Vector3(0, 0, 3)), 3);
        Assert.Equal(MathF.PI / 2, DamageDirectionLayer.ScreenAngle(at, Vector3.UnitZ, new Vector3(3, 0, 0)), 3);
        Assert.Equal(-MathF.PI / 2, DamageDirectionLayer.ScreenAngle(at, Vector3.UnitX, new Vector3(0, 0, 3)), 3);
        // straight above or on the spot: no side to show, ahead by default
        Assert.Equal(0f, DamageDirectionLayer.ScreenAngle(at, Vector3.UnitZ, new Vector3(0, 2, 0)));
    }
}
