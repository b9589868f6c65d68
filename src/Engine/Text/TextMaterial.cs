namespace Engine.Text;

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
