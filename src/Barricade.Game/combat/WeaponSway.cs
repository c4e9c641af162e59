using System.Numerics;
using Barricade.Engine.Scene;
using Barricade.Platform.FirstPerson;

namespace Barricade.Game.Combat;

/// <summary>
/// Moves the held weapon about its rest place: it lags behind the look (sway), bobs while the
/// player walks (unless the prefs int "opt_view_bob" is 0) and kicks back on every shot. The
/// model and the weapon's place (with the muzzle under it) move together, so the flash stays at
/// the barrel. Only the drawn weapon moves; the shot's ray still comes from the camera.
/// </summary>
public sealed class WeaponSway : Component
{
    /// <summary>Prefs int: 1 (or absent) bobs the held weapon while walking, 0 keeps it still.</summary>
    public const string ViewBobKey = "opt_view_bob";

    private weapon_controller? _controller;
    private FirstPersonController? _walker;
    private readonly Dictionary<SceneObject, (Vector3 position, Quaternion rotation)> _rest = new();
    private Weapon? _lastWeapon;
    private int _lastClip;
    private float _lastYaw, _lastPitch;
    private Vector2 _sway;
    private float _bobPhase, _bobWeight, _kick;

    /// <summary>The offset applied this frame (position in the camera's space, metres).</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>Whether the prefs leave the walking bob on.</summary>
    public static bool BobOn(Barricade.Engine.Storage.IPrefs prefs) => Barricade.Game.Hud.HudLayerSwitches.IsOn(prefs, ViewBobKey);

    protected override void OnStart()
    {
        _controller = Owner.GetComponent<weapon_controller>();
        _walker = Owner.GetComponent<FirstPersonController>();
        if (_controller?.weapons is { } weapons)
        {
            foreach (var w in weapons)
            {
                if (w.position is { } p)
                    _rest[p] = (p.LocalPosition, p.LocalRotation);
            }
        }
        if (_walker is not null)
            (_lastYaw, _lastPitch) = (_walker.Look.Yaw, _walker.Look.Pitch);
    }

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        if (_controller?.currentWeapon is not { position: { } place } weapon || dt <= 0f)
            return;
        if (!_rest.TryGetValue(place, out var rest))
            return;

        // a shot spends one cartridge and restarts the fire interval in the same frame
        if (weapon == _lastWeapon && weapon.clipSize == _lastClip - 1 && weapon._fireRate < 0.15f)
            _kick = MathF.Min(_kick + 0.6f + weapon.backKick * 0.25f, 1.5f);
        _lastWeapon = weapon;
        _lastClip = weapon.clipSize;
        _kick *= MathF.Exp(-dt * 14f);

        if (_walker is not null)
        {
            var yaw = _walker.Look.Yaw - _lastYaw;
            var pitch = _walker.Look.Pitch - _lastPitch;
            (_lastYaw, _lastPitch) = (_walker.Look.Yaw, _walker.Look.Pitch);
            // the weapon trails the turn a little, then springs back
            _sway += new Vector2(-yaw, pitch) * 0.0015f;
            _sway = Vector2.Clamp(_sway, new Vector2(-0.04f), new Vector2(0.04f));
            var speed = new Vector2(_walker.Velocity.X, _walker.Velocity.Z).Length();
            var walking = _walker.Grounded && speed > 0.5f && BobOn(World.Prefs);
            _bobWeight += ((walking ? 1f : 0f) - _bobWeight) * MathF.Min(1f, dt * 8f);
            if (walking)
                _bobPhase += dt * speed * 1.9f;
        }
        _sway *= MathF.Exp(-dt * 9f);

        var bob = new Vector3(MathF.Sin(_bobPhase) * 0.012f, -MathF.Abs(MathF.Cos(_bobPhase)) * 0.014f, 0f) * _bobWeight;
        Offset = new Vector3(_sway.X, _sway.Y, 0f) + bob + new Vector3(0f, 0.004f * _kick, -0.035f * _kick);
        var turn = Quaternion.CreateFromYawPitchRoll(_sway.X * 2f, -_kick * 0.06f + _sway.Y * 1.5f, _sway.X * 1.5f + bob.X * 1.5f);
        var position = rest.position + Offset;
        var rotation = rest.rotation * turn;
        place.LocalPosition = position;
        place.LocalRotation = rotation;
        if (_controller.currentModel is { IsDestroyed: false } model)
        {
            model.LocalPosition = position;
            model.LocalRotation = rotation;
        }
    }
}
