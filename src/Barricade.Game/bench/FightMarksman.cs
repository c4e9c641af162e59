using System.Numerics;
using Barricade.Engine.Animation;
using Barricade.Engine.Physics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Combat;
using Barricade.Game.Scenes;
using Barricade.Game.Zombies;

namespace Barricade.Game.Bench;

/// <summary>
/// The measured fight's shooter, on the player: every frame it kills one zombie through the
/// weapon's own shot (the ray from the main camera through the screen centre, hit zones,
/// damage, death). It aims at a living zombie in the room that the camera sees; when none is in
/// sight it takes the shot from beside the next zombie in the crowd (the camera is moved there
/// for the shot), so a frame always has its death wherever the crowd stands. The camera is put
/// back after the shot, so the view stays where it was. The weapon never misses, never kicks and
/// deals 100 a hit (aimed at the head, ten times that); the player's health is refilled to ten
/// times its most every step so the fight runs as long as it is measured.
/// </summary>
public sealed class FightMarksman : Component
{
    // The room's inside: a zombie there may be in the camera's sight.
    private const float Room = ArenaLayout.HalfSize - 0.5f;
    private const float Reach = 40f;
    private const int RootsLookedAtPerFrame = 64;
    private const int RaysPerFrame = 4;
    // How far from its target a shot from beside is taken.
    private const float BesideDistance = 1.5f;
    private const int ShotsPerFrame = 3;

    private readonly List<(float Distance, zombie_controller Zombie)> _near = new();
    private weapon_controller? _controller;
    private int _cursor;
    private int _budget;

    /// <summary>Zombies killed by the marksman's shots.</summary>
    public int Kills { get; private set; }

    /// <summary>Shots taken from beside a zombie because none was in the camera's sight.</summary>
    public int ShotsFromBeside { get; private set; }

    internal void Arm(weapon_controller controller) => _controller = controller;

    // Zombies that reach the player together strike on the same step (their countdowns started
    // together): ten times the player's health outlasts a crowd's blows within one step.
    protected override void OnFixedStep()
    {
        if (_controller is not null)
            _controller.hp = 10 * _controller.maxHp;
    }

    protected override void OnFrame()
    {
        if (_controller?.currentWeapon is not { } weapon || World.FindWithTag(Camera.MainCameraTag) is not { } eye)
            return;
        // Kills in any zone for the first 15 minutes of bonus health (a body hit deals twice).
        weapon.damage = 100f;
        weapon.fireRadius = 0f;
        weapon.backKick = 0f;
        weapon.clipSize = weapon.maxClipSize;
        // A shot from beside can still meet a wall or a log; the next zombie is tried then.
        for (var shot = 0; shot < ShotsPerFrame && !Shoot(weapon, eye); shot++)
        {
        }
    }

    // One shot; true when it killed.
    private bool Shoot(Weapon weapon, SceneObject eye)
    {
        var controller = _controller!;
        var (position, rotation) = (eye.Position, eye.Rotation);
        var from = position;
        if (InSight(position, controller.rayMask) is not { } aim)
        {
            _budget = int.MaxValue;
            if (NextLiving() is not { } z)
                return true;
            aim = Aim(z.Owner);
            from = Beside(z.Owner, aim, controller.rayMask);
            eye.Position = from;
            ShotsFromBeside++;
        }
        eye.Rotation = SceneObject.LookRotation(Vector3.Normalize(aim - from), Vector3.UnitY);
        var coins = controller.coins;
        weapon.clipSize = weapon.maxClipSize;
        controller.Fire();
        (eye.Position, eye.Rotation) = (position, rotation);
        // Every kill pays; the shot may have met another zombie in front of the aimed one.
        var killed = (controller.coins - coins) / 25;
        Kills += killed;
        return killed > 0;
    }

    // A point near the zombie from which the ray meets a living zombie first: towards the player,
    // from above, or from the far side (a zombie at a door has the barricade on one side).
    private Vector3 Beside(SceneObject zombie, Vector3 aim, int rayMask)
    {
        var toPlayer = (Owner.Position - zombie.Position) with { Y = 0f };
        toPlayer = toPlayer.LengthSquared() > 1e-6f ? Vector3.Normalize(toPlayer) : Vector3.UnitX;
        var physics = World.Physics();
        Span<Vector3> ways = [toPlayer, Vector3.UnitY, -toPlayer];
        foreach (var way in ways)
        {
            var from = aim + way * BesideDistance;
            if (physics.Raycast(from, -way, BesideDistance + 0.5f, rayMask, out var hit)
                && hit.Collider.Owner.Root.GetComponent<zombie_controller>() is { health: >= 1 })
                return from;
        }
        return aim + toPlayer * BesideDistance;
    }

    // The aim point of a living zombie in the room that the ray from the eye reaches first: of
    // the room's zombies looked at this frame, the nearest first, as a player shoots the nearest threat.
    private Vector3? InSight(Vector3 eye, int rayMask)
    {
        _near.Clear();
        // One budget of roots for the whole search, so the harness costs the frame little.
        _budget = RootsLookedAtPerFrame;
        while (NextLiving(inRoom: true) is { } z)
            _near.Add((Vector3.DistanceSquared(z.Owner.Position, Owner.Position), z));
        _near.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var physics = World.Physics();
        for (var i = 0; i < Math.Min(RaysPerFrame, _near.Count); i++)
        {
            var aim = Aim(_near[i].Zombie.Owner);
            if (physics.Raycast(eye, Vector3.Normalize(aim - eye), Reach, rayMask, out var hit)
                && hit.Collider.Owner.Root.GetComponent<zombie_controller>() is { health: >= 1 })
                return aim;
        }
        return null;
    }

    // The next living zombie after the cursor, spending the budget of roots looked at.
    private zombie_controller? NextLiving(bool inRoom = false)
    {
        var all = World.FindAllWithTag("zombie");
        for (var looked = 0; looked < all.Count; looked++)
        {
            _cursor = (_cursor + 1) % all.Count;
            var o = all[_cursor];
            if (o.Parent is not null)
                continue;
            if (--_budget < 0)
                return null;
            if (o.GetComponent<zombie_controller>() is not { health: >= 1 } z)
                continue;
            if (inRoom && (MathF.Abs(o.Position.X) > Room || MathF.Abs(o.Position.Z) > Room))
                continue;
            return z;
        }
        return null;
    }

    // The head's middle (its object sits at the neck joint).
    private static Vector3 Aim(SceneObject zombie) =>
        zombie.FindChild(ZombieSkeleton.Head) is { } head ? head.Position + new Vector3(0f, 0.12f, 0f) : zombie.Position + new Vector3(0f, 1.6f, 0f);
}
