using Engine.UI;

/// <summary>The loading panel: loads <see cref="NextScene"/> in the background behind a bar that fills at most
/// <see cref="fakeLoadingSpeed"/> per second, holds 1.5 seconds at full, then lets the scene in. Runs once, the first
/// time its object is shown.</summary>
public sealed class Loading : Component
{
    public const float HoldSeconds = 1.5f;

    public string NextScene = "";
    public Image? LoadingIMG;
    public float fakeLoadingSpeed = 0.3f;

    /// <summary>The bar's progress from 0 to 1.</summary>
    public float Progress { get; private set; }

    private SceneLoadOperation? load;

    protected override void Start() => StartRoutine(LoadScene());

    private IEnumerator<Wait> LoadScene()
    {
        // An unknown scene would leave the bar waiting for ever: say which, and go to the main menu instead.
        NextScene = FrontEndScenes.Checked(NextScene, FrontEndScenes.MainMenu, "Loading panel");
        if (!Runtime.Scenes.IsRegistered(NextScene)) yield break;
        load = Runtime.Scenes.LoadSceneAsync(NextScene);
        load.AllowSceneActivation = false;
        Progress = 0f;
        while (Progress < 1f)
        {
            float target = Mathx.Clamp01(load.Progress / 0.9f);
            Progress = Mathx.MoveTowards(Progress, target, fakeLoadingSpeed * Time.UnscaledDeltaTime);
            if (LoadingIMG.IsAlive()) LoadingIMG.fillAmount = Progress;
            yield return Wait.NextFrame;
        }
        yield return Wait.ForRealtime(HoldSeconds);
        load.AllowSceneActivation = true;
        yield return Wait.NextFrame;
    }

    /// <summary>Points the loading panel at <paramref name="scene"/> and shows it.</summary>
    public static void Show(GameObject? panel, string scene)
    {
        if (!panel.IsAlive())
        {
            Log.Error($"No loading panel: opening '{scene}' directly");
            Runtime.Scenes.LoadScene(FrontEndScenes.Checked(scene, FrontEndScenes.MainMenu, "Front end"));
            return;
        }
        var loading = panel.GetComponent<Loading>();
        if (loading != null) loading.NextScene = scene;
        panel.SetActive(true);
    }
}
