/*
 * Times name and tag look-ups on one headless scene that Setup builds once for each value of
 * Objects. None of the benchmarks adds or removes an object, so the counts hold from one iteration
 * to the next.
 */
using Barricade.Engine.Hosting;
using BenchmarkDotNet.Attributes;

namespace Barricade.Bench.Engine;

/// <summary>Look-ups by name and tag among many objects, as the game does every step.</summary>
[MemoryDiagnoser]
public class LookupBench
{
    private GameHost _host = null!;

    [Params(100, 10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless();
        _host.RegisterScene("s", w =>
        {
            for (var i = 0; i < Objects; i++)
                w.CreateObject("zombie " + i).Tag = "zombie";
            // i % 3 gives log0, log1 and log2 twice each, so the "Log" tag has six objects at
            // either crowd size.
            for (var i = 0; i < 6; i++)
                w.CreateObject("log" + (i % 3)).Tag = "Log";
            w.CreateObject("my_gui");
        });
        _host.LoadScene("s");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public object? FindByName() => _host.Scene.Find("my_gui");

    [Benchmark]
    public int AllWithTagLogs() => _host.Scene.FindAllWithTag("Log").Count;

    [Benchmark]
    public int AllWithTagZombies() => _host.Scene.FindAllWithTag("zombie").Count;

    [Benchmark]
    public object? FindMissing() => _host.Scene.Find("button_close");
}
