/*
 * Times saving against one SaveData record that Setup builds from the shipped content and the
 * benchmarks only pass along. Setup first points the persistent data path at a uniquely named
 * temporary folder, so the writes land there and Cleanup can delete the whole folder afterwards.
 * Two benchmarks do their work within the call, while the background one only queues it and leaves
 * the waiting to its iteration cleanup.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using ZOQ;

namespace Game.Bench;

/// <summary>What an autosave of a full ranch costs: the player and four rivals with every slot and the whole
/// inventory filled, serialised and written through the temporary file with a flush and the backup rotation.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private SaveData data = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        var config = ContentLoader.LoadShipped();
        GameConfig.Use(config);
        folder = Path.Combine(Path.GetTempPath(), "zoq-bench-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = folder;

        data = new SaveData { player = FullOwner(config, "You", 1) };
        // Rivals get seeds 2 to 5 after the player's 1, so their animals and cash differ; the
        // content must hold at least four AI profiles.
        for (int i = 0; i < 4; i++) data.ais.Add(FullOwner(config, config.aiProfiles[i].name, i + 2));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    private static OwnerState FullOwner(GameConfig c, string name, int seed)
    {
        // A fixed seed gives the same animals on each run, keeping results comparable.
        var rng = new Random(seed);
        var s = new OwnerState
        {
            name = name,
            cash = 123_456_789.25 * seed,
            throwPower = 1200,
            level = 237,
            xp = 1234.5,
            barTier = 6,
            plotSlots = c.maxPlotSlots,
            ownedFoods = c.foods.Select(f => f.id).ToList(),
            equippedFood = c.foods[^1].id,
            discovered = c.allAnimals.Select(a => a.id).ToList(),
            totalThrows = 900,
        };
        // The first maxPlotSlots animals take slots from 0 up, and the rest get -1 and fill the
        // inventory.
        int count = c.maxPlotSlots + c.inventoryCapacity;
        for (int i = 0; i < count; i++)
            s.animals.Add(new AnimalSave
            {
                uid = i + 1,
                speciesId = c.allAnimals[rng.Next(c.allAnimals.Count)].id,
                mutation = (Mutation)rng.Next(4),
                size = (SizeClass)rng.Next(8),
                slot = i < c.maxPlotSlots ? i : -1,
                obtainedTicks = 638_700_000_000_000_000 + i,
            });
        // Uids start at 1, so 70 animals use 1 to 70 and the next free one is 71.
        s.nextUid = count + 1;
        return s;
    }

    [Benchmark(Description = "Json.ToJson of a full ranch (5 owners, 70 animals each)")]
    public string Serialise() => Json.ToJson(data);

    [Benchmark(Description = "SaveManager.Save of a full ranch (write, flush, rotate)")]
    public void Save() => SaveManager.Save(data);

    [Benchmark(Description = "The frame's share of an autosave: the record as text, the write queued")]
    public void SaveInBackground() => SaveManager.Save(data, wait: false);

    /// <summary>
    /// Runs outside the measured time, so queued writes don't carry over into the next iteration or
    /// outlast the folder.
    /// </summary>
    [IterationCleanup(Target = nameof(SaveInBackground))]
    public void WaitForTheWrites() => SaveManager.Flush();
}
