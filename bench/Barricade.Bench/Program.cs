using Barricade.Bench.Crowd;
using BenchmarkDotNet.Running;

// "crowd [zombies] [frames]", "arena [zombies] [frames]" and "fight [zombies] [frames]" are quick
// stopwatch runs; "content" times the art made at start; "hud-cost" and "spawn-cost" count bytes allocated; "leaderboard [seconds] [clients] [stored]" loads the leaderboard service; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "crowd")
{
    CrowdQuick.Run(args[1..]);
    return;
}
if (args.Length > 0 && args[0] == "arena")
{
    ArenaCrowdQuick.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "fight")
{
    FightQuick.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "leaderboard")
{
    await Barricade.Bench.Leaderboard.LeaderboardLoad.RunAsync(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "content")
{
    Barricade.Bench.Content.ContentQuick.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "hud-cost")
{
    HudCostQuick.Run(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "spawn-cost")
{
    SpawnCostQuick.Run(args[1..]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
