using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Physics;
using Barricade.Engine.Scene;
using Barricade.Game.Arena;
using Barricade.Game.Core;
using Barricade.Game.Zombies;
using Barricade.Platform.FirstPerson;

namespace Barricade.Game.Combat;

// The trigger rules, the shot and the resolution of each pellet.
public sealed partial class weapon_controller
{
    internal static readonly string[] ZoneNames = ["zm_head", "zm_body", "zm_lefthand", "zm_righthand", "zm_leg"];

    private const float RayLength = 100f;

    /// <summary>Fires if the weapon's trigger rule allows it this frame.</summary>
    private void attack(Weapon w)
    {
        var input = World.Input;
        switch (w.type)
        {
            case weaponType.pistol:
            case weaponType.rifle:
                if (input.GetButton("Attack") && canChange && IsReady(w))
                    shoot(w);
                break;
            case weaponType.shotgun:
                if (!input.GetButtonDown("Attack"))
                    break;
                if (canChange)
                {
                    if (IsReady(w))
                        shoot(w);
                }
                else
                    ModelAnimator()?.SetBool("reload", false);
                break;
            case weaponType.sniper:
                if (input.GetButtonDown("Attack") && canChange && IsReady(w))
                    shoot(w);
                break;
        }
    }

    private static bool IsReady(Weapon w) => w._fireRate >= w.fireRate && w.clipSize >= 1;

    private void shoot(Weapon w)
    {
        ModelAnimator()?.Play("Fire", -1, 0f);
        Fire();
        if (w.muzzle is not null && w.muzzlePosition is not null)
            PooledCopy(w.muzzle, w.muzzlePosition.Position, w.muzzlePosition.Rotation, w.muzzlePosition);
        w.clipSize--;
        w._fireRate = 0f;
        var source = w.position?.GetComponent<AudioSource>();
        if (source is not null && w.fireSound is not null)
        {
            source.Clip = w.fireSound;
            source.Play();
        }
    }

    /// <summary>Kicks the view and casts one ray per pellet through the screen centre with spread.</summary>
    public void Fire()
    {
        var w = currentWeapon;
        if (w is null)
            return;
        var look = Owner.GetComponentInChildren<ILookKick>();
        if (look is not null)
            look.kick += w.backKick;
        var physics = World.Physics();
        for (var i = 0; i < w.bulletsPerShot; i++)
        {
            var r1 = Spread(w.fireRadius);
            var r2 = Spread(w.fireRadius);
            var aim = new Vector2(World.ScreenWidth / 2 + r1, World.ScreenHeight / 2 + r2);
            if (physics.ScreenPointRaycast(aim, RayLength, rayMask, out var hit))
                resolveHit(w, hit);
        }
    }

    // Steps of the spread draw: an even count, so the centre and both ends are among the values;
    // 2048 steps put them a thousandth of the radius apart, far finer than a pixel.
    internal const int SpreadSteps = 2048;

    // Uniform in the closed range [-radius, +radius]: a whole number from 0 to SpreadSteps, both
    // ends included, mapped onto the range (NextDouble alone never reaches the top end).
    internal float Spread(float radius)
    {
        if (radius == 0f)
            return 0f;
        var k = World.Random.Next(SpreadSteps + 1);
        return (float)((2.0 * k / SpreadSteps - 1.0) * radius);
    }

    private void resolveHit(Weapon w, RaycastHit hit)
    {
        var c = hit.Collider;
        var tag = c.Owner.Tag;
        var z = c.Owner.Root.GetComponent<zombie_controller>();
        var n = c.AttachedRigidbody?.Owner ?? c.Owner;
        if (tag == SceneObject.Untagged)
            surfaceHit(hit, n);
        else if (tag == "zombie")
        {
            var zone = zoneIndex(c.Owner);
            if (zone is < 0 or > 4)
                surfaceHit(hit, n);
            else if (z is not null)
                zoneHit(w, z, zone, hit, n);
        }
        push(w, c.Owner);
    }

    private int zoneIndex(SceneObject hitObject)
    {
        var prefs = World.Prefs;
        for (var i = 0; i < ZoneNames.Length; i++)
            prefs.SetInt(ZoneNames[i], i);
        // A hit-zone collider carries its zone's name; any other collider is looked up by its tag.
        var key = hitObject.GetComponent<HitZone>()?.Zone ?? hitObject.Tag;
        return prefs.GetInt(key);
    }

    private void zoneHit(Weapon w, zombie_controller z, int zone, RaycastHit hit, SceneObject n)
    {
        var d = (int)w.damage;
        var part = zone switch
        {
            0 => z.head,
            2 => z.leftHand,
            3 => z.rightHand,
            _ => null,
        };
        if (zone is 0 or 2 or 3 && !zombie_controller.IsShown(part))
            return;
        var alive = z.health >= 1;
        var coinsBefore = coins;
        z.applyDamage(zone switch
        {
            0 => d * 10,
            1 => d * 2,
            2 or 3 => d / 2,
            _ => d,
        });
        if (alive)
            Owner.GetComponent<CombatFeedback>()?.ReportZombieHit(new ZombieHit(zone == 0, z.health < 1, coins - coinsBefore));
        if (zone is 0 or 2 or 3 && w.type != weaponType.pistol && w.damage >= 20f)
        {
            switch (zone)
            {
                case 0:
                    z.headRush();
                    break;
                case 2:
                    z.leftHandRush();
                    break;
                default:
                    z.rightHandRush();
                    break;
            }
            n.Layer = Layers.Npcs;
        }
        placeEffect(bloodEffect, hit, n);
        // and a drop of blood on the floor under the wound
        Marks()?.AddBlood(hit.Point, 0.35f);
    }

    private void surfaceHit(RaycastHit hit, SceneObject n)
    {
        placeEffect(dirtEffect, hit, n);
        Marks()?.AddHole(hit.Point, hit.Normal);
    }

    private MarkPool? _marks;
    private readonly Dictionary<SceneObject, CopyPool> _effectPools = new(ReferenceEqualityComparer.Instance);

    // The arena's lasting marks, found once (a scene without them leaves none).
    private MarkPool? Marks()
    {
        if (_marks is null || _marks.Owner.IsDestroyed)
            _marks = MarkPool.Of(World);
        return _marks;
    }

    private void placeEffect(SceneObject? template, RaycastHit hit, SceneObject n)
    {
        if (template is null)
            return;
        var copy = PooledCopy(template, hit.Point, n.Rotation);
        copy.Rotation = FromTo(copy.Up, hit.Normal) * copy.Rotation;
    }

    // Flashes and sprays come and go with every shot: their copies are used again, one pool per template.
    private SceneObject PooledCopy(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        if (!_effectPools.TryGetValue(template, out var pool))
            _effectPools[template] = pool = new CopyPool(template);
        return pool.Take(position, rotation, parent);
    }

    private static void push(Weapon w, SceneObject hitObject) =>
        hitObject.GetComponent<Rigidbody>()?.AddRelativeForce(new Vector3(0f, 0f, w.damage * 1000f), ForceMode.Force);

    // The shortest rotation that turns direction a onto direction b.
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        if (b.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        var dot = Vector3.Dot(a, b);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitZ, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
