namespace Engine.Audio;

/// <summary>The ears of the game: a global pause (while an ad plays, say) and a master volume.</summary>
public static class AudioListener
{
    static AudioListener() => AudioMixer.Touch();

    private static float volume = 1f;

    /// <summary>While true no source advances or sounds; they carry on from the same place afterwards.</summary>
    public static bool Pause { get; set; }

    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Mathx.Clamp01(value) : 1f;
    }

    internal static void Reset()
    {
        Pause = false;
        volume = 1f;
    }
}
