using System.Diagnostics;
using System.Globalization;
using Barricade.Engine.Hosting;
using Barricade.Engine.Raylib;

namespace Barricade;

/// <summary>
/// The window benchmarks' measurement (--bench-zombies, --bench-crowd, --bench-fight): frames
/// after the first thirty (which upload meshes and textures) are timed, and one line reports
/// the frame rate, the draw counts and where the frame's time went.
/// </summary>
internal sealed class BenchMeter(GameHost host, RaylibBackend backend)
{
    private const int WarmUpFrames = 30;

    private double _start;
    private int _frames;
    private double _frameMs;
    private double _stepsMs;
    private double _callsMs;
    private double _animationMs;
    private long _stepsStart;
    private TimeSpan _cpuStart;
    private double _glStart;

    /// <summary>Counts frame <paramref name="frame"/> (1 up) once it has run.</summary>
    public void AfterFrame(int frame)
    {
        if (frame == WarmUpFrames)
        {
            _start = backend.RealTime;
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            _glStart = GlThreadTime.Milliseconds();
            _stepsStart = host.World.Time.StepCount;
            backend.RenderTimes.Reset();
        }
        else if (frame > WarmUpFrames)
        {
            _frames++;
            var times = host.LastFrameTimes;
            _frameMs += times.Total;
            _stepsMs += times.Steps;
            _callsMs += times.FrameCalls;
            _animationMs += times.Animation;
        }
    }

    /// <summary>Writes the report line to the log, if any frame was measured.</summary>
    public void Report(LaunchOptions options)
    {
        if (_frames == 0)
            return;
        var seconds = backend.RealTime - _start;
        var fps = _frames / seconds;
        var render = backend.RenderTimes;
        // Processor time of all threads (the software GL's too): the work, apart from how loaded the machine is.
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / _frames;
        var gl = (GlThreadTime.Milliseconds() - _glStart) / _frames;
        // The game's share is the frame less the drawing on its thread (input, physics, navigation, animation, GUI pass).
        var game = _frameMs / _frames - render.CallerMilliseconds();
        var steps = (double)(host.World.Time.StepCount - _stepsStart) / _frames;
        host.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"bench: {(options.BenchFight > 0 ? $"{options.BenchFight} fighting" : options.BenchCrowd > 0 ? $"{options.BenchCrowd} walking" : options.BenchZombies)} zombies, {fps:0.0} fps ({1000 / fps:0.00} ms per frame), {backend.DrawCalls} draw calls, {backend.InstancesDrawn} meshes drawn ({backend.HiddenCopies} hidden), {backend.ImpostorsDrawn} pictures ({backend.ImpostorsHidden} hidden), {backend.VerticesDrawn / 1000.0:0}k vertices, {cpu:0} ms processor time per frame{(gl > 0 ? $" ({gl:0} of it the GL's threads)" : "")}; game {game:0.0} ms (steps {_stepsMs / _frames:0.0} for {steps:0.00} a frame, calls {_callsMs / _frames:0.0}, animation {_animationMs / _frames:0.0}), {render}"));
    }
}
