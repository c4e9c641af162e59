using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Engine.Raylib;

/// <summary>A camera as it stood when the scene was walked, read once for every use in the frame.</summary>
internal readonly record struct CameraView(
    Camera Camera, Vector3 Position, Quaternion Rotation, float FieldOfView, float NearClip, float FarClip,
    int Depth, int CullingMask, bool Blur, Engine.Gui.Color Background)
{
    public static CameraView Of(Camera c) =>
        new(c, c.Owner.Position, c.Owner.Rotation, c.FieldOfView, c.NearClip, c.FarClip, c.Depth, c.CullingMask, c.BlurEffect, c.Background);

    public bool IsMain => Camera.Owner.Tag == Camera.MainCameraTag;
}
