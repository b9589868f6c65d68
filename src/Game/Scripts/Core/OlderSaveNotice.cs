namespace ZOQ;

/// <summary>Tells the player, once the game is on screen, that the save file could not be read and the older
/// backup was loaded instead, and where the newer file was kept: the progress they meet is not the latest.</summary>
public sealed class OlderSaveNotice : Component
{
    protected override void Start()
    {
        if (SaveManager.OlderSaveLoaded is { } notice) UIManager.Toast(notice, UIManager.Yellow);
    }
}
