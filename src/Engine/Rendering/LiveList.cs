namespace Engine.Rendering;

/// <summary>The live components of one kind, so systems and backends walk a list instead of the scene.
/// Components add themselves when constructed; destroyed ones are dropped by <see cref="Prune"/>.</summary>
internal sealed class LiveList<T> where T : Component
{
    private readonly List<T> items = new(256);

    public List<T> Items => items;
    public int Count => items.Count;

    public void Add(T component) => items.Add(component);

    /// <summary>Removes destroyed entries, keeping the order of the rest.</summary>
    public void Prune()
    {
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            var c = items[read];
            if (c.IsDestroyed) continue;
            items[write++] = c;
        }
        if (write < items.Count) items.RemoveRange(write, items.Count - write);
    }

    public void Clear() => items.Clear();

    /// <summary>Attached, not destroyed, enabled and on an active object.</summary>
    public static bool IsLive(T c) => c.GameObject != null && c.IsActiveAndEnabled;
}
