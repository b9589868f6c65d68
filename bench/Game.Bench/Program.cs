using BenchmarkDotNet.Running;

namespace Game.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Game.Bench -- --filter '*' --job short   (call benchmarks)
    // dotnet run -c Release --project bench/Game.Bench -- frames [gameplay|ranch|throw|hud]  (frame costs as played)
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames") return FrameBenchmarks.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
