using System.Numerics;

namespace Barricade.Engine.Raylib;

/// <summary>
/// What one walk of the scene took for drawing a frame: renderers with their world matrices,
/// cameras as they stood, point lights, the sun and the far crowd's pictures, and the scene
/// image's size. Drawing reads only this, so the game may go on changing the world while the
/// frame is drawn; the window keeps two, one filled while the other is drawn.
/// </summary>
internal sealed class CollectedScene
{
    public readonly List<RenderItem> Items = new(4096);

    /// <summary>Cameras in order of depth.</summary>
    public readonly List<CameraView> Views = new();

    /// <summary>The camera drawn into the scene image ("MainCamera", else the first).</summary>
    public CameraView? Main;

    public readonly List<PointLight> Points = new();
    public readonly List<ImpostorDrawer.Item> Impostors = new();

    /// <summary>The directional light's direction and colour (a soft default one when the scene has none).</summary>
    public Vector3 SunDirection;
    public Vector3 SunColor;

    public int ImageWidth;
    public int ImageHeight;
}
