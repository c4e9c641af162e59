/*
 * Covers spending coins in the arena on weapons, ammunition, barricade repairs and health kits. A
 * test starts with a chosen purse, turns the player's view to a stand or log, presses the buy key
 * through Buy and then compares coins, ownership, prompt text and sounds. The view has to be set
 * before the key goes down, since what is looked at decides what is bought.
 */
using Barricade.Engine.Input;
using Barricade.Engine.Scene;
using Barricade.Game.Tests.Combat.Fixtures;

namespace Barricade.Game.Tests.Combat;

public class PurchaseTests : ArenaTest
{
    private void StartAtStands(int coins)
    {
        Start(new ArenaSwitches { Stands = true, Barricades = true, Coins = coins });
        WaitReady();
    }

    private void LookAtStand(string weapon) => LookAtFromFront(World.Find("stand_" + weapon)!.FindChild("stand_body")!);

    // E goes down in one frame and up in the next, so purchases can follow one another.
    private void Buy()
    {
        Host.Input.Press(Key.E);
        Host.RunFrames(2);
    }

    [Fact]
    public void Buying_a_weapon_owns_it_takes_it_up_and_pays_its_price()
    {
        StartAtStands(1000);
        var ak = Weapon("ak47");
        LookAtStand("ak47");
        Host.RunFrame();
        Assert.Equal("Press       to buy\n1000$", BuyText.Text);
        Assert.True(World.Find("buy_btn") is not null && World.Find("buy_text") is not null);
        Buy();
        Assert.True(ak.enabled);
        Assert.Same(ak, Player.currentWeapon);
        Assert.Equal(0, Player.coins);
        Assert.Equal(1, SoundCount("buy"));
        Host.RunFrame();
        // The same stand now sells ammunition, because the weapon is already owned, so the prompt
        // changes from the weapon's price to 150.
        Assert.Equal("Press       to buy\n150$", BuyText.Text);
    }

    [Fact]
    public void Without_enough_coins_nothing_is_bought_and_the_prompt_stays()
    {
        // One coin short of the price of 1000, the nearest amount that must still be refused.
        StartAtStands(999);
        LookAtStand("ak47");
        Buy();
        Assert.False(Weapon("ak47").enabled);
        Assert.Equal(999, Player.coins);
        Assert.Equal(0, SoundCount("buy"));
        Assert.NotNull(World.Find("buy_text"));
    }

    /// <summary>
    /// With a magazine of 30, a reserve of 60 grows to 90. A reserve of 100 would reach 130 but
    /// stops at the cap of 120, still for the full 150. A reserve already at the cap costs nothing,
    /// and 149 coins buy nothing.
    /// </summary>
    [Theory]
    [InlineData(100, 120, 150, 120, 0)]
    [InlineData(60, 120, 150, 90, 0)]
    [InlineData(120, 120, 150, 120, 150)]
    [InlineData(60, 120, 149, 60, 149)]
    public void An_ammunition_purchase_adds_a_magazine_up_to_the_cap_at_full_price(int reserve, int cap, int coins, int reserveAfter, int coinsAfter)
    {
        StartAtStands(0);
        var ak = TakeUp("ak47");
        ak.clips = reserve;
        ak.maxClips = cap;
        // Coins are set only now, after the rifle has been taken up, so the purchase under test
        // starts from exactly this amount.
        Player.coins = coins;
        LookAtStand("ak47");
        Buy();
        Assert.Equal((reserveAfter, coinsAfter), (ak.clips, Player.coins));
    }

    [Fact]
    public void A_weapon_bought_during_a_reload_is_owned_and_paid_but_the_weapon_in_hand_stays()
    {
        StartAtStands(700);
        // A magazine short of full lets R start a reload, which closes the change lock that the
        // purchase then runs into.
        Pistol.clipSize = 2;
        Host.Input.Press(Key.R);
        Host.RunFrame();
        Assert.False(Player.canChange);
        LookAtStand("mp5");
        Buy();
        Assert.True(Weapon("mp5").enabled);
        Assert.Equal(0, Player.coins);
        Assert.Same(Pistol, Player.currentWeapon);
        WaitReady();
        // Once the reload has released the lock, the number key takes up the weapon that the
        // purchase could only mark as owned.
        Host.Input.Press(Key.Alpha4);
        Host.RunFrame();
        Assert.Same(Weapon("mp5"), Player.currentWeapon);
    }

    [Fact]
    public void The_buy_prompt_hides_the_crosshair_and_looking_away_brings_it_back()
    {
        StartAtStands(0);
        Host.RunPhysicsSteps(2);
        Assert.Equal(1f, Hud.Last["set_aim"]);
        LookAtStand("m4");
        Host.RunPhysicsSteps(2);
        Assert.Equal(0, Player.draw_aim);
        Assert.Equal(0f, Hud.Last["set_aim"]);
        // Turns the view upwards and off the stand, so the prompt has nothing left to refer to.
        Eye.LookAt(Eye.Position + new System.Numerics.Vector3(0f, 5f, 1f));
        Host.RunPhysicsSteps(2);
        Assert.Null(World.Find("buy_text"));
        Assert.Null(World.Find("buy_btn"));
        Assert.Equal(1f, Hud.Last["set_aim"]);
    }

    [Fact]
    public void Purchases_work_while_paused()
    {
        StartAtStands(1000);
        Host.Time.Scale = 0f;
        LookAtStand("ak47");
        Buy();
        Assert.True(Weapon("ak47").enabled);
    }

    private void BreakLogs(string barricade, params int[] slots)
    {
        // A blow of 100 equals a fresh log's full health, so each listed slot breaks at once; the
        // frame afterwards lets the broken logs leave the world.
        foreach (var j in slots)
            World.Find(barricade)!.FindChild("log" + j)!.GetComponent<Barricade.Game.Arena.log_control>()!.applyDamage(100);
        Host.RunFrame();
    }

    [Fact]
    public void A_repair_rebuilds_exactly_the_empty_slots_for_one_price()
    {
        StartAtStands(250);
        BreakLogs("LogCase (1)", 0, 2);
        var control = Barricade("LogCase (1)");
        // Kept so that the later Assert.Same can tell the surviving log from a newly built one: a
        // repair that replaced all three slots would fail there.
        var standing = control.logs[1];
        LookAtFromFront(World.Find("LogCase (1)")!.FindChild("log1")!);
        Host.RunFrame();
        Assert.Equal("Press       to buy\n100$", BuyText.Text);
        Buy();
        Assert.Equal(150, Player.coins);
        Assert.Equal(1, SoundCount("wood_repair"));
        Assert.Same(standing, control.logs[1]);
        for (var j = 0; j < 3; j++)
        {
            // Rebuilt logs need the old name, tag and parent as well as full health, because the
            // name and parent decide which HUD slot a log reports to.
            var log = control.logs[j]!.Owner;
            Assert.Equal(("log" + j, "Log", 100), (log.Name, log.Tag, control.logs[j]!.hp));
            Assert.Same(control.Owner, log.Parent);
            Assert.Equal(control.logPos[j].Position, log.Position);
            Assert.Equal(control.logPos[j].LocalScale, log.LocalScale);
        }
        Host.RunPhysicsSteps(1);
        Assert.Equal(300f, Hud.DoorTotal(2));
        // With no empty slot left, a second press must not charge again, so the purse stays at 250
        // - 100 = 150.
        Buy();
        Assert.Equal(150, Player.coins);
    }

    [Fact]
    public void A_broken_barricade_with_no_log_left_can_still_be_repaired_and_not_without_coins()
    {
        StartAtStands(99);
        BreakLogs("LogCase", 0, 1, 2);
        // No log is left to look at, so the view goes to the slot object, which outlives its log.
        // The first try with 99 coins must leave the slots empty.
        LookAtFromFront(World.Find("LogCase")!.FindChild("slot1")!);
        Buy();
        Assert.True(Barricade("LogCase").HasEmptySlot());
        Player.coins = 100;
        Buy();
        Assert.False(Barricade("LogCase").HasEmptySlot());
        Assert.Equal(0, Player.coins);
    }

    [Fact]
    public void A_kit_bought_elsewhere_restores_full_health_for_100()
    {
        Start(new ArenaSwitches { InvulnerablePlayer = false, Coins = 150 });
        Player.hp = 40;
        // The message goes straight to the player object, without a stand or key press; the kit
        // takes 100 of the 150 coins.
        PlayerObject.SendMessage("buy_kit", default, required: false);
        Assert.Equal((100, 50), (Player.hp, Player.coins));
    }
}
