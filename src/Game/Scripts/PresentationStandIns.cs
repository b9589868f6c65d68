using Engine.Rendering;

namespace ZOQ;

// TEMPORARY: empty stand-ins for the sound, effects, label and model services that the presentation branch
// brings, so the ranch world builds before it lands. Deleted by the merge that brings the real ones.

public enum Sfx { Click, Cash, Win, Whoosh, Land, Eat, Upgrade, Fail, Reveal, Rep, LevelUp, Tick }

public class AudioManager : Component
{
    public static AudioManager? I;
    public static readonly List<Sfx> Played = new();
    protected override void Awake() => I = this;
    /// <summary>
    /// Only the sound itself is recorded; pitch and volume are dropped. The list is static, so its
    /// entries outlast the instance.
    /// </summary>
    public static void Play(Sfx s, float pitch = 1, float volume = 1) { if (I.IsAlive()) Played.Add(s); }
    public SettingsSave? applied;
    public void ApplySettings(SettingsSave s) => applied = s;
}

public class FxManager : Component
{
    public static FxManager? I;
    public Material? trailMaterial;
    /// <summary>
    /// Belongs to the instance, so a new FxManager starts with an empty list.
    /// </summary>
    public readonly List<(string kind, Vector3 at)> played = new();
    protected override void Awake() => I = this;
    private static void Play(string kind, Vector3 p) { if (I.IsAlive()) I.played.Add((kind, p)); }
    public static void Poof(Vector3 p) => Play("poof", p);
    public static void Sparkle(Vector3 p) => Play("sparkle", p);
    public static void Confetti(Vector3 p) => Play("confetti", p);
    public static void Coins(Vector3 p) => Play("coins", p);
    public static void Land(Vector3 p) => Play("land", p);
    public static void LevelUp(Vector3 p) => Play("levelup", p);
}

public class FloatingText : Component
{
    public static readonly List<(Vector3 pos, string text, Color color, float size)> Spawned = new();
    public static void Spawn(Vector3 pos, string text, Color color, float size = 4) => Spawned.Add((pos, text, color, size));
}

public class WorldLabel : Component
{
    public WorldText? tmp;
    public float maxDistance = 70;
    public float minDistance = 4;
    public static string? DefaultFont;
    public static Material? DefaultMaterial;
    private string? last;
    public string? Text => last;

    /// <summary>
    /// The position is local to the parent. Text stays null until the first Set.
    /// </summary>
    public static WorldLabel Create(Transform parent, Vector3 localPos, float size, Color color, string? font)
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPos;
        var l = go.AddComponent<WorldLabel>();
        l.tmp = go.AddComponent<WorldText>();
        l.tmp.FontSize = size;
        l.tmp.Color = color;
        return l;
    }

    public void Set(string s)
    {
        // An unchanged string returns before the text component is touched, so a caller may set
        // the label every frame.
        if (s == last) return;
        last = s;
        if (tmp != null) tmp.Text = s;
    }
}

public static class ModelTemplates
{
    private static readonly Dictionary<string, GameObject> byId = new();
    public static void Register(string id, GameObject template) => byId[id] = template;
    public static void Clear() => byId.Clear();
    /// <summary>
    /// A null id, an unknown id and a destroyed template all give null, so callers need one check.
    /// </summary>
    public static GameObject? Get(string? id) =>
        id != null && byId.TryGetValue(id, out var t) && t.IsAlive() ? t : null;
}
