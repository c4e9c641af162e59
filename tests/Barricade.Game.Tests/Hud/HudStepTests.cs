/*
 * Checks the work the HUD does in each physics step and the messages that feed it. In a step it
 * finds the tagged zombies and sends them a health bonus, passes the player's health on to the
 * score text, and advances its counters. Receivers stand in for the zombies and record each call,
 * so a test can compare the number of calls with the number of steps. Stopping time stops all of
 * this together.
 */
using Barricade.Game.Hud;

namespace Barricade.Game.Tests.Hud;

public class HudStepTests
{
    /// <summary>
    /// The bonus is the step number divided by 500 with the fraction dropped: 499 gives 0, 500 and
    /// 999 give 1, 1499 gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(499, 0)]
    [InlineData(500, 1)]
    [InlineData(999, 1)]
    [InlineData(1000, 2)]
    [InlineData(1499, 2)]
    public void A_zombie_that_first_exists_at_a_step_gets_the_bonus_of_that_step(int step, int bonus)
    {
        using var arena = new HudArena();
        // Stopping one step short means that the zombie's first step is the one under test.
        arena.Host.RunPhysicsSteps(step - 1);
        var zombie = arena.AddZombie();
        arena.Host.RunPhysicsSteps(1);
        Assert.Equal(step, arena.Gui.step);
        // Exactly one entry shows that the zombie was found in the very step after it appeared.
        Assert.Equal([bonus], zombie.Hp);
    }

    [Fact]
    public void Every_zombie_hears_every_step_and_tagged_parts_without_a_handler_are_no_error()
    {
        using var arena = new HudArena();
        var a = arena.AddZombie();
        var b = arena.AddZombie();
        arena.World.CreateObject("zm_head_collider").Tag = "zombie";
        arena.Host.RunPhysicsSteps(3);
        Assert.Equal(3, a.Hp.Count);
        Assert.Equal(3, b.Hp.Count);
        // The untagged-for-messages collider is in the list too, since the lookup goes by tag;
        // sending to it logs no error although nothing there handles the message.
        Assert.Equal(3, arena.Gui.all_zombie.Count);
        Assert.Empty(arena.Host.Log.Errors);
    }

    [Fact]
    public void Player_health_is_forwarded_to_the_score_text_every_step()
    {
        using var arena = new HudArena();
        arena.ToHud("set_hp", 75);
        arena.Host.RunPhysicsSteps(1);
        Assert.Equal(75f, arena.Score.hp);
        arena.ToHud("set_hp", -10);
        arena.Host.RunPhysicsSteps(1);
        // Negative health is passed on as it is, not raised to 0.
        Assert.Equal(-10f, arena.Score.hp);
    }

    [Fact]
    public void A_missing_score_text_is_reported_and_the_step_goes_on()
    {
        using var arena = new HudArena();
        // An inactive object is not found by name, so the HUD's reference stays null, and each
        // step logs one error for the undelivered health.
        arena.World.Find("score_text")!.SetActive(false);
        arena.Host.RunPhysicsSteps(2);
        Assert.Null(arena.Gui.score_text);
        Assert.Equal(2, arena.Gui.step);
        Assert.Equal(2, arena.Host.Log.Errors.Count(e => e.Contains("\"set_hp\"", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("set_total_ammo", nameof(my_gui_s.total_ammo))]
    [InlineData("set_curr_ammo", nameof(my_gui_s.curr_ammo))]
    [InlineData("set_hp", nameof(my_gui_s.curr_hp))]
    [InlineData("set_aim", nameof(my_gui_s.draw_aim))]
    [InlineData("set_coins", nameof(my_gui_s.coins))]
    [InlineData("set_door1_log1", nameof(my_gui_s.door1_log1))]
    [InlineData("set_door1_log2", nameof(my_gui_s.door1_log2))]
    [InlineData("set_door1_log3", nameof(my_gui_s.door1_log3))]
    [InlineData("set_door2_log1", nameof(my_gui_s.door2_log1))]
    [InlineData("set_door2_log2", nameof(my_gui_s.door2_log2))]
    [InlineData("set_door2_log3", nameof(my_gui_s.door2_log3))]
    public void Each_message_stores_its_whole_number_in_its_field(string message, string field)
    {
        using var arena = new HudArena();
        arena.ToHud(message, 37);
        // Some fields may hold a float and others an int, so the value is read by reflection and
        // converted to double before comparing.
        var value = typeof(my_gui_s).GetField(field)!.GetValue(arena.Gui);
        Assert.Equal(37d, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(arena.Host.Log.Errors);
    }

    [Fact]
    public void Counters_stand_still_while_time_is_stopped()
    {
        using var arena = new HudArena();
        var zombie = arena.AddZombie();
        arena.Host.RunPhysicsSteps(150);
        var steps = arena.Host.Time.StepCount;
        arena.Host.Time.Scale = 0;
        arena.Host.RunFrames(200);
        Assert.Equal(steps, arena.Host.Time.StepCount);
        // 150 steps are one full count of 100, taking the timer from 10 to 9, plus 50 towards the
        // next.
        Assert.Equal((150, 9, 50), (arena.Gui.step, arena.Gui.timer, arena.Gui.timer_rel));
        Assert.Equal(150, zombie.Hp.Count);
    }
}
