using System.Numerics;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using Barricade.Game.Core;

namespace Barricade.Game.Arena;

/// <summary>
/// Look-to-buy on the player's camera: a short look ray every physics step; while it rests on a
/// supply kit the buy prompt offers the kit, and a press of "Buy" sends "buy_kit" to "Player"
/// when the player is alive, hurt and has the coins.
/// </summary>
public sealed class cam_ray_s : Component
{
    // The weapon controller's buy_kit takes the same amount.
    private const int KitPrice = 100;

    // Seven blanks leave room for the button's icon.
    private const string KitOffer = "Press       to buy\n100$";

    private const float RayLength = 2f;

    private const float FullHealth = 100f;

    public SceneObject? buyText;
    public RaycastHit coll_ray;
    public float coins;
    public float hp;
    public IEndOfGameFlag? button_submit_s;

    protected override void OnStart() =>
        button_submit_s = World.Find("button_submit")?.GetComponent("button_submit_s") as IEndOfGameFlag;

    protected override void OnFixedStep() => coll_ray = my_ray(Owner.Position, Owner.Forward, RayLength);

    protected override void OnFrame()
    {
        if (!LooksAtKit())
            return;
        // Without the submit button there is no end of game to guard against.
        var alive = (button_submit_s?.now ?? 0) == 0;
        if (alive && World.Input.GetButtonDown("Buy") && hp < FullHealth && coins >= KitPrice)
            World.Find("Player")?.SendMessage("buy_kit", required: false);
        var prompt = buyText?.GetComponent<ITextElement>();
        if (prompt is not null)
            prompt.Text = KitOffer;
    }

    /// <summary>Receives the player's coins every physics step.</summary>
    public void set_coins(float value) => coins = value;

    /// <summary>Receives the player's health every physics step.</summary>
    public void set_hp(float value) => hp = value;

    /// <summary>
    /// Casts a ray along the normalised direction for at most <paramref name="dist"/> units against
    /// every layer but "Ignore Raycast"; the record has no collider when nothing was hit.
    /// </summary>
    public RaycastHit my_ray(Vector3 start_pos, Vector3 dir, float dist)
    {
        World.Physics().Raycast(start_pos, dir, dist, PhysicsWorld.DefaultRaycastLayers, out var hit);
        return hit;
    }

    private bool LooksAtKit() => coll_ray.Collider is { } c && c.Owner.Name == "kit";
}
