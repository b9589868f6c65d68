/*
 * Loads the intro pages from a JSON file in the program's Content folder. All reads it on first
 * use and keeps the list, so IntroScreenScene can index it by screen number minus one. Icon and
 * colour names are turned into sprites and colours during that load.
 */
using System.Text.Json;
using Engine.UI;

namespace ZOQ;

/// <summary>The intro screens' pages, one per step of the game's loop, as written in "Content/intro_screens.json".</summary>
public static class IntroPages
{
    public const string FileName = "intro_screens.json";
    private static List<IntroPage>? pages;

    public static IReadOnlyList<IntroPage> All => pages ??= Load(Path.Combine(AppContext.BaseDirectory, "Content", FileName));

    public static List<IntroPage> Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var list = new List<IntroPage>();
        foreach (var p in doc.RootElement.GetProperty("pages").EnumerateArray())
        {
            // A missing or non-text field doesn't stop the load; the icon then becomes
            // UiLook.Index and the colour UIManager.Blue.
            string Str(string key) => p.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            list.Add(new IntroPage(Str("word"), Str("title"), Str("body"), IconFor(Str("icon")), HexColor(Str("color"))));
        }
        if (list.Count == 0) throw new JsonException($"{FileName} lists no pages");
        return list;
    }

    private static Sprite IconFor(string name) => name switch
    {
        "power" => UiLook.Power,
        "food" => UiLook.FoodIcon,
        "paw" => UiLook.Paw,
        "coin" => UiLook.Coin,
        "gear" => UiLook.Settings,
        _ => UiLook.Index,
    };

    /// <summary>
    /// Takes exactly "#RRGGBB": "#FF8000" gives red 1, green 128/255 and blue 0, while the short
    /// "#F80" falls back to blue.
    /// </summary>
    private static Color HexColor(string hex) =>
        hex.Length == 7 && hex[0] == '#' && int.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out int rgb)
            ? new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f)
            : UIManager.Blue;
}

public sealed record IntroPage(string Word, string Title, string Body, Sprite Icon, Color Color);
