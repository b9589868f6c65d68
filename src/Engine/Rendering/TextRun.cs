namespace Engine.Rendering;

/// <summary>A stretch of a text's plain characters drawn in one style: a colour (null keeps the text's own colour)
/// and a size factor relative to the text's font size. Line breaks are '\n' characters in the plain text.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color = null, float Scale = 1f)
{
    public int End => Start + Length;
}
