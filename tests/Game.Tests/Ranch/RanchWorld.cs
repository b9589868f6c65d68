using System.Numerics;
using Engine;
using Color = Engine.Color;
using Engine.Animation;
using Engine.Audio;
using Engine.Effects;
using Engine.Rendering;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Ranch;

/// <summary>The gameplay scene's working parts, built in code the way the scene is authored: a game manager with
/// its configuration, the player, rivals with their owners, bases with slot points, entrance, pen, bar and labels,
/// the sound and effects services and (optionally) a recording interface. The scene is registered, so a progress
/// reset reloads it; the fields always point at the latest build.</summary>
internal sealed class RanchWorld
{
    public const int SceneIndex = 1;
    public static readonly Vector3 PlayerBasePosition = new(0, 0, 0);

    public readonly GameConfig Config;
    public int RivalObjects = 4;
    public int SlotPointsPerBase = 10;
    public bool WithInterface = true;
    /// <summary>Runs on the fresh manager before the scene wakes (tuning fields, extra links).</summary>
    public Action<GameManager>? BeforeWake;

    public GameManager Manager = null!;
    public Owner Player = null!;
    public readonly List<AIPlayer> Rivals = new();
    public readonly List<Base> Bases = new();
    public RecordingUI? UI;
    public FxManager Fx = null!;
    public AudioManager Audio = null!;
    public FloatingTextPool Texts = null!;
    /// <summary>Effects keep playing, so every one played stays listed (off: they end and are recycled).</summary>
    public bool RecordEffects = true;
    public int Builds;
    /// <summary>The UTC clock the game reads; tests move it.</summary>
    public DateTime Now = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public RanchWorld(GameConfig? config = null)
    {
        Config = config ?? MakeConfig();
    }

    /// <summary>Small content with models for every species and bar, and four rival profiles.</summary>
    public static GameConfig MakeConfig()
    {
        var c = TestContent.Make();
        foreach (var a in c.allAnimals) a.prefab = "animal";
        foreach (var b in c.bars) b.prefab = "bar";
        for (int i = 0; i < 4; i++) c.aiProfiles.Add(new AIProfile { name = "Rival" + (i + 1) });
        return c;
    }

    /// <summary>Resets the engine, registers the scene and loads it: everything wakes, in execution order.</summary>
    public RanchWorld Load()
    {
        Runtime.Reset();
        Clock.SetUtcNow(() => Now);
        GameConfig.Use(Config);
        Runtime.Scenes.Register(SceneNames.GamePlay, SceneIndex, Build);
        Runtime.Scenes.LoadScene(SceneNames.GamePlay);
        return this;
    }

    private void Build()
    {
        Builds++;
        Rivals.Clear();
        Bases.Clear();
        TestModels.Register();

        Fx = TestEffects.Make(lasting: RecordEffects);
        Audio = new GameObject("Audio").AddComponent<AudioManager>();
        Texts = MakeTextPool(8);
        UI = WithInterface ? new GameObject("UI").AddComponent<RecordingUI>() : null;

        Player = new GameObject("Player").AddComponent<Owner>();
        Bases.Add(MakeBase("Base_Player", PlayerBasePosition, SlotPointsPerBase));
        for (int i = 0; i < RivalObjects; i++)
        {
            var go = new GameObject("Rival" + (i + 1));
            var ai = go.AddComponent<AIPlayer>();
            ai.owner = go.AddComponent<Owner>();
            // These rivals have no character to play with: they only own their bases here (the rivals' play is
            // tested in the gameplay scene).
            ai.Enabled = false;
            Rivals.Add(ai);
            Bases.Add(MakeBase("Base_Rival" + (i + 1), new Vector3(30 * (i + 1), 0, 0), SlotPointsPerBase));
        }

        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        Manager.config = Config;
        Manager.player = Player;
        Manager.aiPlayers.AddRange(Rivals);
        Manager.bases.AddRange(Bases);
        BeforeWake?.Invoke(Manager);
    }

    /// <summary>A base as the scene authors it: slot points (and their markers) inside a 15 by 19 pen, an entrance
    /// outside its near fence, a bar with grips and stand point, the three labels and an animal root.</summary>
    public static Base MakeBase(string name, Vector3 position, int slotPoints = 10)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var b = go.AddComponent<Base>();
        var t = go.Transform;

        var pen = Child("Pen", t, Vector3.Zero);
        MeshRenderer.AddTo(pen.GameObject, Primitives.Plane(15, 19), new Material(new Color(0.5f, 0.8f, 0.3f)));
        b.penVisual = pen;
        b.slotPoints = new Transform[slotPoints];
        for (int i = 0; i < slotPoints; i++) b.slotPoints[i] = Child("Slot" + i, t, new Vector3(-4 + i % 5 * 2, 0, -5 + i / 5 * 4));
        b.slotMarkers = new GameObject[slotPoints];
        for (int i = 0; i < slotPoints; i++) b.slotMarkers[i] = Child("Marker" + i, b.slotPoints[i], Vector3.Zero).GameObject;
        b.entrance = Child("Entrance", t, new Vector3(0, 0, -12));
        b.animalRoot = Child("Animals", t, Vector3.Zero);

        var barGo = Child("Bar", t, new Vector3(5, 0, 8)).GameObject;
        var bar = barGo.AddComponent<PullUpBar>();
        bar.gripL = Child("GripL", barGo.Transform, Vector3.Zero);
        bar.gripR = Child("GripR", barGo.Transform, Vector3.Zero);
        bar.standPoint = Child("Stand", barGo.Transform, Vector3.Zero);
        bar.label = WorldLabel.Create(barGo.Transform, new Vector3(0, 3.4f, 0), 2.5f, Color.White, null);
        b.bar = bar;

        b.ownerLabel = WorldLabel.Create(t, new Vector3(0, 5, 10), 4, Color.White, null);
        b.incomeLabel = WorldLabel.Create(t, new Vector3(0, 4, 10), 3, Color.White, null);
        b.plotLabel = WorldLabel.Create(t, new Vector3(0, 2, -10), 3, Color.White, null);
        return b;
    }

    public static Transform Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    public Base PlayerBase => Bases[0];

    /// <summary>Where the effects of one kind were played since the scene was built (or last forgotten).</summary>
    public List<Vector3> Effects(string kind) => TestEffects.Played(Fx, kind);

    public static FloatingTextPool MakeTextPool(int size)
    {
        var go = new GameObject("FloatingTexts");
        var pool = go.AddComponent<FloatingTextPool>();
        pool.items = new FloatingText[size];
        for (int i = 0; i < size; i++)
        {
            var text = Child("Text" + i, go.Transform, Vector3.Zero).GameObject;
            var ft = text.AddComponent<FloatingText>();
            ft.tmp = text.AddComponent<WorldText>();
            pool.items[i] = ft;
        }
        return pool;
    }
}

/// <summary>The effects manager with a particle template per effect, each named after its effect.</summary>
internal static class TestEffects
{
    public static readonly string[] Kinds = ["poof", "sparkle", "confetti", "coins", "land", "levelup"];

    /// <summary>With <paramref name="lasting"/>, effects loop until forgotten, so the manager's playing list is the
    /// history of what was played.</summary>
    public static FxManager Make(bool lasting = true)
    {
        var fx = new GameObject("Fx").AddComponent<FxManager>();
        var t = Kinds.Select(k => Template(k, lasting)).ToArray();
        (fx.poofPrefab, fx.sparklePrefab, fx.confettiPrefab, fx.coinPrefab, fx.landPrefab, fx.levelUpPrefab) =
            (t[0], t[1], t[2], t[3], t[4], t[5]);
        fx.trailMaterial = new Material(Color.White, "Trail");
        return fx;
    }

    private static ParticleSystem Template(string kind, bool lasting)
    {
        var go = new GameObject(kind);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = lasting;
        ps.Main.Duration = 0.5f;
        ps.Main.PlayOnAwake = false;
        return ps;
    }

    public static List<Vector3> Played(FxManager fx, string kind) =>
        fx.live.Where(f => fx.origin.TryGetValue(f, out var t) && t.GameObject.Name == kind).Select(f => f.Transform.Position).ToList();

    public static void Forget(FxManager fx)
    {
        foreach (var f in fx.live) EngineObject.DestroyImmediate(f.GameObject);
        fx.live.Clear();
    }
}

/// <summary>The interface's entry points, recording what the world asks of them.</summary>
internal sealed class RecordingUI : UIManager
{
    public readonly List<string> Calls = new();
    protected override bool IsStandIn => true;
    public override void ShowOfflineEarnings(double amount) => Calls.Add($"offline {amount:0.###}");
    public override void ShowTutorialHint() => Calls.Add("tutorial");
    public override void ShowNewFood(FoodDefinition food) => Calls.Add("food " + food.id);
    public override void ShowNewBar(PullUpBarDefinition bar) => Calls.Add("bar " + bar.id);
    public override void ShowLevelUp(int level, int power) => Calls.Add($"level {level} +{power}");
}

/// <summary>Model templates built from primitives: a four-legged animal with a walk cycle, and a bar with two
/// uprights, a crossbar and a base plate.</summary>
internal static class TestModels
{
    public static GameObject Animal = null!;
    public static GameObject Bar = null!;

    public static void Register()
    {
        Animal = MakeAnimal();
        Bar = MakeBar(uprightGap: 1.2f, height: 1.4f, crossbarWidth: 1.2f);
        ModelTemplates.Register("animal", Animal);
        ModelTemplates.Register("bar", Bar);
    }

    public static GameObject MakeAnimal()
    {
        var root = new GameObject("AnimalTemplate");
        root.SetActive(false);
        var body = RanchWorld.Child("Body", root.Transform, new Vector3(0, 0.6f, 0));
        MeshRenderer.AddTo(body.GameObject, Primitives.Box(0.8f, 0.6f, 1.2f), new Material(new Color(0.8f, 0.6f, 0.4f)));
        var walk = root.AddComponent<WalkCycleAnimator>();
        walk.body = body;
        for (int i = 0; i < 4; i++)
        {
            var leg = RanchWorld.Child("Leg" + i, root.Transform, new Vector3(i % 2 == 0 ? -0.3f : 0.3f, 0.3f, i < 2 ? 0.4f : -0.4f));
            MeshRenderer.AddTo(leg.GameObject, Primitives.Box(0.15f, 0.6f, 0.15f), new Material(new Color(0.5f, 0.4f, 0.3f)));
            walk.legs[i] = leg;
        }
        var agent = root.AddComponent<AnimalAgent>();
        agent.anim = walk;
        agent.model = body;
        return root;
    }

    /// <summary>A bar model in one mesh: uprights at ±gap/2 on x, a crossbar near the top spanning
    /// <paramref name="crossbarWidth"/>, and a plate on the ground spanning the middle.</summary>
    public static GameObject MakeBar(float uprightGap, float height, float crossbarWidth, bool withCrossbar = true,
        float crossbarThickness = 0.06f)
    {
        var mb = new MeshBuilder();
        float half = uprightGap / 2;
        mb.BoxMinMax(new Vector3(-half - 0.05f, 0, -0.05f), new Vector3(-half + 0.05f, height, 0.05f), Color.White);
        mb.BoxMinMax(new Vector3(half - 0.05f, 0, -0.05f), new Vector3(half + 0.05f, height, 0.05f), Color.White);
        if (withCrossbar)
            mb.BoxMinMax(new Vector3(-crossbarWidth / 2, height - 0.04f - crossbarThickness, -0.04f),
                new Vector3(crossbarWidth / 2, height - 0.04f, 0.04f), Color.White);
        // The plate lies in the lowest 30 % and must not count as a crossbar.
        mb.BoxMinMax(new Vector3(-half, 0, -0.3f), new Vector3(half, 0.05f, 0.3f), Color.White);
        var root = new GameObject("BarTemplate");
        root.SetActive(false);
        MeshRenderer.AddTo(root, mb.ToMesh("Bar"), new Material(new Color(0.6f, 0.6f, 0.65f)));
        return root;
    }
}
