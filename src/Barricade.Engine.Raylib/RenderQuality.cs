namespace Barricade.Engine.Raylib;

/// <summary>What each graphics quality level changes in the renderer.</summary>
public readonly record struct RenderQuality(float ResolutionScale, int PointLights, float DrawDistance, bool EdgeSmoothing, float Specular)
{
    /// <summary>Level 0 low, 1 medium, 2 high (anything else is clamped).</summary>
    public static RenderQuality ForLevel(int level) => Math.Clamp(level, 0, 2) switch
    {
        0 => new RenderQuality(0.6f, 2, 45f, false, 0f),
        1 => new RenderQuality(1f, 4, 80f, false, 0.25f),
        _ => new RenderQuality(1f, Shaders.MaxPointLights, 150f, true, 0.35f),
    };
}
