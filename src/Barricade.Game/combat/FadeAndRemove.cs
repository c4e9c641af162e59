using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Combat;

/// <summary>
/// A short-lived effect (muzzle flash, blood, dirt): its materials fade out over its lifetime in
/// game time and the object is removed at the end, so shots never pile up effects.
/// </summary>
public sealed class FadeAndRemove : Component
{
    /// <summary>Seconds of game time from creation to removal.</summary>
    public float Lifetime = 0.5f;

    private float _age;
    private readonly List<(Material material, float alpha)> _materials = new();

    protected override void OnStart()
    {
        Owner.ForEachInTree(o =>
        {
            foreach (var r in o.GetComponents<MeshRenderer>())
            {
                var m = r.OwnMaterial();
                m.Transparent = true;
                _materials.Add((m, m.Color.A));
            }
        });
    }

    protected override void OnFrame()
    {
        _age += World.Time.DeltaTime;
        if (_age >= Lifetime)
        {
            World.Destroy(Owner);
            return;
        }
        var left = Lifetime > 0f ? 1f - _age / Lifetime : 0f;
        foreach (var (m, alpha) in _materials)
            m.Color = m.Color.WithAlpha(alpha * left);
    }
}
