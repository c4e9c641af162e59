/*
 * Runs the purchase of a kit end to end through KitRig: a test builds its own rig, changes health,
 * coins, the submit flag or the camera's rotation, presses Buy, then reads the sale count from
 * PlayerStandIn and the text from the prompt. Order matters, because the look ray and the camera's
 * copies of health and coins are renewed by a physics step. A change made after the rig is built
 * therefore needs a step before the press that depends on it.
 */
namespace Barricade.Game.Tests.Kits;

public class LookToBuyTests
{
    /// <summary>
    /// Compared by exact equality, so the run of spaces and the line break count.
    /// </summary>
    private const string Offer = "Press       to buy\n100$";

    [Theory]
    [InlineData(99, 100, 1.5f, true)] // just enough: health 100, coins 0
    [InlineData(1, 350, 0.5f, true)]
    [InlineData(100, 500, 1.5f, false)] // full health
    [InlineData(50, 99, 1.5f, false)] // one coin short
    [InlineData(50, 500, 2.5f, false)] // beyond the 2-unit look ray
    public void Buy_sells_a_kit_in_reach_to_a_hurt_player_with_the_coins(int hp, int coins, float distance, bool sold)
    {
        using var rig = new KitRig(distance, hp: hp, coins: coins);
        rig.PressBuy();

        Assert.Equal(sold ? 1 : 0, rig.Player.kitsBought);
        Assert.Equal(sold ? 100 : hp, rig.Player.hp);
        Assert.Equal(sold ? coins - 100 : coins, rig.Player.coins);
        // The camera holds copies that PlayerStandIn sends in its fixed step; they match here
        // because PressBuy ends with a physics step after the sale.
        Assert.Equal(rig.Player.hp, rig.Look.hp);
        Assert.Equal(rig.Player.coins, rig.Look.coins);
        Assert.Empty(rig.Host.Log.Errors);
    }

    /// <summary>
    /// The crate carries the same kit_s component and collider as the kit, so its row shows that
    /// the object's exact name decides, and "kit(Clone)" does not pass either.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "kit", true)]
    [InlineData(1.99f, "kit", true)]
    [InlineData(2.5f, "kit", false)]
    [InlineData(1.5f, "crate", false)]
    [InlineData(1.5f, "kit(Clone)", false)]
    public void The_prompt_offers_only_a_kit_within_reach(float distance, string name, bool offered)
    {
        using var rig = new KitRig(distance, targetName: name);
        rig.Host.RunFrames(2);
        Assert.Equal(offered ? Offer : "", rig.Prompt.Text);

        rig.PressBuy();
        Assert.Equal(offered ? 1 : 0, rig.Player.kitsBought);
    }

    [Fact]
    public void Holding_buy_sells_once_per_press()
    {
        using var rig = new KitRig();
        // Health stays at 50 after a sale; otherwise the first sale would raise it to 100 and full
        // health, not the held button, would stop the next one.
        rig.Player.keepHealthOnBuy = true;

        rig.Host.Input.HoldButton("Buy");
        rig.Host.RunPhysicsSteps(30);
        Assert.Equal(1, rig.Player.kitsBought);

        rig.Host.Input.ReleaseButton("Buy");
        // A frame passes with the button up, so the following press counts as a new one.
        rig.Host.RunFrames(1);
        rig.PressBuy();
        Assert.Equal(2, rig.Player.kitsBought);
    }

    [Fact]
    public void After_the_players_death_the_kit_is_offered_but_never_sold()
    {
        using var rig = new KitRig();
        rig.Submit.now = 1;

        rig.PressBuy();

        Assert.Equal(0, rig.Player.kitsBought);
        Assert.Equal(50, rig.Player.hp);
        Assert.Equal(Offer, rig.Prompt.Text);
    }

    [Fact]
    public void The_look_ray_follows_the_camera_and_a_kit_is_never_used_up()
    {
        using var rig = new KitRig();
        var camera = rig.Look.Owner;

        // Looking away: nothing is hit, nothing is sold.
        camera.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI);
        rig.Host.RunPhysicsSteps(1);
        Assert.Null(rig.Look.coll_ray.Collider);
        rig.PressBuy();
        Assert.Equal(0, rig.Player.kitsBought);

        camera.Rotation = System.Numerics.Quaternion.Identity;
        rig.Host.RunPhysicsSteps(1);
        rig.PressBuy();
        // The first sale restored health to 100, which blocks another. Lowering it and running a
        // step gives the camera the new value before the second press; coins go 500, 400, 300.
        rig.Player.hp = 10;
        rig.Host.RunPhysicsSteps(1);
        rig.PressBuy();

        Assert.Equal(2, rig.Player.kitsBought);
        Assert.Equal(300, rig.Player.coins);
        Assert.NotNull(rig.Host.Scene.Find("kit"));
    }
}
