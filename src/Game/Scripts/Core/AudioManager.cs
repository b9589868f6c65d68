using Engine.Audio;

namespace ZOQ;

/// <summary>The gameplay scene's sound service: effects on a small round-robin pool of two-dimensional sources,
/// the looping music track, and the music and effect switches of the settings.</summary>
public sealed class AudioManager : Component
{
    public const int PoolSize = 8;
    private const float TickSpacing = 0.05f;

    public static AudioManager? I;

    /// <summary>The front end's persistent music player, set by the front end while it lives; silenced here.</summary>
    public static AudioSource? FrontEndMusic
    {
        get => GameServices.I.FrontEndMusic;
        set => GameServices.I.FrontEndMusic = value;
    }

    /// <summary>Where analytics events go once an analytics service is wired in; nothing is sent without one.</summary>
    public static Action<string>? SendAnalyticsEvent
    {
        get => GameServices.I.SendAnalyticsEvent;
        set => GameServices.I.SendAnalyticsEvent = value;
    }

    public AudioClip? click, cash, win, whoosh, land, eat, upgrade, fail, reveal, rep, levelUp, tick;
    public AudioClip? music;
    public float sfxVolume = 0.8f;
    public float musicVolume = 0.35f;
    public AudioSource[] sources = [];
    public AudioSource? musicSource;
    public int next;
    public float lastTick;

    protected override void Awake()
    {
        I = this;
        sources = new AudioSource[PoolSize];
        for (int i = 0; i < PoolSize; i++)
        {
            var s = GameObject.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.SpatialBlend = 0f;
            sources[i] = s;
        }
        musicSource = GameObject.AddComponent<AudioSource>();
        musicSource.Loop = true;
        musicSource.Clip = music;
        musicSource.Volume = musicVolume;
        musicSource.PlayOnAwake = false;

        // The menu's music keeps running across the scene change; it is only turned down, never stopped.
        if (FrontEndMusic.IsAlive()) FrontEndMusic.Volume = 0f;
        SendAnalyticsEvent?.Invoke("gameplay_start");
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    /// <summary>Plays one effect; nothing happens without the service or without a clip for it.</summary>
    public static void Play(Sfx s, float pitch = 1f, float volume = 1f)
    {
        var m = I;
        if (!m.IsAlive()) return;
        var clip = m.Clip(s);
        if (clip == null || m.sources.Length == 0) return;
        if (s == Sfx.Tick)
        {
            // Measured on the unscaled clock so the throttle also holds while the game is paused. The clock is a
            // float sum of frame times: a hair of rounding below the spacing still counts as the full spacing.
            float now = Time.UnscaledTime;
            if (now - m.lastTick < TickSpacing - 1e-4f) return;
            m.lastTick = now;
        }
        var source = m.sources[m.next];
        m.next = (m.next + 1) % m.sources.Length;
        if (!source.IsAlive()) return;
        // A source still sounding is used anyway: the earlier effect plays on beside the new one.
        source.Pitch = pitch;
        source.PlayOneShot(clip, m.sfxVolume * volume);
    }

    /// <summary>Applies the music and effect switches. Music off only mutes the running track.</summary>
    public void ApplySettings(SettingsSave s)
    {
        if (!musicSource.IsAlive()) return;
        musicSource.Mute = !s.music;
        if (s.music && music != null && !musicSource.IsPlaying)
        {
            musicSource.Clip = music;
            musicSource.Play();
        }
        for (int i = 0; i < sources.Length; i++)
            if (sources[i].IsAlive()) sources[i].Mute = !s.sfx;
    }

    /// <summary>The clip of an effect, with the fallbacks for effects whose own clip is missing.</summary>
    internal AudioClip? Clip(Sfx s) => s switch
    {
        Sfx.Click => click,
        Sfx.Cash => cash,
        Sfx.Win => win,
        Sfx.Whoosh => whoosh,
        Sfx.Land => land ?? click,
        Sfx.Eat => eat,
        Sfx.Upgrade => upgrade,
        Sfx.Fail => fail,
        Sfx.Reveal => reveal ?? win,
        Sfx.Rep => rep ?? click,
        Sfx.LevelUp => levelUp ?? upgrade,
        Sfx.Tick => tick ?? click,
        _ => null,
    };
}
