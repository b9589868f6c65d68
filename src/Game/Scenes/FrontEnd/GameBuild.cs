namespace ZOQ;

/// <summary>The game's scenes in build order, as the phone game ships them: the consent screen first (index 0),
/// the splash (index 1), the main menu, the intro screens and the gameplay scene.</summary>
public static class GameBuild
{
    public static void Register()
    {
        var scenes = Runtime.Scenes;
        scenes.Register(FrontEndScenes.Consent, 0, ConsentScene.Build);
        scenes.Register(FrontEndScenes.Splash, 1, SplashScene.Build);
        scenes.Register(FrontEndScenes.MainMenu, 2, () => MainMenuScene.Build());
        int index = 3;
        for (int n = 1; n <= IntroScreenScene.Count; n++)
        {
            int number = n;
            scenes.Register(FrontEndScenes.Screen(number), index++, () => IntroScreenScene.Build(number));
        }
        GamePlayScene.Register(index);
    }

    /// <summary>The scene the game opens first (build index 0).</summary>
    public const string FirstScene = FrontEndScenes.Consent;
}
