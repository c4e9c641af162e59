using System.Diagnostics;
using System.Globalization;

namespace Barricade.Engine.Raylib;

/// <summary>
/// Wall-clock time the window spends in each part of drawing, summed over frames since the last
/// <see cref="Reset"/>, so a benchmark can tell the renderer's share of a frame from the game's.
/// With a drawing thread its phases run beside the game's thread, which spends only the scene's
/// walk and the wait for the frame before.
/// </summary>
public sealed class RenderTimes
{
    private readonly long[] _ticks = new long[PhaseCount];

    private const int PhaseCount = (int)RenderPhase.Wait + 1;

    /// <summary>Frames counted since the last reset.</summary>
    public int Frames { get; private set; }

    /// <summary>True when the GL calls run on a drawing thread of their own.</summary>
    public bool Threaded { get; set; }

    /// <summary>Adds to a phase; safe from the game's thread and the drawing thread at once.</summary>
    public void Add(RenderPhase phase, long ticks) => Interlocked.Add(ref _ticks[(int)phase], ticks);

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

    /// <summary>Mean milliseconds per frame the game's thread spent on drawing (all of it without a drawing thread).</summary>
    public double CallerMilliseconds() => Threaded
        ? Milliseconds(RenderPhase.Collect) + Milliseconds(RenderPhase.Wait)
        : TotalMilliseconds();

    /// <summary>
    /// One line: "render 41.2 ms (collect 2.1, batch 1.0, draw 30.0, post 3.1, swap 5.0)", or with
    /// a drawing thread "render 4.1 ms (collect 2.1, waiting 2.0), on the drawing thread 9.0 ms
    /// (batch 1.0, draw 6.0, post 1.0, swap 1.0)".
    /// </summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        var collect = Milliseconds(RenderPhase.Collect);
        var batch = Milliseconds(RenderPhase.Batch);
        var draw = Milliseconds(RenderPhase.Draw);
        var post = Milliseconds(RenderPhase.Post);
        var swap = Milliseconds(RenderPhase.Swap);
        return Threaded
            ? string.Create(c, $"render {CallerMilliseconds():0.0} ms (collect {collect:0.0}, waiting {Milliseconds(RenderPhase.Wait):0.0}), on the drawing thread {batch + draw + post + swap:0.0} ms (batch {batch:0.0}, draw {draw:0.0}, post {post:0.0}, swap {swap:0.0})")
            : string.Create(c, $"render {TotalMilliseconds():0.0} ms (collect {collect:0.0}, batch {batch:0.0}, draw {draw:0.0}, post {post:0.0}, swap {swap:0.0})");
    }
}
