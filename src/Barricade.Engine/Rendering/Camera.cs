using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. The main camera is the one on
/// an object tagged "MainCamera"; others draw on top in order of <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the object whose camera draws the main image.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [field: Copied]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clip plane in metres; nearer points are not drawn.</summary>
    [field: Copied]
    public float NearClip { get; set; } = 0.05f;

    /// <summary>Distance of the far clip plane in metres; the renderer also stops at the quality level's draw distance.</summary>
    [field: Copied]
    public float FarClip { get; set; } = 300f;

    /// <summary>Cameras draw from low depth to high; higher ones draw on top.</summary>
    [field: Copied]
    public int Depth { get; set; }

    /// <summary>Layers this camera draws.</summary>
    [field: Copied]
    public int CullingMask { get; set; } = Layers.AllMask;

    /// <summary>Clears only depth (draws over the cameras before it) when false.</summary>
    [field: Copied]
    public bool ClearColor { get; set; } = true;

    /// <summary>The colour the main image is cleared to where nothing is drawn.</summary>
    [field: Copied]
    public Gui.Color Background { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>The tilt-shift style blur image effect (the sniper zoom switches it).</summary>
    [field: Copied]
    public bool BlurEffect { get; set; }

    /// <summary>
    /// The world ray through a screen point given with origin bottom-left (pointer coordinates).
    /// </summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        var ndcX = 2f * screenPoint.X / screenWidth - 1f;
        var ndcY = 2f * screenPoint.Y / screenHeight - 1f;
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = screenWidth / (float)screenHeight;
        // The game's frame: +X right, +Y up, +Z forward (the renderer mirrors it into GL's).
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Owner.Rotation));
        return (Owner.Position, dir);
    }
}
