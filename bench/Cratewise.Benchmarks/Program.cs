/*
 * Prints a report named by the argument, or else runs the assembly's benchmarks.
 */
using BenchmarkDotNet.Running;
using Cratewise.Benchmarks.Game;

// Matches only a sole argument; extras fall through to the switcher.
if (args is ["hint-latency"])
{
    HintLatencyReport.Run();
    return;
}

if (args is ["collection-frames"])
{
    CollectionFramesReport.Run();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
