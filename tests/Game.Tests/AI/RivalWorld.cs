using Engine;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.AI;

/// <summary>The real gameplay scene for rival tests: shipped content (a fresh copy a test may change), a fresh data
/// folder, a seeded generator, and a record of each rival's states as they come.</summary>
internal sealed class RivalWorld : IDisposable
{
    private readonly SaveFolder folder = new();
    public readonly LogCapture Log = new();
    public readonly GameConfig Config = ContentLoader.LoadShipped();
    public GameManager Manager = null!;
    public readonly Dictionary<AIPlayer, List<AIPlayer.State>> States = new();

    public RivalWorld Load(int seed = 7)
    {
        Runtime.Reset();
        Rng.Seed(seed);
        Runtime.Scenes.Register(SceneNames.GamePlay, 0, () => GamePlayScene.Build(Config));
        Runtime.Scenes.LoadFirstScene(SceneNames.GamePlay);
        Manager = GameManager.I!;
        foreach (var ai in Manager.aiPlayers) States[ai] = new List<AIPlayer.State> { ai.state };
        return this;
    }

    public IEnumerable<AIPlayer> Rivals => Manager.aiPlayers;

    /// <summary>Steps <paramref name="seconds"/> of game time at 30 frames a second, noting every change of state.</summary>
    public void Run(float seconds, Func<bool>? until = null)
    {
        int frames = (int)(seconds * 30);
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(1f / 30f);
            foreach (var ai in Manager.aiPlayers)
            {
                var list = States[ai];
                if (list[^1] != ai.state) list.Add(ai.state);
            }
            if (until != null && until()) return;
        }
    }

    public IEnumerable<string> Errors => Log.Of(LogType.Error).Concat(Log.Of(LogType.Exception));

    public void Dispose()
    {
        Runtime.Reset();
        Log.Dispose();
        folder.Dispose();
    }
}
