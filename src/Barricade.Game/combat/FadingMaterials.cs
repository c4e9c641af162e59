using System.Runtime.CompilerServices;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Combat;

/// <summary>
/// The materials of an effect's renderers, copied once per template material (renderers that
/// shared one share the copy), so the effect can fade its own look without touching the template.
/// </summary>
public sealed class FadingMaterials
{
    // A pooled effect is the same object in every life: its copies are kept for it.
    private static readonly ConditionalWeakTable<SceneObject, FadingMaterials> Kept = new();

    private readonly List<Material> _originals = new();
    private readonly List<(Material material, float alpha)> _copies = new();

    public FadingMaterials(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Take(owner);
    }

    /// <summary>
    /// The copies for the owner's renderers: those it had in an earlier life (a pooled effect),
    /// set back to their template materials' colours, where the template material is the same;
    /// new copies otherwise. Every shot makes an effect.
    /// </summary>
    public static FadingMaterials For(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Kept.TryGetValue(owner, out var kept))
        {
            for (var i = 0; i < kept._copies.Count; i++)
            {
                var (copy, _) = kept._copies[i];
                copy.Color = kept._originals[i].Color;
                kept._copies[i] = (copy, copy.Color.A);
            }
            kept.Take(owner);
            return kept;
        }
        var made = new FadingMaterials(owner);
        Kept.AddOrUpdate(owner, made);
        return made;
    }

    // Walks by place: an effect is made every shot.
    private void Take(SceneObject o)
    {
        var components = o.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is not MeshRenderer { Material: { } shared } r)
                continue;
            var i = _originals.IndexOf(shared);
            // Already its copy (taken again while the renderer still shows it).
            for (var c = 0; i < 0 && c < _copies.Count; c++)
            {
                if (_copies[c].material == shared)
                    i = c;
            }
            if (i < 0)
            {
                _originals.Add(shared);
                var copy = shared.Clone();
                _copies.Add((copy, copy.Color.A));
                i = _copies.Count - 1;
            }
            r.Material = _copies[i].material;
        }
        var children = o.Children;
        for (var k = 0; k < children.Count; k++)
            Take(children[k]);
    }

    /// <summary>Sets every copy's opacity to its template's times <paramref name="left"/>.</summary>
    public void Fade(float left)
    {
        foreach (var (m, alpha) in _copies)
            m.Color = m.Color.WithAlpha(alpha * left);
    }
}
