/*
 * Exercises the logs of a barricade: what they report to the HUD on physics steps, how blows lower
 * their health and what is left once one breaks. Each test starts an arena with barricades,
 * changes a log directly and then reads the recorded HUD calls or the world. Clearing those calls
 * before the step under test keeps earlier reports out of the result.
 */
using Barricade.Engine.Scene;
using Barricade.Game.Arena;
using Barricade.Game.Tests.Combat.Fixtures;

namespace Barricade.Game.Tests.Combat;

public class LogTests : ArenaTest
{
    private log_control Log(string barricade, int slot) => World.Find(barricade)!.FindChild("log" + slot)!.GetComponent<log_control>()!;

    [Fact]
    public void Every_log_reports_its_slot_of_its_door_each_step()
    {
        Start(new ArenaSwitches { Barricades = true });
        Log("LogCase (1)", 1).hp = 40;
        Host.RunPhysicsSteps(1);
        // Slots count from 0 but messages from 1, so slot 1 of the second door reports as log2.
        // That door totals 100 + 40 + 100 = 240, the untouched one 300.
        Assert.Equal(300f, Hud.DoorTotal(1));
        Assert.Equal(240f, Hud.DoorTotal(2));
        Assert.Equal(40f, Hud.Last["set_door2_log2"]);
        Assert.Empty(Host.Log.Errors);
    }

    [Theory]
    [InlineData(100, new[] { 25, 25, 25 }, 25)]
    [InlineData(100, new[] { 25, 25, 25, 25 }, 0)]
    [InlineData(10, new[] { 25 }, 0)]
    [InlineData(0, new[] { 25 }, 0)]
    public void Blows_lower_health_to_no_less_than_zero(int start, int[] blows, int end)
    {
        Start(new ArenaSwitches { Barricades = true });
        var log = Log("LogCase", 0);
        log.hp = start;
        // Four blows of 25 take 100 exactly to 0, and one blow of 25 on a health of 10 stops at 0
        // rather than -15.
        foreach (var b in blows)
            log.applyDamage(b);
        Assert.Equal(end, log.hp);
    }

    [Fact]
    public void A_breaking_log_reports_zero_before_it_goes_and_never_reports_again()
    {
        Start(new ArenaSwitches { Barricades = true });
        Host.RunPhysicsSteps(1);
        var log = Log("LogCase", 2);
        log.hp = 10;
        Hud.Calls.Clear();
        log.applyDamage(25);
        Assert.Equal([("set_door1_log3", 0f)], Hud.Calls);
        // The zero report comes inside applyDamage itself, whereas the object's removal is checked
        // only after a frame.
        Host.RunFrame();
        Assert.True(log.Owner.IsDestroyed);
        Assert.True(Barricade("LogCase").IsEmpty(2));
        Hud.Calls.Clear();
        Host.RunPhysicsSteps(3);
        Assert.DoesNotContain(Hud.Calls, c => c.message == "set_door1_log3");
        Assert.Equal(200f, Hud.DoorTotal(1));
        Assert.Equal(2, World.FindAllWithTag("Log").Count(l => l.Parent!.Name == "LogCase"));
    }

    [Fact]
    public void A_log_under_another_name_or_parent_never_reports()
    {
        Start(new ArenaSwitches { Barricades = true });
        Log("LogCase", 0).Owner.Name = "log7";
        var stray = World.CreateObject("log1");
        // A health of 5 marks the stray log, so any report from it could be recognised by its
        // value alone.
        stray.AddComponent<log_control>().hp = 5;
        Host.RunFrame();
        Hud.Calls.Clear();
        Host.RunPhysicsSteps(2);
        Assert.DoesNotContain(Hud.Calls, c => c.message == "set_door1_log1");
        Assert.DoesNotContain(Hud.Calls, c => c.value == 5f);
    }
}
