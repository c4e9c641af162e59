using Barricade.Engine.Scene;

namespace Barricade.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh to draw; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material; copies of a template share it until <see cref="OwnMaterial"/> is asked for.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether the mesh should cast shadows; effects turn it off. The window's renderer draws no shadows today.</summary>
    public bool CastShadows { get; set; } = true;

    private bool _ownsMaterial;

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material OwnMaterial()
    {
        if (!_ownsMaterial)
        {
            Material = (Material ?? Rendering.Material.Default).Clone();
            _ownsMaterial = true;
        }
        return Material!;
    }

    /// <inheritdoc />
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (MeshRenderer)source;
        Mesh = s.Mesh;
        Material = s.Material;
        CastShadows = s.CastShadows;
        _ownsMaterial = false;
    }
}
