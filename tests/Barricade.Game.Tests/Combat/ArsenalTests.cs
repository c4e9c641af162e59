/*
 * Checks which weapon is in hand, who may replace it and what a switch leaves behind. The tests
 * start the small arena, mark weapons as owned through their enabled flag, then switch by calling
 * switchWeapon or by pressing keys and running a frame. A switch plays a draw that holds canChange
 * false, so WaitReady has to come between one switch and the next. Results are read from the
 * controller's current weapon and model, the weapons' current flags and the sound count.
 */
using Barricade.Engine.Animation;
using Barricade.Engine.Input;
using Barricade.Game.Combat;
using Barricade.Game.Tests.Combat.Fixtures;

namespace Barricade.Game.Tests.Combat;

public class ArsenalTests : ArenaTest
{
    [Fact]
    public void The_pistol_is_in_hand_at_start_and_its_draw_holds_the_lock()
    {
        Start();
        Assert.Same(Pistol, Player.currentWeapon);
        Assert.True(Pistol.current && Pistol.enabled);
        Assert.Equal("m1911_model(Clone)", Player.currentModel!.Name);
        // One frame after loading, the draw animation is still playing, so the lock is still held.
        Assert.False(Player.canChange);
        Assert.Equal("Ready_go", Player.currentModel.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
        Assert.Equal(1, SoundCount("m1911_ready"));
        WaitReady();
        Assert.True(Player.canChange);
        Assert.Empty(Host.Log.Errors);
    }

    [Fact]
    public void Switching_to_the_weapon_in_hand_or_one_not_owned_does_nothing()
    {
        Start();
        WaitReady();
        var model = Player.currentModel;
        // Three requests that must be ignored: the weapon already in hand, one whose enabled flag
        // is not set, and null.
        Player.switchWeapon(Pistol);
        Player.switchWeapon(Weapon("ak47"));
        Player.switchWeapon(null);
        Host.RunFrame();
        Assert.Same(model, Player.currentModel);
        Assert.Same(Pistol, Player.currentWeapon);
        Assert.True(Player.canChange);
        // The one sound comes from the draw at start; a repeated draw would make it two.
        Assert.Equal(1, SoundCount("m1911_ready"));
    }

    [Fact]
    public void A_switch_during_the_draw_is_refused()
    {
        Start();
        WaitReady();
        var ak = Weapon("ak47");
        var m4 = Weapon("m4");
        ak.enabled = m4.enabled = true;
        Player.switchWeapon(ak);
        Host.RunFrame();
        Assert.False(Player.canChange);
        // Refused because the ak47's draw still holds the lock; the same call succeeds below once
        // WaitReady has returned.
        Player.switchWeapon(m4);
        Assert.Same(ak, Player.currentWeapon);
        WaitReady();
        Player.switchWeapon(m4);
        Assert.Same(m4, Player.currentWeapon);
        Assert.False(ak.current);
        Assert.True(m4.current);
    }

    [Fact]
    public void Only_the_first_record_flagged_in_hand_is_taken_and_the_switch_clears_the_others()
    {
        Start();
        // A second start on the same records: both flagged, the first is taken.
        var ak = Weapon("ak47");
        ak.enabled = ak.current = true;
        var fresh = PlayerObject.AddComponent<weapon_controller>();
        // The list has to be set before the next frame, in which the new controller picks its
        // weapon; the pistol wins by coming first in it.
        fresh.weapons = [Pistol, ak];
        Pistol.current = true;
        Host.RunFrame();
        Assert.Same(Pistol, fresh.currentWeapon);
        Assert.False(ak.current);
    }

    /// <summary>
    /// Slots not owned are skipped, so 0 goes to 2 and 2 to 5; from 5, the last, the search wraps
    /// to 0. With one weapon owned it comes back to itself.
    /// </summary>
    public static TheoryData<int[], int, int> ChangeCases => new()
    {
        // owned slots, slot in hand, slot after "Change"
        { [0], 0, 0 },
        { [0, 2, 5], 5, 0 },
        { [0, 2, 5], 2, 5 },
        { [0, 2, 5], 0, 2 },
    };

    [Theory]
    [MemberData(nameof(ChangeCases))]
    public void Change_takes_the_next_owned_weapon_and_wraps(int[] owned, int inHand, int expected)
    {
        Start();
        WaitReady();
        foreach (var i in owned)
            Player.weapons[i].enabled = true;
        // The pistol in slot 0 is in hand from the start, so that case needs no switch.
        if (inHand != 0)
        {
            Player.switchWeapon(Player.weapons[inHand]);
            WaitReady();
        }
        var model = Player.currentModel;
        Host.Input.PressButton("Change");
        Host.RunFrame();
        Assert.Same(Player.weapons[expected], Player.currentWeapon);
        // Coming back to the same weapon must not rebuild its model, so the same instance is
        // expected.
        if (expected == inHand)
            Assert.Same(model, Player.currentModel);
    }

    [Fact]
    public void Two_slot_keys_in_one_frame_both_switch_and_the_later_wins()
    {
        Start();
        WaitReady();
        Player.weapons[2].enabled = true;
        Host.Input.Press(Key.Alpha1);
        // Number keys count from one and slots from zero, so Alpha3 asks for slot 2.
        Host.Input.Press(Key.Alpha3);
        Host.RunFrame();
        Assert.Same(Player.weapons[2], Player.currentWeapon);
        // Models are counted a frame after the switch, when the pistol's must be gone.
        Host.RunFrame();
        Assert.Single(World.FindAll("m4_model(Clone)"));
        Assert.Empty(World.FindAll("m1911_model(Clone)"));
    }

    [Fact]
    public void A_slot_key_for_a_weapon_not_owned_does_nothing()
    {
        Start();
        WaitReady();
        Host.Input.Press(Key.Alpha6);
        Host.RunFrame();
        Assert.Same(Pistol, Player.currentWeapon);
    }

    [Fact]
    public void A_weapon_switched_away_keeps_its_magazine_reserve_and_interval()
    {
        Start();
        WaitReady();
        var ak = Weapon("ak47");
        ak.enabled = true;
        Pistol.clipSize = 3;
        Pistol.clips = 5;
        // WaitReady has returned, so this value is at or above the pistol's fireRate and not
        // partway through an interval.
        var interval = Pistol._fireRate;
        Player.switchWeapon(ak);
        WaitReady();
        Host.RunPhysicsSteps(20);
        Assert.Equal((3, 5, interval), (Pistol.clipSize, Pistol.clips, Pistol._fireRate));
        // Taking the pistol back must not refill it: 3 and 5 stand as they were set.
        Player.switchWeapon(Pistol);
        Assert.Equal((3, 5), (Pistol.clipSize, Pistol.clips));
    }
}
