using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Combat;

/// <summary>
/// A muzzle flash: a soft additive star at the muzzle with a warm point light, turned and sized a
/// little differently every shot, bright at once and gone within a few frames.
/// </summary>
public sealed class MuzzleFlash : Component
{
    /// <summary>Seconds of game time from the shot to removal.</summary>
    public float Lifetime = 0.06f;

    /// <summary>The light's intensity at the shot; it falls to 0 over the lifetime.</summary>
    public float LightIntensity = 4f;

    private float _age;
    private Light? _light;
    private FadingMaterials? _materials;

    protected override void OnStart()
    {
        // each flash is turned about the barrel and sized anew, so held fire flickers
        var r = new EffectRandom(World.Time.FrameCount, Owner.Position);
        Owner.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, r.Next() * MathF.PI * 2);
        Owner.LocalScale *= 0.85f + 0.3f * r.Next();
        _light = Owner.GetComponentInChildren<Light>();
        _materials = FadingMaterials.For(Owner);
        Fade(1f);
    }

    protected override void OnFrame()
    {
        _age += World.Time.DeltaTime;
        if (_age >= Lifetime)
        {
            World.Destroy(Owner);
            return;
        }
        Fade(1f - _age / Lifetime);
    }

    private void Fade(float left)
    {
        if (_light is not null)
            _light.Intensity = LightIntensity * left;
        _materials?.Fade(left);
    }
}
