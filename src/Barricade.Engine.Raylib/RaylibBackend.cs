using System.Collections.Concurrent;
using System.Diagnostics;
using Barricade.Engine.Audio;
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Input;
using Barricade.Engine.Raylib.Gui;
using Barricade.Engine.Scene;
using Barricade.Engine.Services;
using Barricade.Engine.Threading;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, samples input, draws the scene and the GUI draw list, plays
/// sound, follows the fullscreen and quality settings and can save the last frame as a PNG.
/// Everything above this interface is shared with the headless backend. Where the GL context can
/// move (GLX), its calls run on a drawing thread: <see cref="Present"/> works out the frame from
/// the world on the game's thread and hands the GL work over, and the game runs its next update
/// while the frame is drawn; the next Present waits for it first.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private readonly WindowOptions _options;
    private readonly GameLog _startLog = new();
    private GameLog? _log;
    private readonly RaylibInput _input = new();
    private readonly RaylibAudio _audio;
    private readonly GpuResources _gpu;
    private readonly SceneRenderer _scene;
    private readonly GuiRenderer _gui;
    private readonly IUrlLauncher _launcher;
    private bool _fullscreen;
    private bool _vsync;
    private (int, int) _windowSize;
    private int _quality = -1;
    private string? _screenshotPath;
    private bool _disposed;
    private bool _swapPending;

    // The drawing thread and the context it draws with (null: the GL calls run on the game's
    // thread). The context stays on the drawing thread and comes back for window changes only.
    private readonly HandoffThread? _drawing;
    private readonly GlContext? _context;
    private bool _contextOnDrawing;
    private readonly Action _drawFrame;
    private readonly Action _releaseContext;
    // What a frame's drawing reads, taken from the world before it is handed over: two, one
    // filled while the drawing thread draws the other.
    private readonly TakenFrame[] _taken = [new(), new()];
    private int _nextTaken;
    private TakenFrame _drawn;
    // Input events were taken during the last Present; the next frame's sampling reads them.
    private bool _polled;
    // Lines the drawing thread has to say, written to the log on the game's thread.
    private readonly ConcurrentQueue<string> _drawingLines = new();

    // Under a software GL the frame is swapped when the next starts, and the scene drawn one
    // frame ahead of the screen (see Present).
    private readonly bool _softwareGl;
    private readonly bool _sceneAhead;
    private int _windowedWidth;
    private int _windowedHeight;

    public RaylibBackend(WindowOptions options, IUrlLauncher launcher)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        _launcher = launcher;
        // Without a display raylib fails deep inside window creation; say so plainly instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowException("the window could not be opened: no display (set DISPLAY, or run under xvfb-run)");
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // No multisampling: the scene is drawn off screen and smoothed by the post-process at high quality.
        var flags = (Rl.ConfigFlags)0;
        if (options.VSync)
            flags |= Rl.ConfigFlags.VSyncHint;
        if (options.Resizable)
            flags |= Rl.ConfigFlags.ResizableWindow;
        Rl.Raylib.SetConfigFlags(flags);
        Rl.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.Raylib.IsWindowReady())
            throw new WindowException("the window could not be opened: no display, or no OpenGL 3.3 (set DISPLAY or run under xvfb-run)");
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        _windowedWidth = options.Width;
        _windowedHeight = options.Height;
        _vsync = options.VSync;
        _windowSize = (options.Width, options.Height);
        _audio = new RaylibAudio(_startLog);
        _gpu = new GpuResources();
        var renderer = GlNative.RendererName();
        _softwareGl = GlNative.IsSoftware(renderer);
        _scene = new SceneRenderer(_gpu, wideSmoothing: !_softwareGl);
        _gui = new GuiRenderer(_gpu, _startLog);
        _sceneAhead = options.SceneAhead ?? _softwareGl;
        if (_sceneAhead)
            _startLog.Write($"window: {renderer}: the scene is drawn a frame ahead of the screen, so the game's update runs while its pixels are filled");
        if (_softwareGl)
            _startLog.Write($"window: {renderer}: edges are smoothed with FXAA's narrow reads only");
        if (options.Fullscreen)
            SetFullscreen(true);
        _drawn = _taken[0];
        _drawFrame = DrawFrame;
        _releaseContext = ReleaseContext;
        // the context moves to the drawing thread once the GL resources are made
        (_drawing, _context) = StartDrawingThread(options.DrawingThread);
        _contextOnDrawing = _drawing is not null;
        _scene.Times.Threaded = _drawing is not null;
    }

    // Moves the GL context to a drawing thread of its own; where there is no GLX, or it refuses
    // the move, the GL calls stay on this thread.
    private (HandoffThread?, GlContext?) StartDrawingThread(bool? wanted)
    {
        if (wanted == false || GlContext.OfCurrentThread() is not { } context)
            return (null, null);
        context.Release();
        var thread = new HandoffThread("Barricade drawing");
        try
        {
            thread.Run(context.MakeCurrent);
            thread.Wait();
        }
        catch (WindowException e)
        {
            thread.Dispose();
            context.MakeCurrent();
            _startLog.Write($"window: {e.Message}; the GL calls run on the game's thread");
            return (null, null);
        }
        _startLog.Write("window: the GL calls run on a drawing thread, beside the game's next update");
        return (thread, context);
    }

    public int ScreenWidth => Math.Max(1, Rl.Raylib.GetScreenWidth());

    public int ScreenHeight => Math.Max(1, Rl.Raylib.GetScreenHeight());

    public IAudioBackend Audio => _audio;

    public IUrlLauncher UrlLauncher => _launcher;

    public bool CloseRequested => Rl.Raylib.WindowShouldClose();

    public double RealTime => Rl.Raylib.GetTime();

    /// <summary>Draw calls of the last frame's 3D scene (one per mesh and material batch and camera).</summary>
    public int DrawCalls => _scene.DrawCalls;

    /// <summary>Mesh copies drawn in the last frame.</summary>
    public int InstancesDrawn => _scene.InstancesDrawn;

    /// <summary>Crowd copies left out in the last frame because nearer ones hid them.</summary>
    public int HiddenCopies => _scene.HiddenCopies;

    /// <summary>Far crowd members drawn as pictures in the last frame.</summary>
    public int ImpostorsDrawn => _scene.ImpostorsDrawn;

    /// <summary>Far crowd members in view whose pictures were left out of the last frame, hidden.</summary>
    public int ImpostorsHidden => _scene.ImpostorsHidden;

    /// <summary>Vertices sent through the vertex stage in the last frame.</summary>
    public long VerticesDrawn => _scene.VerticesDrawn;

    /// <summary>Where the drawing time went, summed over frames since its last reset.</summary>
    public RenderTimes RenderTimes => _scene.Times;

    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Platform.Fullscreen = _fullscreen;
        world.Platform.VSync = _vsync;
        world.Platform.WindowSize = _windowSize;
        // Lines written while the window opened go to the game's log now that it exists.
        _log = world.Log;
        foreach (var line in _startLog.Lines)
            _log.Write(line);
    }

    /// <summary>Saves the next presented frame as a PNG at the path.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void SampleInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // raylib polls events when a frame ends; the frame here ends without it (see Present),
        // and with a drawing thread the last Present took them while that thread rested
        if (!_polled)
            Rl.Raylib.PollInputEvents();
        _polled = false;
        _input.Sample(input, ScreenHeight);
    }

    public void Present(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var times = _scene.Times;
        var platform = world.Platform;
        // window and quality changes are made while nothing is being drawn
        if (platform.QualityLevel != _quality || WindowSettingsChanged(platform))
        {
            FinishDrawing();
            if (WindowSettingsChanged(platform))
                WithContextHere(() => FollowWindowSettings(platform));
            _quality = platform.QualityLevel;
            _scene.Quality = RenderQuality.ForLevel(_quality);
        }
        // The frame is taken from the world while the drawing thread still draws the one before.
        var frame = _taken[_nextTaken];
        _nextTaken ^= 1;
        frame.Width = ScreenWidth;
        frame.Height = ScreenHeight;
        _scene.Collect(world, frame.Scene, frame.Width, frame.Height);
        frame.Gui.Clear();
        frame.Gui.AddRange(world.GuiDrawList.Items);
        frame.Screenshot = _screenshotPath;
        _screenshotPath = null;
        if (_drawing is null)
        {
            _drawn = frame;
            DrawFrame();
        }
        else
        {
            var tw = Stopwatch.GetTimestamp();
            FinishDrawing();
            times.Add(RenderPhase.Wait, Stopwatch.GetTimestamp() - tw);
            // raylib's event callbacks set its GL state (a resized window's viewport): taken while
            // the drawing thread rests, for the next frame's sampling
            Rl.Raylib.PollInputEvents();
            _polled = true;
            _drawn = frame;
            _drawing.Run(_drawFrame);
            // the picture is on disk when the frame asked for it returns
            if (frame.Screenshot is not null)
                FinishDrawing();
        }
        times.EndFrame();
    }

    /// <summary>
    /// Waits until the frame handed to the drawing thread is drawn (at once without one) and
    /// throws what its drawing threw; the draw counts then are that frame's.
    /// </summary>
    public void FinishDrawing()
    {
        try
        {
            _drawing?.Wait();
        }
        finally
        {
            while (_drawingLines.TryDequeue(out var line))
                (_log ?? _startLog).Write(line);
        }
    }

    // The GL work of a frame: on the drawing thread, or on the game's without one.
    private void DrawFrame()
    {
        if (_context is not null && !_contextOnDrawing)
        {
            _context.MakeCurrent();
            _contextOnDrawing = true;
        }
        var times = _scene.Times;
        var frame = _drawn;
        var w = frame.Width;
        var h = frame.Height;
        // the scene's processor work first: a software GL is still filling the frame before
        _scene.Prepare(frame.Scene);
        var ts = Stopwatch.GetTimestamp();
        FinishLastFrame();
        times.Add(RenderPhase.Swap, Stopwatch.GetTimestamp() - ts);
        // With the scene a frame ahead, this frame's scene is drawn first and the screen gets the
        // one drawn last time (long since filled): the GL fills this one's pixels while the screen
        // is put together and the game runs its next update, instead of the drawing thread
        // waiting for them. A frame asked for as a screenshot is drawn and shown at once, so the
        // picture is of its own scene.
        var ahead = _sceneAhead && frame.Screenshot is null;
        _scene.DrawMain(ahead);
        var composed = _scene.ImagesDrawn >= (ahead ? 2 : 1);
        if (composed)
        {
            Rl.Raylib.BeginDrawing();
            _scene.Compose(w, h, previous: ahead);
            var t0 = Stopwatch.GetTimestamp();
            _gui.Draw(frame.Gui);
            if (frame.Screenshot is { } path)
                SaveScreen(path);
            Rl.Rlgl.DrawRenderBatchActive();
            times.Add(RenderPhase.Post, Stopwatch.GetTimestamp() - t0);
        }
        // Under a software GL the frame is handed over but shown only when the next one starts
        // drawing: the GL rasterizes it on its own threads meanwhile, while the game runs its
        // next update. A graphics card works on its own anyway, and is swapped at once.
        var t1 = Stopwatch.GetTimestamp();
        var deferred = _softwareGl && GlNative.CanFlush;
        if (composed && !deferred)
            Rl.Raylib.SwapScreenBuffer();
        if (deferred)
            GlNative.Flush();
        _swapPending = composed && deferred;
        times.Add(RenderPhase.Post, Stopwatch.GetTimestamp() - t1);
    }

    // On the drawing thread: lets go of the context so the game's thread can take it.
    private void ReleaseContext()
    {
        if (!_contextOnDrawing)
            return;
        _context!.Release();
        _contextOnDrawing = false;
    }

    // Runs GL or window work that must be on the game's thread with the context current there
    // (raylib's vsync switch, fullscreen): the drawing thread lets it go, and takes it back
    // with its next frame.
    private void WithContextHere(Action action)
    {
        if (_drawing is null || _context is null)
        {
            action();
            return;
        }
        FinishDrawing();
        _drawing.Run(_releaseContext);
        FinishDrawing();
        _context.MakeCurrent();
        try
        {
            action();
        }
        finally
        {
            _context.Release();
        }
    }

    // Lines said while drawing reach the log on the game's thread (the log is not shared between threads).
    private void Say(string line)
    {
        if (_drawing is { IsCurrent: true })
            _drawingLines.Enqueue(line);
        else
            (_log ?? _startLog).Write(line);
    }

    // Shows the frame drawn last time (waiting for the GL to finish it).
    private void FinishLastFrame()
    {
        if (!_swapPending)
            return;
        _swapPending = false;
        Rl.Raylib.SwapScreenBuffer();
    }

    private void SaveScreen(string path)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        var image = Rl.Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Rl.Raylib.ExportImage(image, full))
                Say($"screenshot: could not write {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the folder went away or turned into a file during the run; the launcher reports the missing picture
            Say($"screenshot: could not write {path}: {e.Message}");
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    private bool WindowSettingsChanged(IPlatform platform) =>
        platform.WindowSize != _windowSize || platform.Fullscreen != _fullscreen || platform.VSync != _vsync;

    // Fullscreen, vsync and the windowed size follow what the game set, at once.
    private void FollowWindowSettings(IPlatform platform)
    {
        if (platform.WindowSize != _windowSize)
        {
            _windowSize = platform.WindowSize;
            (_windowedWidth, _windowedHeight) = _windowSize;
            if (!_fullscreen)
                Rl.Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
        }
        if (platform.Fullscreen != _fullscreen)
            SetFullscreen(platform.Fullscreen);
        if (platform.VSync != _vsync)
        {
            _vsync = platform.VSync;
            if (_vsync)
                Rl.Raylib.SetWindowState(Rl.ConfigFlags.VSyncHint);
            else
                Rl.Raylib.ClearWindowState(Rl.ConfigFlags.VSyncHint);
        }
    }

    // Borderless fullscreen at the monitor's size; back to the last windowed size when left.
    private void SetFullscreen(bool on)
    {
        _fullscreen = on;
        if (on == Rl.Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode))
            return;
        if (on)
        {
            _windowedWidth = Rl.Raylib.GetScreenWidth();
            _windowedHeight = Rl.Raylib.GetScreenHeight();
        }
        Rl.Raylib.ToggleBorderlessWindowed();
        if (!on)
            Rl.Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_drawing is not null)
        {
            // the GL resources are let go on the thread that opened the window, which closes it
            try
            {
                FinishDrawing();
            }
            catch (Exception e)
            {
                // nobody waited for the last frame; closing goes on
                (_log ?? _startLog).Write($"window: the last frame could not be drawn: {e.Message}");
            }
            _drawing.Run(_releaseContext);
            FinishDrawing();
            _drawing.Dispose();
            _context!.MakeCurrent();
        }
        _gui.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
        _audio.Dispose();
        Rl.Raylib.CloseWindow();
    }

    // A frame as Present took it from the world: the scene's walk, the GUI's draw list, the
    // screen's size and where its picture goes when one was asked for.
    private sealed class TakenFrame
    {
        public readonly CollectedScene Scene = new();
        public readonly List<Engine.Gui.GuiDrawCommand> Gui = new(256);
        public int Width;
        public int Height;
        public string? Screenshot;
    }
}
