using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Gulpmoor.Bench;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench/Gulpmoor.Bench -- --filter '*'</c>.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // The frame and lookup benchmarks run in this process; the start-up one keeps its cold-start job of fresh processes.
        var config = DefaultConfig.Instance.WithOptions(ConfigOptions.JoinSummary);
        if (args.Contains("--in-process"))
        {
            config = config.AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
            args = args.Where(a => a != "--in-process").ToArray();
        }
        else
        {
            // The start-up benchmarks' fresh processes read content from a cache folder, written here as a first start would.
            StartupBenchmarks.PrepareContentCache();
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
