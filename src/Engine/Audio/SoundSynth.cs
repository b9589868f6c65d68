namespace Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>One synthesised note: a waveform whose pitch glides from <see cref="StartHz"/> to <see cref="EndHz"/>,
/// shaped by an attack and a release, optionally low-pass filtered and with vibrato.</summary>
public record struct SynthNote
{
    public Waveform Wave;
    public float StartHz;
    public float EndHz;
    /// <summary>When the note starts, in seconds from the start of the clip.</summary>
    public float Start;
    public float Duration;
    /// <summary>Seconds to reach full volume.</summary>
    public float Attack;
    /// <summary>Seconds of fade at the end of the note (the rest of the note holds full volume).</summary>
    public float Release;
    public float Volume;
    /// <summary>Square wave duty cycle (0.5 = even).</summary>
    public float Duty;
    public float VibratoHz;
    /// <summary>Vibrato depth as a fraction of the pitch.</summary>
    public float VibratoDepth;
    /// <summary>Cut-off of a one-pole low-pass filter; 0 = none.</summary>
    public float LowPassHz;
    public int NoiseSeed;

    public SynthNote(Waveform wave, float startHz, float endHz, float start, float duration, float volume = 0.5f)
    {
        Wave = wave;
        StartHz = startHz;
        EndHz = endHz;
        Start = start;
        Duration = duration;
        Attack = 0.004f;
        Release = duration * 0.8f;
        Volume = volume;
        Duty = 0.5f;
        VibratoHz = 0;
        VibratoDepth = 0;
        LowPassHz = 0;
        NoiseSeed = 1;
    }

    /// <summary>A note of fixed pitch.</summary>
    public static SynthNote Tone(Waveform wave, float hz, float start, float duration, float volume = 0.5f) =>
        new(wave, hz, hz, start, duration, volume);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}

/// <summary>Renders notes into clips. Rendering is deterministic: the same notes give the same samples.</summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    /// <summary>A clip holding all <paramref name="notes"/>, as long as the last one (plus a short tail).</summary>
    public static AudioClip Render(string name, ReadOnlySpan<SynthNote> notes, int sampleRate = DefaultSampleRate)
    {
        float end = 0;
        foreach (var n in notes) end = MathF.Max(end, n.Start + n.Duration);
        var buffer = new float[Math.Max(1, (int)MathF.Ceiling((end + 0.01f) * sampleRate))];
        foreach (var n in notes) RenderInto(buffer, sampleRate, n, wrap: false);
        Normalize(buffer, 0.9f);
        return AudioClip.Create(name, buffer, sampleRate);
    }

    /// <summary>Adds one note into <paramref name="buffer"/>; with <paramref name="wrap"/> what runs past the end comes
    /// in again at the start (loops).</summary>
    public static void RenderInto(float[] buffer, int sampleRate, in SynthNote note, bool wrap)
    {
        int start = (int)(note.Start * sampleRate);
        int length = (int)(note.Duration * sampleRate);
        if (length <= 0 || buffer.Length == 0) return;
        double phase = 0;
        uint noise = (uint)(note.NoiseSeed * 2654435761u + 12345u) | 1u;
        float filtered = 0;
        float alpha = note.LowPassHz > 0 ? 1f - MathF.Exp(-MathF.Tau * note.LowPassHz / sampleRate) : 1f;
        float ratio = note.StartHz > 0 && note.EndHz > 0 ? note.EndHz / note.StartHz : 1f;
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)sampleRate;
            float u = i / (float)length;
            float hz = note.StartHz * MathF.Pow(ratio, u);
            if (note.VibratoDepth > 0) hz *= 1f + note.VibratoDepth * MathF.Sin(MathF.Tau * note.VibratoHz * t);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s = note.Wave switch
            {
                Waveform.Sine => MathF.Sin(MathF.Tau * p),
                Waveform.Square => p < note.Duty ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Saw => 2f * p - 1f,
                _ => NextNoise(ref noise),
            };
            filtered += (s - filtered) * alpha;
            int idx = start + i;
            if (idx >= buffer.Length)
            {
                if (!wrap) break;
                idx %= buffer.Length;
            }
            buffer[idx] += filtered * Envelope(note, t) * note.Volume;
        }
    }

    private static float Envelope(in SynthNote n, float t)
    {
        float a = n.Attack > 0 ? Mathx.Clamp01(t / n.Attack) : 1f;
        float left = n.Duration - t;
        float r = n.Release > 0 ? Mathx.Clamp01(left / n.Release) : 1f;
        return a * r * r; // a squared release sounds like a natural decay
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFF) / 32767.5f - 1f;
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/> (quiet clips are left alone below it).</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= peak || max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }
}
