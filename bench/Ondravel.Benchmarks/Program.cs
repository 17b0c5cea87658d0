using BenchmarkDotNet.Running;

namespace Ondravel.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // `trace ...`: a crowd's whole run step by step (see CrowdTrace); `alloc ...`: a battle case's frames one by one
        // (see FrameAllocations); `parts ...`: which parts of those frames allocated (see FramePartAllocations); `query ...`:
        // an overlap query's cost on the first queries after a step (see QueryCosts); `rawgrid ...`: the physics step against a
        // raw grid of the same crowd (see RawCrowdGrid); anything else goes to BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "trace")
        {
            CrowdTrace.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "rawgrid")
        {
            RawCrowdGrid.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "stephash")
        {
            StepHash.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "query")
        {
            QueryCosts.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "parts")
        {
            FramePartAllocations.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "alloc")
        {
            FrameAllocations.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
