/// <summary>The game's built-in web links, and the one way the front end opens a link: only an absolute https address
/// is opened (the browser is started directly, never through a shell); anything else — a value from the remote
/// configuration or the scene that is empty, relative, another scheme — is logged and the built-in link opens
/// instead.</summary>
public static class StoreLinks
{
    public const string StorePage = "https://play.google.com/store/apps/details?id=com.ranchthrow.game";
    public const string PrivacyPolicy = "https://ranchthrow.example.com/privacy";
    public const string MoreGames = "https://ranchthrow.example.com/games";

    public static bool IsSafe(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host)
        && string.IsNullOrEmpty(uri.UserInfo);

    /// <summary>Opens <paramref name="url"/> when it is safe, else <paramref name="builtIn"/>; returns the address opened.</summary>
    public static string Open(string? url, string builtIn, string what)
    {
        string target = url ?? "";
        if (!IsSafe(target))
        {
            Log.Warning($"{what} link refused (not an absolute https address): '{Printable(target)}'; opening the built-in link");
            target = builtIn;
        }
        Application.OpenUrl(target);
        return target;
    }

    // A refused value goes into one log line as it is, but without line breaks or control characters.
    private static string Printable(string s)
    {
        if (s.Length > 200) s = s[..200] + "…";
        return string.Create(s.Length, s, (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}
