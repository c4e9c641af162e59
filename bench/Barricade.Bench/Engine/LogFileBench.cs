using Barricade.Engine.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Engine;

/// <summary>
/// One "pressed" line a frame while a finger rests on a button: the cost of a log line that goes
/// to the file (time stamp, lock file, whole-line append, rotation check) against memory only.
/// </summary>
[MemoryDiagnoser]
public class LogFileBench
{
    private string _dir = null!;
    private GameLog _file = null!;
    private GameLog _memory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("barricade-logbench-").FullName;
        _file = new GameLog(filePath: Path.Combine(_dir, "barricade.log"));
        _memory = new GameLog();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _file.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void InMemory()
    {
        _memory.Write("pressed");
        if (_memory.Lines.Count > 50_000)
            _memory.Clear();
    }

    [Benchmark]
    public void ToFile()
    {
        _file.Write("pressed");
        if (_file.Lines.Count > 50_000)
            _file.Clear();
    }
}
