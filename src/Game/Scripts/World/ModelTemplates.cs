namespace ZOQ;

/// <summary>The model template of a content id (a species', food's or bar's <c>prefab</c>): one registered for the
/// id by the scene, else the model library's. The registrations live in <see cref="GameServices"/> and go with the
/// engine's reset.</summary>
public static class ModelTemplates
{
    private static Dictionary<string, GameObject> registered => GameServices.I.ModelTemplates;

    /// <summary>Uses <paramref name="template"/> for <paramref name="id"/> in place of the library's model.</summary>
    public static void Register(string id, GameObject template) => registered[id] = template;

    /// <summary>The template for <paramref name="id"/>, or null when neither the scene nor the library has one.</summary>
    public static GameObject? Get(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        if (registered.TryGetValue(id, out var t))
        {
            if (t.IsAlive()) return t;
            registered.Remove(id);
        }
        return ModelLibrary.Get(id);
    }
}
