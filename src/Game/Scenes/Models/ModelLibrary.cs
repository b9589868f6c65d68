using Engine.Rendering;

namespace ZOQ;

/// <summary>Resolves the model ids of the definitions ("animals/&lt;id&gt;", "foods/&lt;id&gt;", "bars/&lt;id&gt;") and the
/// world's own ("ranch/…", "scenery/&lt;biome&gt;/…", "fx/…") to template objects built in code. Templates are made on
/// first use and kept inactive under a hidden root that survives scene loads; callers copy them with Instantiate.
/// Meshes are made once and shared by every copy, so a species draws from one mesh set however many are shown.</summary>
public static class ModelLibrary
{
    public const string Pen = "ranch/pen";
    public const string PlotSign = "ranch/plot_sign";
    public const string SignPost = "ranch/sign_post";
    public const string ThrowPad = "ranch/throw_pad";

    private static GameObject? root;
    private static readonly Dictionary<string, GameObject?> templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private static Material? material;

    /// <summary>The one lit white material of every model; colours are in the meshes, tints in overrides.</summary>
    public static Material SharedMaterial => material ??= new Material(Color.White, "Model");

    /// <summary>The hidden, inactive parent of every template.</summary>
    public static Transform Root
    {
        get
        {
            EnsureRoot();
            return root!.Transform;
        }
    }

    /// <summary>The template for <paramref name="id"/>, or null for an empty or unknown id.</summary>
    public static GameObject? Get(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        EnsureRoot();
        if (templates.TryGetValue(id, out var known))
        {
            if (known == null || known.IsAlive()) return known;
            templates.Remove(id);
        }
        SparePool.NoteNewModel();
        var made = Build(id);
        if (made != null)
        {
            made.Transform.SetParent(root!.Transform, false);
            made.Transform.LocalPosition = Vector3.Zero;
        }
        templates[id] = made;
        return made;
    }

    public static bool Has(string? id) => Get(id) != null;

    /// <summary>Whether the template of <paramref name="id"/> has been built (without building it).</summary>
    public static bool IsBuilt(string id) => templates.TryGetValue(id, out var t) && t.IsAlive();

    public static GameObject? Animal(AnimalDefinition? d) => d == null ? null : Get(d.prefab);
    public static GameObject? Food(FoodDefinition? d) => d == null ? null : Get(d.prefab);
    public static GameObject? Bar(PullUpBarDefinition? d) => d == null ? null : Get(d.prefab);

    /// <summary>Scenery of a biome: "tree", "rock" or "flower".</summary>
    public static GameObject? Scenery(string biomeId, string kind) => Get(SceneryModels.Id(biomeId, kind));

    /// <summary>Every id the library can build: the shipped content's models and the world's own.</summary>
    public static IEnumerable<string> KnownIds
    {
        get
        {
            var c = Content;
            if (c != null)
            {
                foreach (var a in c.allAnimals) if (!string.IsNullOrEmpty(a.prefab)) yield return a.prefab;
                foreach (var f in c.foods) if (!string.IsNullOrEmpty(f.prefab)) yield return f.prefab;
                foreach (var b in c.bars) if (!string.IsNullOrEmpty(b.prefab)) yield return b.prefab;
                if (c.specialBar is { prefab.Length: > 0 } s) yield return s.prefab;
            }
            yield return Pen;
            yield return PlotSign;
            yield return SignPost;
            yield return ThrowPad;
            foreach (var biome in SceneryModels.Biomes)
                foreach (var kind in SceneryModels.Kinds)
                    yield return SceneryModels.Id(biome, kind);
            foreach (var fx in EffectTemplates.All) yield return fx;
        }
    }

    /// <summary>The content the models are coloured and named from: the running game's, else the shipped files.</summary>
    internal static GameConfig? Content
    {
        get
        {
            var current = GameConfig.Current;
            if (current != null && current.allAnimals.Count > 0) return current;
            var services = GameServices.I;
            if (services.ShippedContentFailed) return current;
            try { return services.ShippedContent; }
            catch (Exception e)
            {
                services.ShippedContentFailed = true;
                Log.Warning("Models use their built-in looks: " + e.Message);
                return current;
            }
        }
    }

    /// <summary>A mesh made once per key and shared from then on.</summary>
    internal static Mesh CachedMesh(string key, Func<Mesh> make)
    {
        if (!meshes.TryGetValue(key, out var mesh))
        {
            mesh = make();
            meshes[key] = mesh;
        }
        return mesh;
    }

    /// <summary>A template object drawing one shared mesh.</summary>
    internal static GameObject Single(string name, string meshKey, Func<ModelKit, ModelKit> make, bool faceted = true, bool castShadows = true)
    {
        var mesh = CachedMesh(meshKey, () => make(new ModelKit()).ToMesh(meshKey, faceted));
        var go = new GameObject(name);
        var r = MeshRenderer.AddTo(go, mesh, SharedMaterial);
        r.CastShadows = castShadows;
        return go;
    }

    private static void EnsureRoot()
    {
        if (root.IsAlive()) return;
        // The engine was reset or the root destroyed: every template went with it.
        templates.Clear();
        root = new GameObject("ModelTemplates");
        root.SetActive(false);
        EngineObject.DontDestroyOnLoad(root);
    }

    private static GameObject? Build(string id)
    {
        int slash = id.IndexOf('/');
        if (slash <= 0 || slash == id.Length - 1) return null;
        string kind = id[..slash], name = id[(slash + 1)..];
        return kind switch
        {
            "animals" => AnimalBuilder.Build(name, SpeciesName(id, name)),
            "foods" => FoodModels.Build(name),
            "bars" => BarModels.Build(name, BarDefinition(id)),
            "ranch" => RanchModels.Build(name),
            "scenery" => SceneryModels.Build(name),
            "fx" => EffectTemplates.Build(id),
            _ => null,
        };
    }

    private static string SpeciesName(string prefab, string fallback)
    {
        var c = Content;
        if (c != null)
            foreach (var a in c.allAnimals)
                if (a.prefab == prefab && a.displayName.Length > 0) return a.displayName;
        return fallback;
    }

    private static PullUpBarDefinition? BarDefinition(string prefab)
    {
        var c = Content;
        if (c == null) return null;
        foreach (var b in c.bars)
            if (b.prefab == prefab) return b;
        return c.specialBar is { } s && s.prefab == prefab ? s : null;
    }
}
