using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Arena;

namespace Barricade.Game.Tests.Kits;

/// <summary>
/// The player's camera at eye height looking along +Z, the buy prompt, the submit button's flag
/// and one object straight ahead (a kit by default) at a given distance.
/// </summary>
public sealed class KitRig : IDisposable
{
    public static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    public readonly GameHost Host = GameHost.CreateHeadless();
    public readonly Material SharedKitMaterial = new("kit_paint");
    public PlayerStandIn Player = null!;
    public cam_ray_s Look = null!;
    public PromptText Prompt = null!;
    public button_submit_s Submit = null!;
    public SceneObject Target = null!;

    public KitRig(float distance = 1.5f, string targetName = "kit", int hp = 50, int coins = 500)
    {
        Host.RegisterScene("arena", w =>
        {
            var player = w.CreateObject("Player");
            player.Tag = "Player";
            Player = player.AddComponent<PlayerStandIn>();
            Player.hp = hp;
            Player.coins = coins;

            var camera = w.CreateObject("FirstPersonCharacter", player);
            camera.Position = Eye;
            Look = camera.AddComponent<cam_ray_s>();

            var prompt = w.CreateObject("buy_text");
            Prompt = prompt.AddComponent<PromptText>();
            Look.buyText = prompt;

            Submit = w.CreateObject("button_submit").AddComponent<button_submit_s>();

            Target = w.CreateObject(targetName);
            // The near face of the box lies at the given distance from the eye.
            Target.Position = Eye + new Vector3(0f, 0f, distance + 0.25f);
            Target.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            Target.AddComponent<MeshRenderer>().Material = SharedKitMaterial;
            Target.AddComponent<kit_s>();
        });
        Host.LoadScene("arena");
        // First activations, then a step so the look ray and the health and coin copies are in.
        Host.RunPhysicsSteps(2);
    }

    /// <summary>A "Buy" press, then a few frames so the purchase is reported back by a step.</summary>
    public void PressBuy()
    {
        Host.Input.PressButton("Buy");
        Host.RunFrames(1);
        Host.RunPhysicsSteps(1);
    }

    public void Dispose() => Host.Dispose();
}
