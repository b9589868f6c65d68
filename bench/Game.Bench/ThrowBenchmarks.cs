/*
 * Times Economy.Resolve for a weak throw with the first food and a strong one with the fifth, both
 * from the same start point and after Setup has made the shipped content current.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using ZOQ;

namespace Game.Bench;

/// <summary>What one throw costs the frame it is released in: distance, landing, luck and the catch.</summary>
[MemoryDiagnoser]
public class ThrowBenchmarks
{
    private GameConfig config = null!;
    private FoodDefinition food = null!;
    private readonly Vector3 start = new(0, 1.6f, 10);

    [GlobalSetup]
    public void Setup()
    {
        config = ContentLoader.LoadShipped();
        GameConfig.Use(config);
        food = config.foods[4];
        // A fixed seed starts the shared random sequence at the same point each run.
        Rng.Seed(1);
    }

    [Benchmark(Description = "Economy.Resolve, early throw (power 40)")]
    public ThrowOutcome EarlyThrow() => Economy.Resolve(start, 40, 0.8f, config.foods[0], 1);

    [Benchmark(Description = "Economy.Resolve, late throw (power 1500)")]
    public ThrowOutcome LateThrow() => Economy.Resolve(start, 1500, 0.97f, food, 1);
}
