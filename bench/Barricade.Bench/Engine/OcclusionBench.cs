using System.Numerics;
using Barricade.Engine.Rendering;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Engine;

/// <summary>
/// Filling the crowd's occlusion image with the solid cores of a few hundred bodies at 1-20 m, as
/// the renderer does for the merged crowd every frame (320 cells across, a 16:9 view).
/// </summary>
public class OcclusionBench
{
    private readonly OcclusionBuffer _buffer = new();
    private ProjectedBox[] _boxes = [];
    private Matrix4x4 _viewProj;

    [Params(400)]
    public int Bodies;

    [GlobalSetup]
    public void Setup()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 1.7f, 0), new Vector3(0, 1.2f, -10), Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9, 0.1f, 100f);
        _viewProj = view * proj;
        _buffer.Begin(_viewProj, 320, 180);
        var random = new Random(7);
        _boxes = new ProjectedBox[Bodies];
        for (var i = 0; i < Bodies; i++)
        {
            var d = 1f + 19f * i / Bodies;
            var world = Matrix4x4.CreateRotationY(random.NextSingle() * MathF.Tau) * Matrix4x4.CreateTranslation((random.NextSingle() - 0.5f) * d, 0, -d);
            _buffer.Project(new Vector3(-0.2f, 0.2f, -0.12f), new Vector3(0.2f, 1.5f, 0.12f), world, out _boxes[i]);
        }
    }

    [Benchmark]
    public void FillImage()
    {
        _buffer.Begin(_viewProj, 320, 180);
        for (var i = 0; i < _boxes.Length; i++)
            _buffer.AddBox(_boxes[i]);
    }
}
