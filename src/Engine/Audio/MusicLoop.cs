namespace Engine.Audio;

/// <summary>What a generated music loop sounds like.</summary>
public sealed record MusicLoopSettings
{
    public int BeatsPerMinute { get; init; } = 112;

    /// <summary>Length of the loop in bars of four beats; the chord progression repeats over them.</summary>
    public int Bars { get; init; } = 8;

    /// <summary>MIDI note of the key's root (60 = middle C).</summary>
    public int Root { get; init; } = 60;

    /// <summary>Chords as steps of the major scale, one per bar (0 = I, 5 = vi, 3 = IV, 4 = V).</summary>
    public int[] Progression { get; init; } = [0, 5, 3, 4];

    /// <summary>Picks the melody; the same seed gives the same tune.</summary>
    public int Seed { get; init; } = 7;

    public bool Drums { get; init; } = true;
    public float Volume { get; init; } = 0.8f;
    public int SampleRate { get; init; } = SoundSynth.DefaultSampleRate;
}

/// <summary>Writes a cheerful looping tune: bass, chords, a pentatonic melody and light drums. Notes that ring past
/// the end come in again at the start, so the loop has no seam.</summary>
public static class MusicLoop
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    public static AudioClip Generate(MusicLoopSettings settings, string name = "Music")
    {
        int bars = Math.Clamp(settings.Bars, 1, 64);
        int bpm = Math.Clamp(settings.BeatsPerMinute, 40, 240);
        float beat = 60f / bpm;
        float length = bars * 4 * beat;
        int rate = settings.SampleRate;
        var buffer = new float[(int)(length * rate)];
        var random = new Random(settings.Seed);
        var progression = settings.Progression is { Length: > 0 } p ? p : [0];

        for (int bar = 0; bar < bars; bar++)
        {
            int degree = ((progression[bar % progression.Length] % 7) + 7) % 7;
            int chordRoot = settings.Root + Major[degree];
            int third = settings.Root + Major[(degree + 2) % 7] + ((degree + 2) >= 7 ? 12 : 0);
            int fifth = settings.Root + Major[(degree + 4) % 7] + ((degree + 4) >= 7 ? 12 : 0);
            float t0 = bar * 4 * beat;

            // Bass: root on the beat, the fifth on the off-beat of beats two and four.
            for (int b = 0; b < 4; b++)
            {
                Add(buffer, rate, new SynthNote(Waveform.Triangle, N(chordRoot - 24), N(chordRoot - 24), t0 + b * beat, beat * 0.45f, 0.45f));
                if (b % 2 == 1)
                    Add(buffer, rate, new SynthNote(Waveform.Triangle, N(fifth - 24), N(fifth - 24), t0 + (b + 0.5f) * beat, beat * 0.4f, 0.35f));
            }

            // Chords: soft stabs on the off-beats.
            foreach (int n in (int[])[chordRoot, third, fifth])
                for (int b = 0; b < 4; b++)
                    Add(buffer, rate, new SynthNote(Waveform.Square, N(n), N(n), t0 + (b + 0.5f) * beat, beat * 0.35f, 0.06f)
                        { Duty = 0.3f, LowPassHz = 1800, Attack = 0.01f });

            // Melody: eighth notes on the pentatonic scale, leaning on chord tones, with rests.
            int last = chordRoot + 12;
            for (int e = 0; e < 8; e++)
            {
                if (random.NextDouble() < (e % 2 == 0 ? 0.18 : 0.45)) continue;
                int step = Pentatonic[random.Next(Pentatonic.Length)];
                int octave = random.NextDouble() < 0.3 ? 24 : 12;
                int note = settings.Root + step + octave;
                if (e == 0) note = chordRoot + 12;
                if (Math.Abs(note - last) > 9) note = (note + last) / 2;
                last = note;
                float len = beat * (random.NextDouble() < 0.25 ? 0.9f : 0.42f);
                Add(buffer, rate, new SynthNote(Waveform.Square, N(note), N(note), t0 + e * beat * 0.5f, len, 0.12f)
                    { Duty = 0.25f, LowPassHz = 3200, VibratoHz = 5.5f, VibratoDepth = 0.004f });
            }

            if (!settings.Drums) continue;
            for (int b = 0; b < 4; b++)
            {
                float tb = t0 + b * beat;
                if (b % 2 == 0)
                    Add(buffer, rate, new SynthNote(Waveform.Sine, 130, 42, tb, 0.16f, 0.6f));
                else
                    Add(buffer, rate, new SynthNote(Waveform.Noise, 0, 0, tb, 0.12f, 0.18f) { LowPassHz = 3500, NoiseSeed = bar * 4 + b });
                for (int h = 0; h < 2; h++)
                    Add(buffer, rate, new SynthNote(Waveform.Noise, 0, 0, tb + h * beat * 0.5f, 0.035f, 0.05f)
                        { LowPassHz = 9000, NoiseSeed = 100 + bar * 8 + b * 2 + h });
            }
        }

        SoundSynth.Normalize(buffer, 0.85f);
        float volume = Mathx.Clamp01(settings.Volume);
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= volume;
        return AudioClip.Create(name, buffer, rate);
    }

    private static float N(int midi) => SynthNote.Midi(midi);

    private static void Add(float[] buffer, int rate, in SynthNote note) => SoundSynth.RenderInto(buffer, rate, note, wrap: true);
}
