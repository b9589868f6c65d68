namespace Engine;

/// <summary>Lines of plain text a backend draws in the top-left corner (frame stats and the like).</summary>
public static class DebugText
{
    private static readonly List<string> lines = new();

    public static IReadOnlyList<string> Lines => lines;

    public static void Set(int index, string text)
    {
        while (lines.Count <= index) lines.Add("");
        lines[index] = text;
    }

    public static void Clear() => lines.Clear();
}
