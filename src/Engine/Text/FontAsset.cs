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
