using System.Diagnostics;
using Barricade.Engine.Audio;
using Barricade.Engine.Diagnostics;
using Barricade.Engine.Gui;
using Barricade.Engine.Scene;
using Barricade.Engine.Services;
using Barricade.Engine.Storage;
using Barricade.Engine.Time;

namespace Barricade.Engine.Hosting;

/// <summary>
/// Runs the game: owns the world and a backend, and drives the frame in a fixed order (input,
/// first activations, physics steps, per-frame calls, animation, destroys, GUI and drawing,
/// scene load). Tests, benchmarks and the window all run this same host.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly IBackend _backend;
    private readonly PrefsStore _prefs;
    private bool _disposed;

    /// <summary>Sets up the log, prefs, platform services, sound and world from <paramref name="options"/> and attaches <paramref name="backend"/>; no frame runs yet.</summary>
    public GameHost(IBackend backend, HostOptions options)
    {
        _backend = backend;
        Options = options;
        Log = new GameLog(options.LogToConsole, options.LogPath);
        _prefs = options.PrefsPath is null ? new PrefsStore() : new PrefsStore(options.PrefsPath, Log, options.FlushFolder);
        PlatformServices = new PlatformServices(options.PageAddress, backend.UrlLauncher, Log);
        World = new World(Log, _prefs, PlatformServices, new AudioSystem(backend.Audio, options.Seed), options.Seed, options.MaxStepsPerFrame)
        {
            ScreenWidth = backend.ScreenWidth,
            ScreenHeight = backend.ScreenHeight,
        };
        World.SceneLoaded += _ => _prefs.Save();
        Gui = new HostGui(World);
        backend.Attach(World);
    }

    /// <summary>A host with no window: fixed frame time, seeded randomness, recorded sounds.</summary>
    public static GameHost CreateHeadless(HostOptions? options = null)
    {
        options ??= new HostOptions();
        return new GameHost(new HeadlessBackend(options.Width, options.Height), options);
    }

    /// <summary>The options the host was made with.</summary>
    public HostOptions Options { get; }

    /// <summary>The world the game runs in.</summary>
    public World World { get; }

    /// <summary>The running scene: look-ups, objects and components (the same object as <see cref="World"/>).</summary>
    public World Scene => World;

    /// <summary>The world's clock.</summary>
    public GameTime Time => World.Time;

    /// <summary>The game's log (console and file as the options say).</summary>
    public GameLog Log { get; }

    /// <summary>The player's preferences, as the game reads and writes them.</summary>
    public IPrefs Prefs => _prefs;

    /// <summary>The same preferences as <see cref="Prefs"/>, with the file's state (whether this host owns it, why not).</summary>
    public PrefsStore PrefsStore => _prefs;

    /// <summary>Page address, browser, fullscreen and quit as the game asked for them.</summary>
    public PlatformServices PlatformServices { get; }

    /// <summary>The window, or the headless stand-in.</summary>
    public IBackend Backend => _backend;

    /// <summary>Scripted keys, mouse, touches, virtual buttons and axes.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>The last GUI pass's draw list.</summary>
    public HostGui Gui { get; }

    /// <summary>Every sound started so far (headless backend only; empty otherwise).</summary>
    public IReadOnlyList<PlayedSound> Sounds => (_backend as HeadlessBackend)?.HeadlessAudio.Played ?? [];

    /// <summary>Addresses opened in the browser so far.</summary>
    public IReadOnlyList<string> OpenedUrls => PlatformServices.OpenedUrls;

    /// <summary>True once the game or the window asked to stop.</summary>
    public bool ShouldStop => PlatformServices.QuitRequested || _backend.CloseRequested;

    /// <summary>Registers a scene builder by name (see <see cref="World.RegisterScene"/>).</summary>
    public void RegisterScene(string name, Action<World> builder) => World.RegisterScene(name, builder);

    /// <summary>Loads a scene now (outside any frame); the next frame gives its objects their first activation.</summary>
    public void LoadScene(string name) => World.LoadSceneNow(name);

    /// <summary>Runs one frame of the given real length (the option's frame time by default).</summary>
    public void RunFrame(double? frameSeconds = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var started = Stopwatch.GetTimestamp();
        var dt = frameSeconds ?? Options.FrameTime;
        var w = World;
        var time = w.Time;
        time.FrameCount++;
        time.UnscaledDeltaTime = (float)dt;
        time.RealTime += dt;
        w.ScreenWidth = _backend.ScreenWidth;
        w.ScreenHeight = _backend.ScreenHeight;

        // 1. input
        w.Input.BeginFrame();
        _backend.SampleInput(w.Input);
        Input.Apply(w.Input);
        w.Input.EndSampling();
        // By place: a foreach over the read-only list would box its enumerator every frame.
        var feeders = w.InputFeeders;
        for (var i = 0; i < feeders.Count; i++)
            feeders[i].Feed(w.Input);

        // 2–3. first activations, then the physics steps this frame's game time allows
        var stepsFrom = Stopwatch.GetTimestamp();
        w.RunPendingStarts();
        w.RunFixedSteps(dt);
        time.DeltaTime = (float)(dt * time.Scale);
        time.Time += time.DeltaTime;

        // 4–5. per-frame calls, delayed calls, routines, navigation; then animation
        var callsFrom = Stopwatch.GetTimestamp();
        w.RunFrameCalls();
        var animationFrom = Stopwatch.GetTimestamp();
        w.RunAnimation();
        var restFrom = Stopwatch.GetTimestamp();

        // 6. destroys take effect, then GUI and drawing
        w.RunPendingDestroys();
        w.RunGuiPasses();
        _backend.Present(w);
        w.Audio.FrameUpdate();
        _backend.Audio.Update((float)dt);
        w.RunEndOfFrameRoutines();

        // 7. a scene asked for during the frame
        w.ApplyPendingLoad();
        _prefs.SaveIfDue(time.RealTime);
        var ended = Stopwatch.GetTimestamp();
        LastFrameTimes = new FrameTimes(
            Stopwatch.GetElapsedTime(stepsFrom, callsFrom).TotalMilliseconds,
            Stopwatch.GetElapsedTime(callsFrom, animationFrom).TotalMilliseconds,
            Stopwatch.GetElapsedTime(animationFrom, restFrom).TotalMilliseconds,
            (Stopwatch.GetElapsedTime(started, stepsFrom) + Stopwatch.GetElapsedTime(restFrom, ended)).TotalMilliseconds);
    }

    /// <summary>Where the last frame's time went (for benchmarks and the window's frame-rate log).</summary>
    public FrameTimes LastFrameTimes { get; private set; }

    /// <summary>Runs <paramref name="count"/> frames of the options' fixed frame time.</summary>
    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
            RunFrame();
    }

    /// <summary>Runs frames until <paramref name="steps"/> physics steps have run.</summary>
    /// <exception cref="TimeoutException">When time stands still (scale 0) for too many frames.</exception>
    public void RunPhysicsSteps(int steps, int maxFrames = -1)
    {
        var target = Time.StepCount + steps;
        if (maxFrames < 0)
            maxFrames = steps * 4 + 10;
        var frames = 0;
        while (Time.StepCount < target)
        {
            if (frames++ >= maxFrames)
                throw new TimeoutException($"only {steps - (target - Time.StepCount)} of {steps} physics steps ran in {maxFrames} frames (game-time scale {Time.Scale})");
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds, failing when a budget of physics steps (or frames) runs out.</summary>
    /// <exception cref="TimeoutException">When the condition did not hold within the budget.</exception>
    public void RunUntil(Func<bool> condition, int maxSteps, int maxFrames = -1)
    {
        var startSteps = Time.StepCount;
        if (maxFrames < 0)
            maxFrames = maxSteps * 4 + 10;
        var frames = 0;
        while (!condition())
        {
            if (Time.StepCount - startSteps >= maxSteps || frames++ >= maxFrames)
                throw new TimeoutException($"condition not met within {maxSteps} physics steps ({Time.StepCount - startSteps} steps, {frames} frames ran)");
            RunFrame();
        }
    }

    /// <summary>Runs in real time until the window closes or the game quits.</summary>
    public void Run()
    {
        var last = _backend.RealTime;
        while (!ShouldStop)
        {
            var now = _backend.RealTime;
            var dt = Math.Clamp(now - last, 0.0, 0.25);
            last = now;
            RunFrame(dt);
        }
        _prefs.Save();
    }

    /// <summary>Saves the prefs, then disposes the world's systems, the backend, the prefs file and the log; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _prefs.Save();
        foreach (var system in World.Systems)
            (system as IDisposable)?.Dispose();
        _backend.Dispose();
        _prefs.Dispose();
        Log.Dispose();
    }
}
