namespace Engine.Text;

/// <summary>A stretch of a text's plain characters drawn in one style: a colour when a colour tag set one (null
/// keeps the text's own colour) and a size as a fraction of the text's own size. Line breaks are '\n' characters
/// in the plain text.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color = null, float Scale = 1f)
{
    public int End => Start + Length;
}
