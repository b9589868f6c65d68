using Engine.Rendering;

namespace Engine.Audio;

/// <summary>Every sounding clip is a voice from a fixed pool. The game's view of a voice (playing, position) moves
/// with each frame's real time; a sound device, when there is one, pulls mixed samples through <see cref="Mix"/>
/// with its own cursor that follows the game's. Without a device nothing is mixed and the state is the same.</summary>
public static class AudioMixer
{
    internal struct Voice
    {
        public AudioSource? Owner;
        public AudioClip? Clip;
        public double Position;    // in clip samples, advanced by the frame clock
        public double MixPosition; // in clip samples, advanced by the device
        public float VolumeScale;
        public bool Loop, OneShot, Playing, Paused, Mixing;
        public long Started;
    }

    public const int MaxVoices = 64;

    private static readonly Voice[] voices = new Voice[MaxVoices];
    private static long startCounter;

    internal static readonly LiveList<AudioSource> Sources = new();

    static AudioMixer() => Runtime.AddSystem(new AudioSystem());

    /// <summary>Makes sure the audio system is registered.</summary>
    internal static void Touch() { }

    /// <summary>Set by a backend while it pulls samples; voices then also play out through it.</summary>
    public static bool OutputActive { get; set; }

    /// <summary>Voices sounding now (for tests and stats).</summary>
    public static int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++)
                if (voices[i].Playing) n++;
            return n;
        }
    }

    // ---- main clip and one-shots ------------------------------------------------------------------

    internal static void StartMain(AudioSource source, AudioClip clip)
    {
        int v = source.mainVoice;
        if (v < 0 || voices[v].Owner != source || voices[v].OneShot) v = source.mainVoice = Allocate();
        Begin(v, source, clip, 1f, oneShot: false);
        voices[v].Loop = source.Loop;
    }

    internal static void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        int v = Allocate();
        Begin(v, source, clip, volumeScale, oneShot: true);
        source.oneShots++;
    }

    private static void Begin(int v, AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        ref var voice = ref voices[v];
        voice.Owner = source;
        voice.Clip = clip;
        voice.Position = voice.MixPosition = 0;
        voice.VolumeScale = volumeScale;
        voice.OneShot = oneShot;
        voice.Loop = false;
        voice.Playing = true;
        voice.Paused = false;
        voice.Mixing = OutputActive;
        voice.Started = ++startCounter;
    }

    internal static void StopMain(AudioSource source)
    {
        int v = MainOf(source);
        if (v >= 0) Free(v);
        source.mainVoice = -1;
    }

    internal static void SetMainPaused(AudioSource source, bool paused)
    {
        int v = MainOf(source);
        if (v >= 0) voices[v].Paused = paused;
    }

    internal static bool IsMainPlaying(AudioSource source)
    {
        int v = MainOf(source);
        return v >= 0 && voices[v].Playing && !voices[v].Paused;
    }

    internal static float MainTime(AudioSource source)
    {
        int v = MainOf(source);
        return v < 0 ? 0f : (float)(voices[v].Position / voices[v].Clip!.Frequency);
    }

    internal static void SeekMain(AudioSource source, float seconds)
    {
        int v = MainOf(source);
        if (v < 0 || !float.IsFinite(seconds)) return;
        var clip = voices[v].Clip!;
        voices[v].Position = voices[v].MixPosition = Math.Clamp(seconds * clip.Frequency, 0, Math.Max(0, clip.SampleCount - 1));
    }

    private static int MainOf(AudioSource source)
    {
        int v = source.mainVoice;
        return v >= 0 && voices[v].Owner == source && !voices[v].OneShot && (voices[v].Playing || voices[v].Mixing) ? v : -1;
    }

    /// <summary>A free voice, else the oldest one-shot, else the oldest voice.</summary>
    private static int Allocate()
    {
        int oldestShot = -1, oldest = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Playing && !v.Mixing) return i;
            if (v.OneShot && (oldestShot < 0 || v.Started < voices[oldestShot].Started)) oldestShot = i;
            if (oldest < 0 || v.Started < voices[oldest].Started) oldest = i;
        }
        int steal = oldestShot >= 0 ? oldestShot : oldest;
        Free(steal);
        return steal;
    }

    private static void Free(int v)
    {
        ref var voice = ref voices[v];
        if (voice.Playing && voice.OneShot && voice.Owner != null) voice.Owner.oneShots--;
        if (!voice.OneShot && voice.Owner != null && voice.Owner.mainVoice == v) voice.Owner.mainVoice = -1;
        voice = default;
    }

    /// <summary>The game's side ended this voice: one-shots let the device finish their tail.</summary>
    private static void EndPlaying(int v)
    {
        ref var voice = ref voices[v];
        if (voice.OneShot && voice.Owner != null) voice.Owner.oneShots--;
        voice.Playing = false;
        if (!voice.Mixing) Free(v);
    }

    // ---- frame clock ------------------------------------------------------------------------------

    /// <summary>Moves every playing voice on by <paramref name="seconds"/> of real time.</summary>
    internal static void Advance(float seconds)
    {
        bool paused = AudioListener.Pause;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Playing && !v.Mixing) continue;
            var owner = v.Owner;
            if (owner == null || owner.IsDestroyed || !owner.IsActiveAndEnabled)
            {
                if (v.Playing) EndPlaying(i);
                Free(i);
                continue;
            }
            if (!v.Playing || paused || v.Paused) continue;
            var clip = v.Clip!;
            v.Position += seconds * clip.Frequency * owner.Pitch;
            if (v.Position < clip.SampleCount) continue;
            if (v.Loop && clip.SampleCount > 0) v.Position %= clip.SampleCount;
            else EndPlaying(i);
        }
    }

    // ---- device -----------------------------------------------------------------------------------

    /// <summary>Adds every voice into <paramref name="output"/> (mono, cleared first) at <paramref name="sampleRate"/>.</summary>
    public static void Mix(Span<float> output, int sampleRate)
    {
        output.Clear();
        if (AudioListener.Pause) return;
        float master = AudioListener.Volume;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Mixing || v.Paused) continue;
            var owner = v.Owner;
            var clip = v.Clip;
            if (owner == null || clip == null || clip.SampleCount == 0) { v.Mixing = false; continue; }
            var samples = clip.Samples;
            int count = samples.Length;
            double step = clip.Frequency / (double)sampleRate * owner.Pitch;
            // Follow the game's clock when the device has drifted from it (or runs far ahead, as a null device does).
            if (v.Playing && Math.Abs(v.Position - v.MixPosition) > clip.Frequency * 0.12) v.MixPosition = v.Position;
            float gain = owner.Mute ? 0f : owner.Volume * v.VolumeScale * master;
            double pos = v.MixPosition;
            for (int s = 0; s < output.Length; s++)
            {
                if (pos >= count)
                {
                    if (v.Loop && v.Playing) pos -= count;
                    else { v.Mixing = false; break; }
                }
                int a = (int)pos;
                int b = a + 1 < count ? a + 1 : (v.Loop ? 0 : a);
                float f = (float)(pos - a);
                output[s] += (samples[a] + (samples[b] - samples[a]) * f) * gain;
                pos += step;
            }
            v.MixPosition = pos;
            if (!v.Mixing && !v.Playing) Free(i);
        }
        for (int s = 0; s < output.Length; s++) output[s] = Math.Clamp(output[s], -1f, 1f);
    }

    internal static void Reset()
    {
        Array.Clear(voices);
        Sources.Clear();
        AudioListener.Reset();
    }

    /// <summary>Advances the voices at the start of each frame and starts play-on-awake sources.</summary>
    private sealed class AudioSystem : IEngineSystem
    {
        public int Order => -50;

        public void PreUpdate()
        {
            Advance(Engine.Time.UnscaledDeltaTime);
            Sources.Prune();
            var list = Sources.Items;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.awakeHandled || s.GameObject == null || !s.IsActiveAndEnabled) continue;
                s.awakeHandled = true;
                if (s.PlayOnAwake && s.Clip != null) s.Play();
            }
        }

        public void Reset() => AudioMixer.Reset();
    }
}
