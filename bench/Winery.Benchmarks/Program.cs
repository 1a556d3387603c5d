using BenchmarkDotNet.Running;
using Winery.Benchmarks.Plant;

namespace Winery.Benchmarks;

/// <summary>
/// <c>-- plant [frames] [rounds]</c> prints the plant's figures in a few seconds (<see cref="QuickPlantReport"/>);
/// <c>-- profile [scene] [frames]</c> the time and bytes of each step of the frame;
/// <c>-- window [--scene FILE] [--frames N]</c> the real program's first-frame time and frame rate in a window (<see cref="WindowBench"/>);
/// anything else goes to BenchmarkDotNet (<c>-- --filter '*'</c> runs every benchmark).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The window benchmark starts the real program in a window.
        if (args.Length > 0 && args[0] == "window") return WindowBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "plant")
        {
            int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : QuickPlantReport.DefaultFrames;
            int rounds = args.Length > 2 && int.TryParse(args[2], out int r) && r > 0 ? r : QuickPlantReport.DefaultRounds;
            QuickPlantReport.Run(Console.Out, frames, rounds);
            return 0;
        }
        if (args.Length > 0 && args[0] == "profile")
        {
            string scene = args.Length > 1 ? args[1] : PlantScenes.Plant;
            int frames = args.Length > 2 && int.TryParse(args[2], out int m) && m > 0 ? m : QuickPlantReport.DefaultFrames;
            FrameProfile.Run(Console.Out, scene, frames);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
