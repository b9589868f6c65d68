using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using ZOQ;

namespace App.Demos;

/// <summary>Every model the library builds, laid out on one field: the species by biome with mutations and sizes,
/// the bars and foods, the pen with animals walking in it, and each biome's scenery. "--view NAME" picks a camera:
/// all, animals, mutations, props, foods, effects, pen, scenery, or a biome id for its species close up.</summary>
public sealed class ModelGallery : IDemoScene, IDemoViews
{
    public IEnumerable<string> Views => views.Keys;

    public string Name => "models";
    public string Description => "the game's models: animals, foods, bars, pen, signs and scenery (--view all|animals|mutations|props|foods|effects|pen|scenery or a biome id)";

    private static readonly Dictionary<string, (Vector3 eye, Vector3 at, float fov)> views = new()
    {
        ["all"] = (new Vector3(0, 31, -46), new Vector3(0, 0, 2), 55),
        ["effects"] = (new Vector3(0, 4.5f, -39), new Vector3(0, 1.4f, -25), 55),
        ["animals"] = (new Vector3(0, 17, -21), new Vector3(0, 1, 9), 55),
        ["mutations"] = (new Vector3(1, 6, 45), new Vector3(1, 1, 27), 50),
        ["props"] = (new Vector3(0, 5.5f, -30), new Vector3(0, 1.3f, -12), 60),
        ["foods"] = (new Vector3(0, 3.4f, -27.5f), new Vector3(0, 0.6f, -17.5f), 50),
        ["pen"] = (new Vector3(-34, 15, -9), new Vector3(-34, 0, 9), 55),
        ["scenery"] = (new Vector3(34, 13, -30), new Vector3(34, 0, -4), 55),
    };

    public void Build()
    {
        var view = views[ViewFromArgs()];
        SceneLook.MainCamera(view.eye, view.at, view.fov);
        // The mutation row is seen from behind the grid: light it from that side.
        SceneLook.Apply(52f, ViewFromArgs() == "mutations" ? 150f : -30f);
        RenderSettings.FogStartDistance = 70f;
        RenderSettings.FogEndDistance = 220f;
        RenderDemoKit.AddGround(400, Color.FromHex("#86CF5E"));
        GameManager.ApplyQuality(RenderDemoKit.QualityFromArgs());
        if (ViewFromArgs() == "all") QualitySettings.ShadowDistance = 120f;

        var config = ContentLoader.LoadShipped();
        GameConfig.Use(config);
        Lineup(config, ViewFromArgs());
        Animals(config);
        Mutations(config);
        Props(config);
        PenArea(config);
        Scenery(config);
        Effects();
    }

    /// <summary>The six effects replayed in a row through the effects manager, as the game plays them.</summary>
    private static void Effects()
    {
        ServicePrefabs.CreateEffects();
        var replays = new GameObject("Effect replays").AddComponent<EffectReplays>();
        for (int i = 0; i < EffectReplays.Names.Length; i++)
            Label(EffectReplays.Names[i], replays.At(i) with { Y = 0.3f, Z = -23.5f }, 3.5f, Color.White);
    }

    private static string ViewFromArgs()
    {
        var args = Application.CommandLineArgs;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--view" && views.ContainsKey(args[i + 1])) return args[i + 1];
        return "all";
    }

    static ModelGallery()
    {
        // A biome's name as the view shows its species close up in a line, away from the rest.
        foreach (var biome in SceneryModels.Biomes) views[biome] = (new Vector3(0, 2.8f, -49.5f), new Vector3(0, 0.9f, -40f), 50);
    }

    /// <summary>The species in a grid: a column per biome, rarest at the back, facing the camera.</summary>
    private static void Animals(GameConfig config)
    {
        for (int b = 0; b < config.biomes.Count; b++)
        {
            var biome = config.biomes[b];
            float x = (b - (config.biomes.Count - 1) * 0.5f) * 4.2f;
            Label(biome.displayName, new Vector3(x, 0.05f, -2.2f), 4.5f, Color.White, flat: true);
            for (int i = 0; i < biome.animals.Count; i++)
                Place(biome.animals[i], new Vector3(x, 0, i * 4f), 160f + (b % 3) * 20f);
        }
    }

    /// <summary>A biome's species side by side, turned three quarters to the camera, for a close look.</summary>
    private static void Lineup(GameConfig config, string biomeId)
    {
        var biome = config.biomes.Find(b => b.id == biomeId);
        if (biome == null) return;
        for (int i = 0; i < biome.animals.Count; i++)
        {
            var agent = Place(biome.animals[i], new Vector3((i - (biome.animals.Count - 1) * 0.5f) * 2.5f, 0, -40f + (i % 2) * 1.2f), 235f);
            if (i % 2 == 1) Walk(agent);
        }
    }

    /// <summary>One species in each mutation, another in each size class.</summary>
    private static void Mutations(GameConfig config)
    {
        var pony = config.Animal("sunny_pony");
        var bunny = config.Animal("cotton_bunny");
        var fox = config.Animal("bramble_fox");
        for (int m = 0; m < 4; m++)
        {
            var agent = Place(pony, new Vector3(12f - m * 2.4f, 0, 27f), 20f);
            if (agent != null) ApplyMutation(agent, (Mutation)m);
            Walk(agent);
        }
        for (int s = 0; s < 5; s++)
        {
            var agent = Place(bunny, new Vector3(3.5f - s * 1.9f - s * s * 0.22f, 0, 27f), 10f);
            if (agent != null) agent.Transform.LocalScale = Vector3.One * config.sizeScale[s];
        }
        for (int m = 1; m < 4; m++)
        {
            var agent = Place(fox, new Vector3(-7.5f - m * 2.5f, 0, 27.5f), 20f);
            if (agent == null) continue;
            ApplyMutation(agent, (Mutation)m);
            agent.Transform.LocalScale = Vector3.One * config.sizeScale[m];
            Walk(agent);
        }
    }

    /// <summary>The bar tiers and the special bar in a row, the foods on pedestals in front of them.</summary>
    private static void Props(GameConfig config)
    {
        var bars = new List<PullUpBarDefinition>(config.bars);
        if (config.specialBar != null) bars.Add(config.specialBar);
        for (int i = 0; i < bars.Count; i++)
        {
            var x = (i - (bars.Count - 1) * 0.5f) * 3.3f;
            Copy(ModelLibrary.Bar(bars[i]), new Vector3(x, 0, -11.5f), 0, 1f);
            Label(bars[i].displayName, new Vector3(x, 3.4f, -11.5f), 2.6f, Color.FromHex("#FFD54A"));
        }
        var pedestal = new ModelKit().Limb(Vector3.Zero, new Vector3(0, 0.35f, 0), 0.42f, 0.36f, Color.FromHex("#FFFDF6"), 12).ToMesh("Pedestal", faceted: false);
        for (int i = 0; i < config.foods.Count; i++)
        {
            var x = (i - (config.foods.Count - 1) * 0.5f) * 1.6f;
            var stand = MeshRenderer.Create("Pedestal", pedestal, ModelLibrary.SharedMaterial);
            stand.Transform.Position = new Vector3(x, 0, -17.5f);
            var food = Copy(ModelLibrary.Food(config.foods[i]), new Vector3(x, 0.78f, -17.5f), 200, 1.5f);
            if (food != null) food.AddComponent<ZOQ.Spinner>().degreesPerSecond = 40f;
        }
    }

    /// <summary>A pen with a mixed herd walking in circles, its sign, a post and the throw pad.</summary>
    private static void PenArea(GameConfig config)
    {
        var center = new Vector3(-34, 0, 10);
        Copy(ModelLibrary.Get(ModelLibrary.Pen), center, 0, 1f);
        Copy(ModelLibrary.Get(ModelLibrary.PlotSign), center + new Vector3(-6f, 0, -11.5f), 0, 1f);
        Copy(ModelLibrary.Get(ModelLibrary.SignPost), center + new Vector3(4.5f, 0, -11f), 0, 1f);
        Copy(ModelLibrary.Get(ModelLibrary.ThrowPad), center + new Vector3(11f, 0, -5f), 0, 1f);
        string[] herd = ["cotton_bunny", "meadow_piglet", "buttercup_lamb", "sunny_pony", "bramble_fox", "snowy_penguin", "bubble_crab", "hoot_owl"];
        for (int i = 0; i < herd.Length; i++)
        {
            var agent = Place(config.Animal(herd[i]), center, 0);
            if (agent == null) continue;
            var walker = agent.AddComponent<CircleWalker>();
            walker.center = center + new Vector3((i % 2 == 0 ? -2.5f : 2.5f), 0, (i / 2 - 1.5f) * 3.6f);
            walker.radius = 1.2f + (i % 3) * 0.3f;
            walker.angle = i * 50f;
            walker.degreesPerSecond = 35f + i * 4f;
            if (i == 3) ApplyMutation(agent, Mutation.Gold);
            if (i == 6) ApplyMutation(agent, Mutation.Diamond);
        }
    }

    /// <summary>A strip of ground per biome with its tree, rocks and flowers.</summary>
    private static void Scenery(GameConfig config)
    {
        var strip = new MeshBuilder().Plane(18, 5.4f, Color.White, Matrix4x4.Identity, 2).ToMesh("Strip");
        for (int i = 0; i < config.biomes.Count; i++)
        {
            var biome = config.biomes[i];
            var at = new Vector3(34, 0, -18 + i * 5.6f);
            var ground = MeshRenderer.Create("Strip " + biome.id, strip, new Material(biome.color, biome.id));
            ground.Transform.Position = at + new Vector3(0, 0.02f, 0);
            ground.CastShadows = false;
            Label(biome.displayName, at + new Vector3(-11.5f, 0.6f, 0), 5f, Color.White);
            Copy(ModelLibrary.Scenery(biome.id, "tree"), at + new Vector3(-5.5f, 0, 0.6f), 20, 1f);
            Copy(ModelLibrary.Scenery(biome.id, "tree"), at + new Vector3(5.8f, 0, 0.8f), 140, 0.8f);
            Copy(ModelLibrary.Scenery(biome.id, "rock"), at + new Vector3(-1.5f, 0, -0.5f), 60, 1f);
            Copy(ModelLibrary.Scenery(biome.id, "rock"), at + new Vector3(2.3f, 0, 1.2f), 200, 0.6f);
            for (int f = 0; f < 3; f++)
                Copy(ModelLibrary.Scenery(biome.id, "flower"), at + new Vector3(-3f + f * 2.6f, 0, -1.6f + (f % 2) * 0.9f), f * 70, 1.2f);
        }
    }

    // ---- helpers --------------------------------------------------------------------------------

    private static GameObject? Copy(GameObject? template, Vector3 at, float yaw, float scale)
    {
        if (template == null) return null;
        var go = EngineObject.Instantiate(template, at, Mathx.Euler(0, yaw, 0));
        go.Transform.LocalScale = Vector3.One * scale;
        return go;
    }

    private static GameObject? Place(AnimalDefinition? def, Vector3 at, float yaw) => Copy(ModelLibrary.Animal(def), at, yaw, 1f);

    private static void Walk(GameObject? agent) => agent?.GetComponent<WalkCycleAnimator>()?.SetBool("IsMoving", true);

    /// <summary>The mutation tint the animals get in the game: the mutation colour three quarters from white.</summary>
    private static void ApplyMutation(GameObject agent, Mutation m)
    {
        if (m == Mutation.Normal) return;
        var model = agent.GetComponent<AnimalModel>()?.model?.GameObject ?? agent;
        if (m == Mutation.Rainbow)
        {
            model.AddComponent<RainbowTint>();
            return;
        }
        var c = Fmt.MutationColor(m);
        RenderDemoKit.Tint(model, new Color(1 + (c.R - 1) * 0.75f, 1 + (c.G - 1) * 0.75f, 1 + (c.B - 1) * 0.75f));
    }

    private static void Label(string text, Vector3 at, float size, Color color, bool flat = false)
    {
        var go = new GameObject("Label " + text);
        go.Transform.Position = at;
        var t = go.AddComponent<WorldText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.RectSize = new Vector2(12, 2);
        if (flat) go.Transform.Rotation = Mathx.Euler(60, 0, 0);
        else t.FaceCamera = true;
    }
}

/// <summary>Plays each of the six effects every four seconds (longer than any of them lasts, so each keeps one
/// pooled instance) along a row: the first at <see cref="first"/>, the next ones <see cref="spacing"/> to the right.</summary>
public sealed class EffectReplays : Component
{
    private static readonly Action<Vector3>[] plays =
        [FxManager.Poof, FxManager.Sparkle, FxManager.Confetti, FxManager.Coins, FxManager.Land, FxManager.LevelUp];

    public static readonly string[] Names = ["Poof", "Sparkle", "Confetti", "Coins", "Land", "Level up"];

    public Vector3 first = new(-10f, 1f, -25f);
    public float spacing = 4f;
    private float timer = 0.4f;

    public Vector3 At(int i) => first + new Vector3(i * spacing, 0, 0);

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        if (timer > 0) return;
        timer = 4f;
        // The landing puff sits on the ground.
        for (int i = 0; i < plays.Length; i++) plays[i](i == 4 ? At(i) with { Y = 0.05f } : At(i));
    }
}

/// <summary>Cycles its object's tint through the hues, every fourth frame, as a rainbow animal does.</summary>
public sealed class RainbowTint : Component
{
    private readonly MaterialPropertyBlock block = new();
    private readonly List<MeshRenderer> renderers = new();
    private float t;

    protected override void Start() => GameObject.GetComponentsInChildren(renderers, includeInactive: true);

    protected override void Update()
    {
        t += 0.25f * Time.DeltaTime;
        if (Time.FrameCount % 4 != 0) return;
        var c = Color.HSVToRGB(t % 1f, 0.7f, 1f);
        block.SetColor(Material.BaseColorId, new Color(1 + (c.R - 1) * 0.7f, 1 + (c.G - 1) * 0.7f, 1 + (c.B - 1) * 0.7f));
        foreach (var r in renderers) r.SetPropertyBlock(block);
    }
}
