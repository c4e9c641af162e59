using System.Numerics;
using Barricade.Engine.Scene;

namespace Barricade.Bench.Crowd;

/// <summary>Walks the player round a circle in the arena's middle, so the crowd keeps turning.</summary>
public sealed class CrowdPlayer : Component
{
    private float _angle;

    protected override void OnFixedStep()
    {
        _angle += 0.02f;
        Owner.Position = new Vector3(MathF.Cos(_angle) * 4f, 0f, MathF.Sin(_angle) * 4f);
    }
}
