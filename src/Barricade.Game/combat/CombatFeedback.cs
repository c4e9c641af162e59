using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Game.Combat;

/// <summary>
/// What the fight tells the player's feedback layers, on the player object: pellets that hurt a
/// zombie and blows that hurt the player. The weapon controller and the zombies report here;
/// the HUD layers listen. Nothing in the fight depends on anyone listening.
/// </summary>
public sealed class CombatFeedback : Component
{
    /// <summary>A pellet hurt a living zombie.</summary>
    public event Action<ZombieHit>? ZombieHurt;

    /// <summary>The player was struck by something standing at this world position.</summary>
    public event Action<Vector3>? PlayerStruck;

    public void ReportZombieHit(ZombieHit hit) => ZombieHurt?.Invoke(hit);

    public void ReportStruck(Vector3 from) => PlayerStruck?.Invoke(from);

    /// <summary>The feedback component of the object tagged "Player", if it has one.</summary>
    public static CombatFeedback? OfPlayer(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindWithTag("Player")?.GetComponent<CombatFeedback>();
    }
}
