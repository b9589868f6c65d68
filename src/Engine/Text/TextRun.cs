namespace Engine.Text;

/// <summary>A stretch of characters with one style: a colour when a colour tag set one, and a size as a
/// fraction of the text's own size.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, bool HasColor, float Scale)
{
    public int End => Start + Length;
}
