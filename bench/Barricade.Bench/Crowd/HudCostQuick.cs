using System.Globalization;
using System.Numerics;
using Barricade.Engine.Hosting;
using Barricade.Game.Combat;
using Barricade.Game.Hud;
using Barricade.Game.Scenes;

namespace Barricade.Bench.Crowd;

/// <summary>
/// What the feedback layers over the HUD allocate a frame in the real arena, with the wave
/// counter up and two damage arcs showing: the frame's bytes with every layer switched on,
/// against the same frames with every layer off. Run with "hud-cost".
/// </summary>
public static class HudCostQuick
{
    private const int Rounds = 10;
    private const int FramesPerRound = 30;

    public static void Run(string[] args)
    {
        var off = BytesPerFrame(layersOn: false);
        var on = BytesPerFrame(layersOn: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"hud-cost: a frame allocates {off} bytes with the feedback layers off, {on} bytes with them on ({on - off} for the layers)"));
    }

    private static long BytesPerFrame(bool layersOn)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { Seed = FightQuick.Seed });
        GameScenes.RegisterAll(host.World);
        host.LoadScene(GameScenes.Arena);
        foreach (var key in HudLayerSwitches.Keys)
            host.World.Prefs.SetInt(key, layersOn ? 1 : 0);
        // past the countdown and the first wave's banner, so the layers are in their steady state
        host.RunFrames(200);
        var feedback = CombatFeedback.OfPlayer(host.World)!;
        var player = host.World.FindWithTag("Player")!;
        long total = 0;
        for (var round = 0; round < Rounds; round++)
        {
            feedback.ReportStruck(player.Position + new Vector3(1f, 0f, 1f));
            feedback.ReportStruck(player.Position + new Vector3(-1f, 0f, -1f));
            host.RunFrames(3);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(FramesPerRound);
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return total / (Rounds * FramesPerRound);
    }
}
