using Engine.Audio;

/// <summary>The front end's music player: plays its playlist one track after another without end, and holds the
/// buttons' click sound. One player lives for the whole run; a later copy removes itself when it wakes.</summary>
public sealed class BackgroundMusic : Component
{
    /// <summary>Real seconds to wait after a full pass of the playlist in which no track would play.</summary>
    public const float RetrySeconds = 1f;

    public static BackgroundMusic? BGM;

    public AudioSource? BTN;
    public AudioSource? bgSource;
    public List<AudioClip?> musicClips = new();
    public int currentIndex;

    private bool pausedByApp;

    /// <summary>How many times a track was asked to start (the log of a machine without sound shows it stays low).</summary>
    public int TracksTried { get; private set; }
    private Func<bool>? stillPlaying;

    protected override void Awake()
    {
        if (BGM.IsAlive() && BGM != this)
        {
            Destroy(GameObject);
            return;
        }
        BGM = this;
        DontDestroyOnLoad(GameObject);
        // The gameplay scene's sound service turns this down when it wakes.
        ZOQ.AudioManager.FrontEndMusic = bgSource;
    }

    protected override void Start()
    {
        if (musicClips.Count > 0 && bgSource.IsAlive()) StartRoutine(MusicLoop());
    }

    protected override void OnDestroy()
    {
        if (BGM != this) return;
        BGM = null;
        if (ZOQ.AudioManager.FrontEndMusic == bgSource) ZOQ.AudioManager.FrontEndMusic = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!bgSource.IsAlive()) return;
        pausedByApp = paused;
        if (paused) bgSource.Pause();
        else bgSource.UnPause();
    }

    /// <summary>Plays the clips in order for ever. A track that cannot start is passed over; after a whole pass in
    /// which none could, it waits a second of real time before trying again, so a machine without sound or a list
    /// of missing clips costs nothing.</summary>
    private IEnumerator<Wait> MusicLoop()
    {
        stillPlaying ??= () => bgSource.IsAlive() && (bgSource.IsPlaying || pausedByApp);
        int silentInARow = 0;
        while (true)
        {
            if (currentIndex < 0 || currentIndex >= musicClips.Count) currentIndex = 0;
            if (TryPlay(musicClips[currentIndex]))
            {
                silentInARow = 0;
                yield return Wait.While(stillPlaying);
            }
            else silentInARow++;
            currentIndex = (currentIndex + 1) % musicClips.Count;
            if (silentInARow >= musicClips.Count)
            {
                silentInARow = 0;
                yield return Wait.ForRealtime(RetrySeconds);
            }
        }
    }

    private bool TryPlay(AudioClip? clip)
    {
        TracksTried++;
        if (clip == null || clip.SampleCount == 0 || !bgSource.IsAlive()) return false;
        bgSource.Clip = clip;
        bgSource.Play();
        return bgSource.IsPlaying;
    }

    /// <summary>The click sound of the front end's buttons (nothing without a click source).</summary>
    public static void Click()
    {
        var bgm = BGM;
        if (bgm.IsAlive() && bgm.BTN.IsAlive()) bgm.BTN.Play();
    }

    /// <summary>The audio source on the player's own object: the one whose volume the screens set.</summary>
    public AudioSource? OwnSource => GetComponent<AudioSource>();
}
