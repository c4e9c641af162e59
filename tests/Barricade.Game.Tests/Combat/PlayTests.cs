/*
 * Plays one long scripted session of firing, reloading, buying a shotgun, attacking again and
 * changing weapon, with physics steps between inputs so that each action can play out. Only the
 * log and the purchase are judged at the end.
 */
using System.Numerics;
using Barricade.Engine.Input;
using Barricade.Game.Tests.Combat.Fixtures;

namespace Barricade.Game.Tests.Combat;

public class PlayTests : ArenaTest
{
    [Fact]
    public void A_stretch_of_play_leaves_no_error_or_warning_in_the_log()
    {
        Start(new ArenaSwitches { Barricades = true, Stands = true, Coins = 5000, ZombieAt = new Vector3(0f, 0f, 12f), ZombieWalks = true, InvulnerablePlayer = false });
        // The player can be hurt here, so the large health keeps zombie hits from ending the
        // session early.
        Player.hp = 100_000;
        PlaceZombie(World, DoorA + new Vector3(0f, 0f, 3f), walks: true);
        WaitReady();
        Host.Input.HoldButton("Attack");
        Host.RunPhysicsSteps(400);
        Host.Input.ReleaseButton("Attack");
        Host.Input.Press(Key.R);
        Host.RunPhysicsSteps(150);
        LookAtFromFront(World.Find("stand_shotgun")!.FindChild("stand_body")!);
        Host.Input.Press(Key.E);
        Host.RunPhysicsSteps(100);
        Host.Input.PressButton("Attack");
        Host.RunPhysicsSteps(100);
        Host.Input.PressButton("Change");
        Host.RunPhysicsSteps(1500);
        Assert.DoesNotContain(Host.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal));
        // Proves the purchase went through, so a quiet log can't come from a script that did
        // nothing.
        Assert.True(Weapon("shotgun").enabled);
    }
}
