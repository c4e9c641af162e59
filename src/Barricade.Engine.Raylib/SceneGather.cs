using System.Numerics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Raylib;

/// <summary>What one walk over some of the scene's roots found: renderers, cameras, lights and far crowd pictures.</summary>
internal sealed class SceneGather
{
    private static readonly Material DefaultMaterial = new("default");

    public readonly List<RenderItem> Items = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<PointLight> Points = new();
    public readonly List<ImpostorDrawer.Item> Impostors = new();
    public Light? Sun;

    /// <summary>The main camera's eye: objects with a picture further off than its distance are drawn as that picture (null: none are).</summary>
    public Vector3? Eye;

    /// <summary>The quality level in force, whose scene image size brings the pictures nearer.</summary>
    public RenderQuality Quality = RenderQuality.ForLevel(2);

    public void Clear()
    {
        Impostors.Clear();
        Items.Clear();
        Cameras.Clear();
        Points.Clear();
        Sun = null;
    }

    public void Visit(SceneObject o) => Visit(o, true);

    // drawn: false below an object whose picture stands in for it (cameras and lights still count)
    private void Visit(SceneObject o, bool drawn)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
            return;
        var comps = o.Components;
        if (drawn && Eye is { } eye)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Impostor { Enabled: true, Sheet: { } sheet } imp
                    && Quality.DetailDistanceSquared(Vector3.DistanceSquared(o.Position, eye)) > imp.Distance * imp.Distance
                    && imp.CurrentPose() is >= 0 and var pose)
                {
                    Impostors.Add(new ImpostorDrawer.Item(sheet, o.LocalToWorld, pose, o.Layer, imp.Tints));
                    drawn = false;
                    break;
                }
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer { Enabled: true, Mesh: { } mesh } r when drawn:
                    var m = o.LocalToWorld;
                    var localCenter = (mesh.BoundsMin + mesh.BoundsMax) / 2;
                    var center = Vector3.Transform(localCenter, m);
                    var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
                    var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2 * scale;
                    Items.Add(new RenderItem(mesh, r.Material ?? DefaultMaterial, m, o.Layer, center, radius));
                    break;
                case Camera { Enabled: true } c:
                    Cameras.Add(c);
                    break;
                case Light { Enabled: true } l:
                    if (l.Kind == LightKind.Directional)
                        Sun ??= l;
                    else
                        Points.Add(new PointLight(o.Position, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity, l.Range));
                    break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], drawn);
    }
}
