using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Game.Combat;

/// <summary>
/// A hit's spray at the point hit: a soft puff that swells and fades, and droplets or chips that
/// fly out along the surface's normal (the object's up axis), fall and shrink. Removed at the end
/// of its lifetime.
/// </summary>
public sealed class HitSpray : Component
{
    public float Lifetime = 0.7f;

    /// <summary>Metres per second the bits leave at, and their fall in metres per second squared.</summary>
    public float Speed = 2.2f;
    public float Gravity = 6f;

    /// <summary>How much the puff grows over the lifetime.</summary>
    public float Swell = 2.2f;

    private float _age;
    private SceneObject? _puff;
    private Vector3 _puffScale;
    private readonly List<(SceneObject bit, Vector3 velocity, Vector3 scale)> _bits = new();
    private FadingMaterials? _materials;

    protected override void OnStart()
    {
        var r = new EffectRandom(World.Time.FrameCount, Owner.Position);
        var up = Owner.Up;
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.Name == HitEffects.PuffName)
            {
                _puff = child;
                _puffScale = child.LocalScale;
                continue;
            }
            // a cone around the normal, the spread of a splash
            var side = new Vector3(r.Next() - 0.5f, r.Next() - 0.5f, r.Next() - 0.5f);
            var dir = Vector3.Normalize(up + side * 1.4f);
            _bits.Add((child, dir * Speed * (0.5f + r.Next()), child.LocalScale));
        }
        _materials = FadingMaterials.For(Owner);
    }

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        _age += dt;
        if (_age >= Lifetime)
        {
            World.Destroy(Owner);
            return;
        }
        var t = _age / Lifetime;
        for (var i = 0; i < _bits.Count; i++)
        {
            var (bit, v, scale) = _bits[i];
            v.Y -= Gravity * dt;
            bit.Position += v * dt;
            bit.LocalScale = scale * (1f - t);
            _bits[i] = (bit, v, scale);
        }
        if (_puff is not null)
            _puff.LocalScale = _puffScale * (1f + (Swell - 1f) * MathF.Sqrt(t));
        _materials?.Fade(1f - t);
    }
}
