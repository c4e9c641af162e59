using BenchmarkDotNet.Running;
using Barricade.Bench.Crowd;

// "crowd [zombies] [frames]" is the quick stopwatch run; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "crowd")
{
    CrowdQuick.Run(args[1..]);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
