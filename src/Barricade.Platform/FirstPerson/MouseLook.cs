using System.Numerics;

namespace Barricade.Platform.FirstPerson;

/// <summary>
/// The look of the first-person controller: turns the body about Y and the camera about X from
/// the look axes, clamps the pitch and optionally smooths it. <see cref="kick"/> is the weapon
/// recoil in degrees, consumed a little every 1/60 s of frame time.
/// </summary>
public sealed class MouseLook
{
    /// <summary>The recoil is spent in ticks of this many seconds, whatever the frame rate.</summary>
    public const double RecoilTick = 1.0 / 60.0;

    /// <summary>Degrees of recoil spent per tick.</summary>
    public const float RecoilDecay = 0.2f;

    // Frame time not yet spent on recoil ticks, carried to the next frame.
    private double _recoilClock;

    /// <summary>Degrees of yaw per unit of the "THorizontal" axis.</summary>
    public float XSensitivity { get; set; } = 2f;

    /// <summary>Degrees of pitch per unit of the "TVertical" axis.</summary>
    public float YSensitivity { get; set; } = 2f;

    public bool ClampVerticalRotation { get; set; } = true;

    /// <summary>Lowest pitch in degrees (looking down is negative).</summary>
    public float MinimumPitch { get; set; } = -85f;

    public float MaximumPitch { get; set; } = 85f;

    public bool Smooth { get; set; }

    /// <summary>How fast the view catches up with its target when smoothing (per second).</summary>
    public float SmoothTime { get; set; } = 12f;

    /// <summary>Upward view kick in degrees added by shots; the look spends it tick by tick.</summary>
    public float kick;

    /// <summary>The yaw the body turns to, in degrees (0 faces +Z, positive turns right).</summary>
    public float TargetYaw { get; set; }

    /// <summary>The pitch the camera turns to, in degrees (positive looks up).</summary>
    public float TargetPitch { get; set; }

    public float Yaw { get; private set; }

    public float Pitch { get; private set; }

    /// <summary>Starts looking the given way at once, without smoothing.</summary>
    public void Reset(float yaw, float pitch)
    {
        TargetYaw = Yaw = yaw;
        TargetPitch = Pitch = pitch;
    }

    /// <summary>
    /// Applies one frame of look input. For each whole 1/60 s of frame time (the rest carried to
    /// the next frame) the recoil loses 0.2, or is zeroed once spent, and turns the target pitch up
    /// by what is left; then the input turns the view, and the view is clamped and smoothed. At 60
    /// frames a second that is one tick a frame, and a shot climbs the same at any frame rate.
    /// </summary>
    public void Apply(float yawInput, float pitchInput, float deltaTime)
    {
        var climb = SpendRecoil(deltaTime);
        TargetYaw += yawInput * XSensitivity;
        TargetPitch += pitchInput * YSensitivity + climb;
        if (ClampVerticalRotation)
            TargetPitch = Math.Clamp(TargetPitch, MinimumPitch, MaximumPitch);
        if (Smooth)
        {
            var t = Math.Clamp(SmoothTime * deltaTime, 0f, 1f);
            Yaw += (TargetYaw - Yaw) * t;
            Pitch += (TargetPitch - Pitch) * t;
        }
        else
        {
            Yaw = TargetYaw;
            Pitch = TargetPitch;
        }
    }

    private float SpendRecoil(float deltaTime)
    {
        if (deltaTime > 0f)
            _recoilClock += deltaTime;
        var climb = 0f;
        while (_recoilClock >= RecoilTick)
        {
            _recoilClock -= RecoilTick;
            if (kick > 0)
                kick -= RecoilDecay;
            else
                kick = 0;
            climb += kick;
            // Once spent, further ticks change nothing: a long frame need not count them out.
            if (kick == 0)
            {
                _recoilClock %= RecoilTick;
                break;
            }
        }
        return climb;
    }

    /// <summary>The body's rotation about Y.</summary>
    public Quaternion BodyRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathF.PI / 180f);

    /// <summary>The camera's rotation about X relative to the body (positive pitch looks up).</summary>
    public Quaternion CameraRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Pitch * MathF.PI / 180f);
}
