/// <summary>Keeps the game from running while the device is offline. One persistent instance checks the
/// network every <see cref="checkInterval"/> seconds of real time; offline it shows the no-network panel and
/// holds the game paused, online again it hides the panel and lifts its own pause.
///
/// The pause is a hold on scaled time (<see cref="Time.HoldPause"/>) rather than a write of the time scale,
/// so a window, an ad or a reward that sets the time scale to 1 while the device is offline does not unfreeze
/// the game, and the network returning does not lift a pause that someone else still holds.</summary>
public sealed class InternetManager : Component
{
    public static InternetManager? instance;

    /// <summary>The no-network panel with its Retry and settings buttons.</summary>
    public GameObject? noInternetPanel;
    /// <summary>Seconds of real time between two checks.</summary>
    public float checkInterval = 2.0f;
    /// <summary>The last state acted on; unset until the first check.</summary>
    public bool? isConnected;

    public const string OnlineLine = "Network Available ✅";
    public const string OfflineLine = "No Network ❌";
    public const string SettingsFailedLine = "Failed to open settings: ";

    /// <summary>Opens the system's network settings; replaced in tests.</summary>
    internal Action openSettings = NetworkSettings.Open;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject.Transform.Root.GameObject);
    }

    protected override void Start()
    {
        if (instance != this) return;
        noInternetPanel?.SetActive(false);
        Time.TimeScale = 1;
        StartRoutine(CheckRoutine());
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Time.ReleasePause(this);
        instance = null;
    }

    private IEnumerator<Wait> CheckRoutine()
    {
        while (true)
        {
            CheckConnection();
            yield return Wait.ForRealtime(checkInterval);
        }
    }

    /// <summary>For the panel's Retry button: checks at once.</summary>
    public void RetryConnection() => CheckConnection();

    /// <summary>For the panel's settings button. The next regular check sees whatever the player changed.</summary>
    public void OpenInternetSettings()
    {
        try
        {
            openSettings();
        }
        catch (Exception e)
        {
            Log.Error(SettingsFailedLine + e.Message);
        }
    }

    private void CheckConnection()
    {
        bool online = Application.InternetReachability != NetworkReachability.NotReachable;
        // Held on every offline check, not only on the change, so the pause stands however it was lost.
        if (!online) Time.HoldPause(this);
        if (isConnected == online) return;
        isConnected = online;
        if (online)
        {
            Log.Info(OnlineLine);
            noInternetPanel?.SetActive(false);
            Time.ReleasePause(this);
        }
        else
        {
            Log.Info(OfflineLine);
            noInternetPanel?.SetActive(true);
        }
    }
}
