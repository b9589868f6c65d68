using System.Collections.Concurrent;

namespace Engine.Rendering;

/// <summary>How a material is shaded: lit by the sun and ambient light, or flat in its own colour.</summary>
public enum ShadingMode { Lit, Unlit }

/// <summary>Where a material draws: with the opaque world, or after it with alpha blending.</summary>
public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>A shared look: a main colour (the "_BaseColor" / "_Color" property) and how it is shaded.
/// Renderers share materials; a renderer that needs its own colour sets a <see cref="MaterialPropertyBlock"/>
/// override instead of changing the shared material.</summary>
public sealed class Material
{
    private static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    private static int nextId;

    public static readonly int BaseColorId = PropertyToId("_BaseColor");
    public static readonly int ColorId = PropertyToId("_Color");

    private readonly List<(int id, Color value)> extraColors = new(0);
    private Color color = Color.White;

    public Material(Color color, string name = "Material")
    {
        this.color = color;
        Name = name;
    }

    /// <summary>A copy with the same settings (the copy can then be changed on its own).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        color = source.color;
        Shading = source.Shading;
        Blend = source.Blend;
        DoubleSided = source.DoubleSided;
        extraColors.AddRange(source.extraColors);
    }

    public string Name { get; set; }
    public ShadingMode Shading { get; set; } = ShadingMode.Lit;
    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Draw both faces of each triangle (leaves, flags, flat signs).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Bumped on every change, so backends can refresh what they cached.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour; both "_BaseColor" and "_Color" name it.</summary>
    public Color Color
    {
        get => color;
        set { color = value; Version++; }
    }

    /// <summary>A stable small number for a property name (the same name always gives the same id).</summary>
    public static int PropertyToId(string name) => ids.GetOrAdd(name, _ => Interlocked.Increment(ref nextId));

    public static bool IsMainColor(int id) => id == BaseColorId || id == ColorId;

    public void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);

    public void SetColor(int id, Color value)
    {
        if (IsMainColor(id)) { Color = value; return; }
        for (int i = 0; i < extraColors.Count; i++)
            if (extraColors[i].id == id) { extraColors[i] = (id, value); Version++; return; }
        extraColors.Add((id, value));
        Version++;
    }

    public Color GetColor(string name) => GetColor(PropertyToId(name));

    public Color GetColor(int id)
    {
        if (IsMainColor(id)) return color;
        foreach (var (key, value) in extraColors)
            if (key == id) return value;
        return Color.White;
    }

    public bool HasProperty(string name) => HasProperty(PropertyToId(name));

    public bool HasProperty(int id)
    {
        if (IsMainColor(id)) return true;
        foreach (var (key, _) in extraColors)
            if (key == id) return true;
        return false;
    }

    public override string ToString() => $"Material {Name} {color}";
}
