using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Game.Combat;

/// <summary>
/// The materials of an effect's renderers, copied once per template material (renderers that
/// shared one share the copy), so the effect can fade its own look without touching the template.
/// </summary>
public sealed class FadingMaterials
{
    private readonly List<Material> _originals = new();
    private readonly List<(Material material, float alpha)> _copies = new();

    public FadingMaterials(SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Take(owner);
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
