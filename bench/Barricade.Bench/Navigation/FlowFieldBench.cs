using Barricade.Bench.Physics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Navigation;

/// <summary>
/// One flow field built over the bench arena (160 × 160 cells, barricaded room) for the player's
/// cell: what a frame pays each time the player steps into another cell.
/// </summary>
[MemoryDiagnoser]
public class FlowFieldBench
{
    private GameHost _host = null!;
    private NavGrid _grid = null!;
    private FlowField _field = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = BenchScenes.Load(BenchScenes.Arena);
        _host.RunFrames(2);
        _grid = _host.World.Navigation().Grid!;
        _field = new FlowField(_grid.CellCount);
    }

    [Benchmark]
    public void Build() => _field.Build(_grid, _grid.CellAt(BenchScenes.PlayerAt(_frame++ * 10)));

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
