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

    /// <summary>
    /// The squared distance a thing is taken to be at when its detail level and picture are chosen:
    /// a smaller scene image shows it smaller, so the stand-ins and pictures come in by the same
    /// factor and a thing changes at the same size in pixels (a zombie's picture from 6 m at 60 %).
    /// </summary>
    public float DetailDistanceSquared(float distanceSquared) => distanceSquared / (ResolutionScale * ResolutionScale);
}
