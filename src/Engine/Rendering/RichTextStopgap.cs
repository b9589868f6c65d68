namespace Engine.Rendering;

/// <summary>STOPGAP until the interface's rich-text parser exists: strips markup tags and returns one plain run.
/// Replace every use with the real parser's runs (see <see cref="WorldText.SetRuns"/>); colours and sizes from the
/// tags are lost here.</summary>
internal static class RichTextStopgap
{
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // Only something that looks like a tag is removed; a lone '<' stays.
                if (close > i + 1 && text.IndexOf('<', i + 1, close - i - 1) < 0)
                {
                    i = close;
                    continue;
                }
            }
            sb.Append(ch);
        }
        return sb.ToString();
    }
}
