using System.Diagnostics;
using Barricade.Engine.Hosting;

namespace Barricade.Bench.Crowd;

/// <summary>
/// Runs measured frames of a host: each frame's wall time, the sum of its parts as the host timed
/// them (steps, frame calls with navigation, animation, the rest), and the garbage and
/// collections since the recorder was made.
/// </summary>
public sealed class FrameRecorder
{
    private readonly Stopwatch _sw = new();
    private readonly long _allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
    private readonly int[] _collectionsBefore = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    private int _recorded;

    public FrameRecorder(int frames)
    {
        Times = new double[frames];
        FrameParts = new FrameTimes[frames];
        FrameCollections = new int[frames];
    }

    /// <summary>Wall milliseconds of each recorded frame, in order.</summary>
    public double[] Times { get; }

    /// <summary>Each recorded frame's parts as the host timed them, in order.</summary>
    public FrameTimes[] FrameParts { get; }

    /// <summary>Collections (any generation) that ran during each recorded frame, in order.</summary>
    public int[] FrameCollections { get; }

    /// <summary>Summed milliseconds: steps, frame calls and navigation, animation, the rest.</summary>
    public double[] Parts { get; } = new double[4];

    public void RunFrame(GameHost host)
    {
        var collections = GC.CollectionCount(0);
        _sw.Restart();
        host.RunFrame();
        Times[_recorded] = _sw.Elapsed.TotalMilliseconds;
        var t = host.LastFrameTimes;
        FrameParts[_recorded] = t;
        FrameCollections[_recorded++] = GC.CollectionCount(0) - collections;
        Parts[0] += t.Steps;
        Parts[1] += t.FrameCalls;
        Parts[2] += t.Animation;
        Parts[3] += t.Rest;
    }

    public long Allocated => GC.GetTotalAllocatedBytes(precise: true) - _allocatedBefore;

    /// <summary>Collections of a generation since the recorder was made.</summary>
    public int Collections(int generation) => GC.CollectionCount(generation) - _collectionsBefore[generation];
}
