namespace Engine.Rendering;

/// <summary>Per-renderer colour overrides by property name ("_BaseColor", "_Color"). A renderer copies a block in
/// and out (<see cref="Renderer.SetPropertyBlock"/>, <see cref="Renderer.GetPropertyBlock"/>), so one block can be
/// reused to tint many renderers without touching their shared material.</summary>
public sealed class MaterialPropertyBlock
{
    private const int Capacity = 8;
    private readonly int[] ids = new int[Capacity];
    private readonly Color[] colors = new Color[Capacity];

    public int Count { get; private set; }
    public bool IsEmpty => Count == 0;

    public void SetColor(string name, Color value) => SetColor(Material.PropertyToId(name), value);

    public void SetColor(int id, Color value)
    {
        for (int i = 0; i < Count; i++)
            if (ids[i] == id) { colors[i] = value; return; }
        if (Count == Capacity) throw new InvalidOperationException($"a property block holds at most {Capacity} colours");
        ids[Count] = id;
        colors[Count] = value;
        Count++;
    }

    public bool TryGetColor(int id, out Color value)
    {
        for (int i = 0; i < Count; i++)
            if (ids[i] == id) { value = colors[i]; return true; }
        value = Color.White;
        return false;
    }

    public bool HasColor(string name) => TryGetColor(Material.PropertyToId(name), out _);

    /// <summary>The colour set for <paramref name="name"/>, or white when none is.</summary>
    public Color GetColor(string name) => TryGetColor(Material.PropertyToId(name), out var c) ? c : Color.White;

    public void Clear() => Count = 0;

    public void CopyFrom(MaterialPropertyBlock other)
    {
        Count = other.Count;
        Array.Copy(other.ids, ids, Count);
        Array.Copy(other.colors, colors, Count);
    }

    /// <summary>The colour a renderer draws with: "_BaseColor" when set, else "_Color", else the material's.</summary>
    internal Color Resolve(Color materialColor)
    {
        if (Count == 0) return materialColor;
        if (TryGetColor(Material.BaseColorId, out var c)) return c;
        if (TryGetColor(Material.ColorId, out c)) return c;
        return materialColor;
    }
}
