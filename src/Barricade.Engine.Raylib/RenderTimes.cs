using System.Diagnostics;
using System.Globalization;

namespace Barricade.Engine.Raylib;

/// <summary>
/// Wall-clock time the window spends in each part of drawing, summed over frames since the last
/// <see cref="Reset"/>, so a benchmark can tell the renderer's share of a frame from the game's.
/// </summary>
public sealed class RenderTimes
{
    private readonly long[] _ticks = new long[PhaseCount];

    private const int PhaseCount = (int)RenderPhase.Swap + 1;

    /// <summary>Frames counted since the last reset.</summary>
    public int Frames { get; private set; }

    public void Add(RenderPhase phase, long ticks) => _ticks[(int)phase] += ticks;

    public void EndFrame() => Frames++;

    public void Reset()
    {
        Array.Clear(_ticks);
        Frames = 0;
    }

    /// <summary>Mean milliseconds per frame spent in the phase.</summary>
    public double Milliseconds(RenderPhase phase) => Frames == 0 ? 0 : _ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>Mean milliseconds per frame of all phases together.</summary>
    public double TotalMilliseconds()
    {
        var sum = 0.0;
        for (var i = 0; i < PhaseCount; i++)
            sum += Milliseconds((RenderPhase)i);
        return sum;
    }

    /// <summary>One line: "render 41.2 ms (collect 2.1, batch 1.0, draw 30.0, post 3.1, swap 5.0)".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"render {TotalMilliseconds():0.0} ms (collect {Milliseconds(RenderPhase.Collect):0.0}, batch {Milliseconds(RenderPhase.Batch):0.0}, draw {Milliseconds(RenderPhase.Draw):0.0}, post {Milliseconds(RenderPhase.Post):0.0}, swap {Milliseconds(RenderPhase.Swap):0.0})");
}
