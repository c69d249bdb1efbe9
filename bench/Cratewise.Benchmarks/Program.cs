/*
 * Runs the latency report when "hint-latency" is the sole argument; otherwise BenchmarkDotNet's
 * switcher gets the arguments.
 */
using BenchmarkDotNet.Running;
using Cratewise.Benchmarks.Game;

if (args is ["hint-latency"])
{
    HintLatencyReport.Run();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
