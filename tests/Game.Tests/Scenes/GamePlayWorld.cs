using Engine;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Scenes;

/// <summary>The real gameplay scene, built by its own builder: shipped content (a fresh copy a test may change), a
/// fresh data folder, a seeded generator, a UTC clock the test moves, and a record of each rival's states as they
/// come.</summary>
internal sealed class GamePlayWorld : IDisposable
{
    private readonly SaveFolder folder = new();
    public readonly LogCapture Log = new();
    public readonly GameConfig Config = ContentLoader.LoadShipped();
    public GameManager Manager = null!;
    public readonly Dictionary<AIPlayer, List<AIPlayer.State>> States = new();

    public DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>Runs inside the scene build, after the builder and before anything wakes.</summary>
    public Action<GameManager>? AfterBuild;

    public GamePlayWorld Load(int seed = 7)
    {
        Runtime.Reset();
        Application.IsDevelopmentBuild = true;
        Clock.SetUtcNow(() => Now);
        Rng.Seed(seed);
        if (!Runtime.Scenes.IsRegistered(SceneNames.GamePlay))
            Runtime.Scenes.Register(SceneNames.GamePlay, 0, () =>
            {
                var manager = GamePlayScene.Build(Config);
                AfterBuild?.Invoke(manager);
            });
        Runtime.Scenes.LoadFirstScene(SceneNames.GamePlay);
        Manager = GameManager.I!;
        foreach (var ai in Manager.aiPlayers) States[ai] = new List<AIPlayer.State> { ai.state };
        return this;
    }

    /// <summary>Builds the scene again from the save on disk, as a restart would.</summary>
    public GamePlayWorld Restart(int seed = 7)
    {
        Runtime.Reset();
        States.Clear();
        return Load(seed);
    }

    public IEnumerable<AIPlayer> Rivals => Manager.aiPlayers;
    public PlayerController Player => Manager.playerController!;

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
            NoteToasts();
            if (until != null && until()) return;
        }
    }

    /// <summary>Every toast raised so far, in order (read from the interface's stack each frame).</summary>
    public readonly List<string> Toasts = new();

    // The stack is a window that loses toasts at its front and gains them at its back: whatever follows the
    // overlap with the history is new.
    private void NoteToasts()
    {
        if (!UIManager.I.IsAlive()) return;
        var now = UIManager.I.ToastTexts.ToList();
        int overlap = Math.Min(now.Count, Toasts.Count);
        while (overlap > 0 && !Toasts.Skip(Toasts.Count - overlap).SequenceEqual(now.Take(overlap))) overlap--;
        Toasts.AddRange(now.Skip(overlap));
    }

    public IEnumerable<string> Errors => Log.Of(LogType.Error).Concat(Log.Of(LogType.Exception));

    public void Dispose()
    {
        Runtime.Reset();
        // Saves are written in the background; the next test's folder must not get this one's.
        SaveManager.Flush();
        Log.Dispose();
        folder.Dispose();
    }
}
