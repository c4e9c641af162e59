using Barricade.Engine.Diagnostics;
using Barricade.Engine.Hosting;
using Barricade.Engine.Navigation;
using Barricade.Engine.Physics;
using Barricade.Engine.Raylib;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Game.Bench;
using Barricade.Game.Content;
using Barricade.Game.Options;
using Barricade.Game.Portal;
using Barricade.Game.Scenes;
using Barricade.Platform.Ads;
using Barricade.Platform.Browser;
using Barricade.Platform.PortalPlugin;
using Barricade.Platform.VirtualControls;

namespace Barricade;

/// <summary>Opens the window, builds the host with the game's scenes and runs it in real time.</summary>
public static class GameRunner
{
    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.ScreenshotPath is { } shotPath)
            LaunchChecks.CheckScreenshotPath(shotPath);
        var settings = options.SettingsPath is null ? new GameSettings() : GameSettings.Load(options.SettingsPath);
        var window = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen ?? settings.Fullscreen,
            VSync = settings.VSync && !options.Benchmark,
            SceneAhead = options.SceneAhead,
            DrawingThread = options.DrawingThread,
        };
        // The game's art is made by code (about a second); a worker makes it while the window and
        // its GL open, and the title's first use of it waits only for what is left. The fight's
        // music follows on another worker once the art is made.
        _ = Task.Run(() => GameContent.Shared.PrepareFightMusic());
        var backend = new RaylibBackend(window, new SystemBrowser());
        using var host = new GameHost(backend, new HostOptions
        {
            Width = options.Width,
            Height = options.Height,
            PageAddress = options.PageUrl,
            PrefsPath = UserFolders.PrefsFile(),
            FlushFolder = FolderSync.Flush,
            LogPath = UserFolders.LogFile(),
            LogToConsole = true,
            Seed = options.Seed ?? Environment.TickCount,
        });
        var world = host.World;
        LaunchOverrides.Apply(world, options, settings);
        AdsSdk.Install(world, new AdUnitSettings
        {
            BannerId = settings.BannerAdUnitId ?? AdUnitSettings.DefaultBannerId,
            InterstitialId = settings.InterstitialAdUnitId ?? AdUnitSettings.DefaultInterstitialId,
            InterstitialIntervalSeconds = settings.InterstitialIntervalSeconds,
        });
        world.AddSystem(new PortalAccountSettings
        {
            DatabasePath = UserFolders.PortalDatabase(),
            LeaderboardUrl = GameSettings.LeaderboardAddress(options.LeaderboardUrl ?? settings.LeaderboardUrl),
            OutboxPath = UserFolders.LeaderboardOutbox(),
        });
        world.AddSystem(CrossPromotion(settings));
        // The window may use every core; tests keep the single-threaded, repeatable setting.
        world.Physics().MultiThreaded = true;
        world.Navigation().MultiThreaded = true;
        GameScenes.RegisterAll(world);
        if (!world.HasScene(options.Scene))
            throw new OptionsException($"unknown scene '{options.Scene}'; known: {string.Join(", ", world.SceneNames.Order(StringComparer.Ordinal))}");
        host.LoadScene(options.Scene);
        if (options.BenchZombies > 0)
            StandingCrowd.Place(world, options.BenchZombies);
        if (options.BenchCrowd > 0)
        {
            if (world.Find("zombie_spawner") is null)
                throw new OptionsException("--bench-crowd needs the arena: add --scene zm_arena");
            ArenaYard.Fill(world, options.BenchCrowd);
        }
        if (options.BenchFight > 0)
        {
            if (world.Find("zombie_spawner") is null)
                throw new OptionsException("--bench-fight needs the arena: add --scene zm_arena");
            // The player's weapon is taken up at first activation; the marksman arms after it.
            host.RunFrame(0.02);
            host.RunFrame(0.02);
            ArenaFightBench.Prepare(world, options.BenchFight, options.Seed ?? 17);
        }
        // Eight steps a frame is the catch-up cap: the fastest the fight can be run.
        while (host.Time.StepCount < options.FastForwardSteps && host.Time.Scale > 0 && !host.ShouldStop)
            host.RunFrame(8 * 0.02);
        var started = DateTime.UtcNow;
        Loop(host, backend, options);
        if (options.ScreenshotPath is { } shot && !WrittenSince(shot, started))
        {
            host.Log.Write($"screenshot: {LogText.OneLine(shot)} was not written");
            return 1;
        }
        return 0;
    }

    // The last frame's picture is on disk, written during this run (not left from an earlier one).
    private static bool WrittenSince(string path, DateTime started)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length > 0 && info.LastWriteTimeUtc >= started.AddSeconds(-2);
    }

    private static CrossPromotionSettings CrossPromotion(GameSettings settings)
    {
        var d = CrossPromotionSettings.Default;
        return d with
        {
            PortalHomeUrl = settings.PortalHomeUrl ?? d.PortalHomeUrl,
            AccountHomeUrl = settings.AccountHomeUrl ?? d.AccountHomeUrl,
            DomainsToIgnore = settings.IgnoredDomains.Count > 0 ? settings.IgnoredDomains : d.DomainsToIgnore,
        };
    }

    private static void Loop(GameHost host, RaylibBackend backend, LaunchOptions options)
    {
        var last = backend.RealTime;
        var frames = 0;
        var meter = new BenchMeter(host, backend);
        while (!host.ShouldStop)
        {
            var now = backend.RealTime;
            var dt = options.FrameTimeMs is { } fixedMs ? fixedMs / 1000.0 : Math.Clamp(now - last, 0.0, 0.25);
            last = now;
            frames++;
            options.Script.Apply(frames, host);
            if (options.ScreenshotPath is { } shot && frames == options.Frames)
                backend.RequestScreenshot(shot);
            host.RunFrame(dt);
            meter.AfterFrame(frames);
            if (options.Frames > 0 && frames >= options.Frames)
                break;
            if (host.World.Platform.FrameRateLimit is > 0 and var cap && options.FrameTimeMs is null)
                WaitForFrameSlot(backend, now, cap);
        }
        // the last frame's drawing may still be going on: its counts are read after it
        backend.FinishDrawing();
        if (options.Benchmark)
            meter.Report(options);
    }

    // The frame-rate cap: sleeps away what is left of the frame's share of a second.
    private static void WaitForFrameSlot(RaylibBackend backend, double frameStart, int cap)
    {
        var until = frameStart + 1.0 / cap;
        while (backend.RealTime < until - 0.0015)
            Thread.Sleep(1);
        while (backend.RealTime < until)
            Thread.SpinWait(50);
    }
}
