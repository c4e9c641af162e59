/*
 * Checks the player's health, the defeat, the values sent to the HUD in each step, the fire
 * interval and the sniper zoom. Most tests enter through StartWithHealth, which gives a mortal
 * player a known health, then deal blows with applyDamage and run frames or steps. Damage also
 * adds up in an overlay amount that fades by 0.1 a step and is drawn as the "blood" texture.
 * Messages are read from Hud and the journal, which are cleared first where one step is to be seen
 * alone.
 */
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Game.Tests.Combat.Fixtures;

namespace Barricade.Game.Tests.Combat;

public class HealthTests : ArenaTest
{
    /// <summary>
    /// Health is set once the weapon is ready, so the test begins from exactly this value with the
    /// draw finished.
    /// </summary>
    private void StartWithHealth(int hp)
    {
        Start(new ArenaSwitches { InvulnerablePlayer = false });
        WaitReady();
        Player.hp = hp;
    }

    private float BloodAlpha()
    {
        // Single throws when the texture is missing, so the overlay has to be drawn even at alpha
        // 0.
        var blood = Host.Gui.LastPass.TexturesNamed("blood").Single();
        return blood.Tint.A;
    }

    [Fact]
    public void A_blow_that_leaves_health_sounds_and_reddens_the_screen_for_100_steps()
    {
        StartWithHealth(15);
        Player.applyDamage(10);
        Assert.Equal(5, Player.hp);
        Assert.Equal(1, SoundCount("player_hit"));
        Assert.Equal(PlayerObject.Position, Host.Sounds.Single(s => s.Clip == "player_hit").Position);
        Host.RunFrame();
        // Damage of 10 gives an alpha of 10 / 100 = 0.1; the lower bound leaves room for fading
        // within the frame.
        Assert.InRange(BloodAlpha(), 0.09f, 0.1001f);
        // 10 fades at 0.1 a step in 100 steps; one more covers rounding.
        Host.RunPhysicsSteps(101);
        Assert.Equal(0f, BloodAlpha());
        Assert.True(Player.Enabled);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(5)]
    public void A_blow_to_zero_or_below_is_the_defeat_at_exactly_zero(int hp)
    {
        StartWithHealth(hp);
        // The weapon and model are kept now because the defeat disables one and destroys the
        // other.
        var pistol = Player.currentWeapon!;
        var model = Player.currentModel!;
        Player.applyDamage(10);
        Host.RunFrame();
        Assert.Equal(0, Player.hp);
        Assert.Equal(0, SoundCount("player_hit"));
        Assert.Equal(1, SoundCount("player_death"));
        Assert.False(pistol.enabled);
        Assert.True(model.IsDestroyed);
        var body = Eye.GetComponent<Rigidbody>()!;
        Assert.Equal((2f, 2f), (body.Drag, body.AngularDrag));
        Assert.NotNull(Eye.GetComponent<BoxCollider>());
        Assert.True(Player.endMenu!.ActiveSelf);
        Assert.False(Look.Enabled);
        Assert.False(World.Find("menu")!.GetComponent<menu_control>()!.Enabled);
        Assert.False(Player.Enabled);
        // The filter drops the health and coin messages that share the journal, leaving the order
        // of the two buttons.
        Assert.Equal(["button_submit.me_now", "button_leaderboard.me_now"], Journal.Entries.Where(e => e.EndsWith("me_now", StringComparison.Ordinal)));
        Assert.Equal(1, Ads.Requests);
        Assert.NotNull(World.Find("my_menu2(Clone)"));
        Assert.Empty(Host.Log.Errors);
    }

    [Fact]
    public void A_blow_after_the_defeat_only_lowers_health()
    {
        StartWithHealth(10);
        Player.applyDamage(10);
        // The defeat's effects must not run twice: one death sound, one ad request, one menu and
        // one body on the eye, while health goes from 0 to -10.
        Player.applyDamage(10);
        Host.RunFrame();
        Assert.Equal(-10, Player.hp);
        Assert.Equal(20f, Player._dmg);
        Assert.Equal((0, 1), (SoundCount("player_hit"), SoundCount("player_death")));
        Assert.Equal(1, Ads.Requests);
        Assert.Single(World.FindAll("my_menu2(Clone)"));
        Assert.Single(Eye.GetComponents<Rigidbody>());
    }

    [Fact]
    public void Nothing_is_pushed_or_drawn_after_the_defeat()
    {
        StartWithHealth(10);
        Player.applyDamage(10);
        Host.RunFrame();
        // Cleared after the frame of the defeat, so that whatever arrives later stands out.
        Hud.Calls.Clear();
        Host.RunPhysicsSteps(5);
        Assert.Empty(Hud.Calls);
        Assert.Empty(Host.Gui.LastPass.From("weapon_controller"));
    }

    [Fact]
    public void An_overlay_of_250_stays_opaque_until_it_fades_below_100_after_1500_steps()
    {
        StartWithHealth(100_000);
        // 25 blows of 10 add up to 250, and alpha is capped at 1 from 100 upwards. After 1490
        // steps 101 is left, still opaque; 20 steps later 99 is left, about 0.99.
        for (var i = 0; i < 25; i++)
            Player.applyDamage(10);
        Host.RunPhysicsSteps(1490);
        Assert.Equal(1f, BloodAlpha());
        Host.RunPhysicsSteps(20);
        Assert.True(BloodAlpha() < 1f);
    }

    [Fact]
    public void Each_step_pushes_ammunition_health_aim_and_coins_in_order()
    {
        StartWithHealth(77);
        Player.coins = 55;
        Pistol.clipSize = 4;
        Pistol.clips = 9;
        Hud.Calls.Clear();
        Journal.Entries.Clear();
        Host.RunPhysicsSteps(1);
        // set_total_ammo carries the magazine (4) and set_curr_ammo the reserve (9), so the names
        // alone would mislead.
        Assert.Equal([("set_total_ammo", 4f), ("set_curr_ammo", 9f), ("set_hp", 77f), ("set_aim", 1f), ("set_coins", 55f)], Hud.Calls);
        // The eye hears coins before health, the reverse of their order on the HUD.
        Assert.Equal(["FirstPersonCharacter.set_coins 55", "FirstPersonCharacter.set_hp 77"], Journal.Entries);
    }

    [Fact]
    public void Only_the_weapon_in_hand_advances_its_fire_interval_and_only_up_to_its_rate()
    {
        StartWithHealth(100);
        var ak = Weapon("ak47");
        ak._fireRate = 0f;
        Pistol._fireRate = 0f;
        Host.RunPhysicsSteps(100);
        Assert.Equal(0f, ak._fireRate);
        // The counter grows by 0.1 a step and stops once it has reached the rate, so it may end up
        // to one step above it.
        Assert.InRange(Pistol._fireRate, Pistol.fireRate, Pistol.fireRate + 0.1001f);
    }

    [Fact]
    public void The_sniper_zoom_narrows_the_view_shows_the_scope_and_hides_the_weapon()
    {
        Start();
        var sniper = TakeUp("sniper");
        Assert.Same(sniper, Player.currentWeapon);
        var main = Eye.GetComponent<Camera>()!;
        var weaponCamera = World.FindWithTag("WeaponCamera")!.GetComponent<Camera>()!;
        Host.Input.MouseDown(1);
        Host.RunFrame();
        // One frame covers half the way from 60 to 15: (60 + 15) / 2 = 37.5.
        Assert.Equal(37.5f, main.FieldOfView, 3);
        Host.RunFrames(20);
        Assert.InRange(main.FieldOfView, 15f, 15.01f);
        Assert.True(main.BlurEffect);
        Assert.False(weaponCamera.Enabled);
        Assert.Single(Host.Gui.LastPass.TexturesNamed("sniper_scope"));
        // The crosshair is off while the scope is shown and comes back with the normal view.
        Assert.Equal(0, Player.draw_aim);
        Host.Input.MouseUp(1);
        Host.RunFrames(20);
        Assert.InRange(main.FieldOfView, 59.99f, 60f);
        Assert.False(main.BlurEffect);
        Assert.True(weaponCamera.Enabled);
        Assert.Empty(Host.Gui.LastPass.TexturesNamed("sniper_scope"));
        Assert.Equal(1, Player.draw_aim);
    }
}
