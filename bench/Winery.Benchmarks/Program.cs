using BenchmarkDotNet.Running;

namespace Winery.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window benchmark starts the real program; the rest are BenchmarkDotNet's.
        if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
