using BenchmarkDotNet.Running;

namespace Game.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Game.Bench -- --filter '*' --job short
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
