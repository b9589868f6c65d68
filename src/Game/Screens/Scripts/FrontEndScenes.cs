/// <summary>The names of the scenes the front end opens. The intro screens are "Screen1", "Screen2", …; each
/// screen's buttons name the scene they open.</summary>
public static class FrontEndScenes
{
    public const string Consent = "Consent";
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string FirstScreen = "Screen1";
    public const string GamePlay = ZOQ.SceneNames.GamePlay;

    public static string Screen(int number) => "Screen" + number;

    /// <summary>A scene name from one of our buttons, if it is a scene the build holds; otherwise the error is logged
    /// and <paramref name="fallback"/> comes back instead.</summary>
    public static string Checked(string? name, string fallback, string who)
    {
        if (!string.IsNullOrEmpty(name) && Runtime.Scenes.IsRegistered(name)) return name;
        Log.Error($"{who}: no scene named '{name}' in the build; going to '{fallback}' instead");
        return fallback;
    }
}
