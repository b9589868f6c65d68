namespace Engine.Text;

/// <summary>A font a text can be set in. The interface has one real font (a bold sans face found on the
/// machine); its metrics are whatever <see cref="FontMetrics.Current"/> is unless a font brings its own.</summary>
public sealed class FontAsset
{
    private readonly IFontMetrics? metrics;

    public FontAsset(string name, IFontMetrics? metrics = null)
    {
        Name = name;
        this.metrics = metrics;
    }

    public static FontAsset Default { get; } = new("Default");

    public string Name { get; }
    public IFontMetrics Metrics => metrics ?? FontMetrics.Current;
    public override string ToString() => Name;
}

/// <summary>How letters are drawn beyond their fill: a material shared by many texts, so changing it changes
/// them all. Its outline is a ring around every letter, drawn beneath the letters, about a twelfth of the
/// font size thick.</summary>
public sealed class TextMaterial
{
    public string name = "Outline";
    public Color outlineColor = new(0, 0, 0, 1);

    /// <summary>Thickness as a fraction of the font size; 0 draws no outline.</summary>
    public const float OutlineThickness = 0.08f;
}
