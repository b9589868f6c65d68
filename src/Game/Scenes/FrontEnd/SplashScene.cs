using Engine.Audio;
using static ZOQ.UIKit;

namespace ZOQ;

/// <summary>Build index 1: the game's splash with its title and the loop's three steps, the music player (kept for
/// the whole run) and the 8-second wait before the main menu.</summary>
public static class SplashScene
{
    public static void Build()
    {
        CreateMusicPlayer();
        var root = FrontEndLook.Canvas("SplashCanvas");
        FrontEndLook.Title(root, new Vector2(0.5f, 0.72f), Vector2.Zero, 170);
        FrontEndLook.LoopBadges(root, new Vector2(0.5f, 0.4f), new Vector2(0, -30), current: 0, size: 160);
        var hint = Anchored(root, "Hint", new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(620, 90));
        Img(hint, UIManager.PillBg, raycast: false);
        Text(hint, "Text", "Loading your ranch…", 44, Color.White);
        new GameObject("InitialLoading").AddComponent<InitialLoading>();
    }

    /// <summary>The front end's music player, unless one already plays: the music on its own object, the click on a child.</summary>
    public static BackgroundMusic? CreateMusicPlayer()
    {
        if (BackgroundMusic.BGM.IsAlive()) return null;
        var go = new GameObject("BackgroundMusic");
        go.SetActive(false);
        var music = go.AddComponent<BackgroundMusic>();
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = Mainmenu.MenuMusicVolume;
        music.bgSource = source;
        var click = new GameObject("Click", null, go.Transform).AddComponent<AudioSource>();
        click.PlayOnAwake = false;
        click.Clip = SoundPresets.Click();
        music.BTN = click;
        foreach (var clip in FrontEndMusic.Playlist()) music.musicClips.Add(clip);
        go.SetActive(true);
        return music;
    }
}
