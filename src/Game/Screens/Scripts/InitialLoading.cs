/// <summary>The splash before the main menu: waits 8 seconds of game time (standing still while the time scale is
/// 0, as it is while the device is offline), then opens the main menu.</summary>
public sealed class InitialLoading : Component
{
    public const float WaitSeconds = 8f;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        StartRoutine(LoadingScene());
    }

    private IEnumerator<Wait> LoadingScene()
    {
        yield return Wait.ForSeconds(WaitSeconds);
        Runtime.Scenes.LoadScene(FrontEndScenes.MainMenu);
    }
}
