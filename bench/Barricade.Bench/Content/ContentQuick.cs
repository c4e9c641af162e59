using System.Diagnostics;
using Barricade.Game.Content;

namespace Barricade.Bench.Content;

/// <summary>
/// "content": how long the game takes to make its art at start, in one cold process: every mesh,
/// texture, material and sound of <see cref="GameContent"/> (the zombie dressing and wardrobe
/// included); then the zombie dressing again alone (the wardrobe's build variants) and the
/// arena's dressing alone (sky, the baked floor, lamps, debris); last the fight's music, made at
/// its first use.
/// </summary>
public static class ContentQuick
{
    public static void Run(string[] args)
    {
        _ = args;
        var clock = Stopwatch.StartNew();
        var content = GameContent.Shared;
        var all = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        ZombieDressing.Parts(content, out var torso);
        _ = ZombieDressing.Wardrobe(content, torso);
        var combat = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        _ = ArenaArt.SkyDome();
        _ = ArenaArt.LitFloor();
        _ = ArenaArt.WallLamp();
        _ = ArenaArt.Debris();
        _ = ArenaArt.DoorFrames();
        var arena = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        foreach (var w in content.Weapons.Values)
            _ = w.Look;
        _ = WeaponMeshes.Ak47();
        var gun = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        _ = content.FightMusic;
        var music = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"content: all art {all:0} ms (cold, sounds and the title's music included), zombie dressing again {combat:0} ms, arena dressing again {arena:0.0} ms, one rifle model again {gun:0.0} ms, the fight's music {music:0} ms (at its first use, or on a worker in the window)");
    }
}
