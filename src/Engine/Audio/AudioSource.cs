namespace Engine.Audio;

/// <summary>Plays clips: one main clip (looping or not, pausable) and any number of overlapping one-shots.
/// Its playing state advances with real time whether or not there is a sound device, so the game behaves the same
/// on a machine without one. Sources are non-spatial.</summary>
public sealed class AudioSource : Component
{
    [Serialized] private AudioClip? clip;
    [Serialized] private bool loop;
    [Serialized] private float volume = 1f;
    [Serialized] private float pitch = 1f;
    [Serialized] private bool mute;
    [Serialized] private bool playOnAwake = true;
    [Serialized] private float spatialBlend;
    internal int mainVoice = -1;
    internal int oneShots;
    internal bool awakeHandled;

    public AudioSource() => AudioMixer.Sources.Add(this);

    /// <summary>The main clip. Changing it stops what the main clip was playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip)) return;
            Stop();
            clip = value;
        }
    }

    public bool Loop { get => loop; set => loop = value; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Mathx.Clamp01(value) : 1f;
    }

    /// <summary>Playback speed and pitch together (also for one-shots already sounding); 0.01 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Mathx.Clamp(value, 0.01f, 3f) : 1f;
    }

    /// <summary>Silences the source; what it plays keeps running, so unmuting picks up where it has got to.</summary>
    public bool Mute { get => mute; set => mute = value; }

    /// <summary>Start the main clip when the source first becomes active.</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>0 = two-dimensional. Stored for the game's settings; every source here plays two-dimensionally.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Mathx.Clamp01(value); }

    /// <summary>The main clip or a one-shot is sounding (a paused main clip is not).</summary>
    public bool IsPlaying => AudioMixer.IsMainPlaying(this) || oneShots > 0;

    /// <summary>Position of the main clip in seconds.</summary>
    public float Time
    {
        get => AudioMixer.MainTime(this);
        set => AudioMixer.SeekMain(this, value);
    }

    /// <summary>Starts the main clip from the beginning (restarts it if it was playing).</summary>
    public void Play()
    {
        if (clip == null || !IsActiveAndEnabled) return;
        AudioMixer.StartMain(this, clip);
    }

    public void Stop() => AudioMixer.StopMain(this);

    public void Pause() => AudioMixer.SetMainPaused(this, true);

    public void UnPause() => AudioMixer.SetMainPaused(this, false);

    /// <summary>Plays <paramref name="oneShot"/> once on top of whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsActiveAndEnabled) return;
        AudioMixer.StartOneShot(this, oneShot, float.IsFinite(volumeScale) ? MathF.Max(0, volumeScale) : 1f);
    }
}
