namespace ZOQ;

/// <summary>The model templates of the content, by the ids that species, foods and bars name in their
/// <c>prefab</c> field. The scene registers its models here when it is built; a missing id has no model.</summary>
public static class ModelTemplates
{
    private static readonly Dictionary<string, GameObject> byId = new(StringComparer.Ordinal);

    public static void Register(string id, GameObject template) => byId[id] = template;

    public static void Clear() => byId.Clear();

    /// <summary>The live template registered under <paramref name="id"/>, or null.</summary>
    public static GameObject? Get(string? id) =>
        !string.IsNullOrEmpty(id) && byId.TryGetValue(id, out var t) && t.IsAlive() ? t : null;
}
