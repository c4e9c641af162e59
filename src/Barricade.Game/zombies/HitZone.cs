using Barricade.Engine.Scene;

namespace Barricade.Game.Zombies;

/// <summary>
/// Marks a zombie collider with its hit zone ("zm_head", "zm_body", "zm_lefthand",
/// "zm_righthand", "zm_leg"), the key under which a shot looks the zone's index up.
/// </summary>
public sealed class HitZone : Component
{
    public string Zone = "";
}
