/*
 * Times a 0.02 s physics step over a square grid of capsules. Setup builds the world once per
 * parameter set and settles it with ten steps. Step then advances that same world, so state
 * carries over between calls.
 */
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Physics;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Physics;

/// <summary>One physics step with resting dynamic capsules on a floor.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private GameHost _host = null!;
    private PhysicsWorld _physics = null!;

    [Params(100, 1000, 5000)]
    public int Bodies { get; set; }

    [Params(true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchScenes.Load(w =>
        {
            BenchScenes.Floor(w);
            var side = (int)MathF.Ceiling(MathF.Sqrt(Bodies));
            for (var i = 0; i < Bodies; i++)
            {
                var o = w.CreateObject("capsule");
                // 5000 bodies give a side of 71, so offsets run from -35 to 35 and the grid
                // reaches ±38.5, inside the floor's ±40.
                o.Position = new Vector3((i % side - side / 2) * 1.1f, 0.95f, (i / side - side / 2) * 1.1f);
                var c = o.AddComponent<CapsuleCollider>();
                (c.Radius, c.Height) = (0.35f, 1.8f);
                o.AddComponent<Rigidbody>().Mass = 70f;
            }
        });
        _physics = _host.World.Physics();
        _physics.MultiThreaded = MultiThreaded;
        // The world may not fall asleep, so every step does the full work.
        for (var i = 0; i < 10; i++)
            _physics.Step(0.02f);
    }

    [Benchmark]
    public void Step()
    {
        // The floor has no Rigidbody, so the null check skips it; this waking loop counts in the
        // measured time.
        foreach (var rb in _host.World.Roots)
            rb.GetComponent<Rigidbody>()?.WakeUp();
        _physics.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
