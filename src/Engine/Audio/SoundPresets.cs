/*
 * Describes sound effects as lists of SynthNote values and hands them to SoundSynth.Render, which
 * mixes them into one buffer and scales it down only when its peak passes 0.9. Nothing is cached
 * here, so a repeated call renders the same samples again; a caller that plays a sound often can
 * keep the clip. Plain sounds are fixed lists, while runs of notes are built in loops that derive
 * start times from the index. Notes that set no Attack or Release get 0.004 s and 80% of their
 * duration.
 */
namespace Engine.Audio;

/// <summary>Short effect sounds made by the synthesiser, for games that have no sound files.</summary>
public static class SoundPresets
{
    /// <summary>
    /// Converts a MIDI note to hertz, doubling every 12 steps: M(69) is 440 and M(81) is 880.
    /// </summary>
    private static float M(float midi) => SynthNote.Midi(midi);

    /// <summary>A soft interface click.</summary>
    public static AudioClip Click() => SoundSynth.Render("Click",
    [
        new SynthNote(Waveform.Square, 1400, 900, 0, 0.035f, 0.35f) { Duty = 0.3f, LowPassHz = 4000 },
        new SynthNote(Waveform.Noise, 0, 0, 0, 0.02f, 0.15f) { LowPassHz = 3000 },
    ]);

    /// <summary>A bright two-note coin.</summary>
    public static AudioClip Coin() => SoundSynth.Render("Coin",
    [
        new SynthNote(Waveform.Square, M(83), M(83), 0, 0.08f, 0.35f) { Duty = 0.25f, Release = 0.02f },
        new SynthNote(Waveform.Square, M(88), M(88), 0.07f, 0.3f, 0.35f) { Duty = 0.25f },
        new SynthNote(Waveform.Sine, M(100), M(100), 0.07f, 0.25f, 0.15f),
    ]);

    /// <summary>A rising major arpeggio ending on a held chord.</summary>
    public static AudioClip Fanfare()
    {
        // The spacing of 0.1 s and the length of this array fix when the held chord starts: index
        // 3 gives 0.3 s.
        float[] notes = [72, 76, 79, 84];
        var list = new List<SynthNote>();
        for (int i = 0; i < notes.Length; i++)
        {
            // The first three notes last 0.12 s but start 0.1 s apart, so each overlaps the next
            // by 0.02 s and leaves no gap.
            float d = i == notes.Length - 1 ? 0.6f : 0.12f;
            list.Add(new SynthNote(Waveform.Square, M(notes[i]), M(notes[i]), i * 0.1f, d, 0.3f) { Duty = 0.4f, LowPassHz = 5000 });
            // Twelve steps down halves the frequency, so this doubles the square note an octave
            // lower.
            list.Add(new SynthNote(Waveform.Triangle, M(notes[i] - 12), M(notes[i] - 12), i * 0.1f, d, 0.3f));
        }
        // These two join the last arpeggio note at 0.3 s and end with it at 0.9 s, filling in the
        // chord between 72 and 84. Their start is written out, so it must move if the notes or
        // their spacing change.
        list.Add(new SynthNote(Waveform.Triangle, M(76), M(76), 0.3f, 0.6f, 0.2f));
        list.Add(new SynthNote(Waveform.Triangle, M(79), M(79), 0.3f, 0.6f, 0.2f));
        return SoundSynth.Render("Fanfare", list.ToArray());
    }

    /// <summary>Air rushing past.</summary>
    public static AudioClip Whoosh() => SoundSynth.Render("Whoosh",
    [
        new SynthNote(Waveform.Noise, 0, 0, 0, 0.4f, 0.6f) { Attack = 0.15f, Release = 0.25f, LowPassHz = 1200, NoiseSeed = 7 },
        new SynthNote(Waveform.Sine, 220, 520, 0, 0.4f, 0.12f) { Attack = 0.15f, Release = 0.25f },
    ]);

    /// <summary>Something soft landing on the ground.</summary>
    public static AudioClip Thud() => SoundSynth.Render("Thud",
    [
        new SynthNote(Waveform.Sine, 170, 45, 0, 0.22f, 0.8f),
        new SynthNote(Waveform.Noise, 0, 0, 0, 0.08f, 0.35f) { LowPassHz = 700, NoiseSeed = 3 },
    ]);

    /// <summary>Three quick bites.</summary>
    public static AudioClip Munch()
    {
        var list = new List<SynthNote>();
        for (int i = 0; i < 3; i++)
        {
            // A different seed per bite keeps the three noise bursts from being identical. Each
            // lasts 0.07 s of its 0.11 s slot, which leaves 0.04 s of silence between bites.
            list.Add(new SynthNote(Waveform.Noise, 0, 0, i * 0.11f, 0.07f, 0.5f) { LowPassHz = 1800, NoiseSeed = 11 + i });
            // Both ends of the glide drop 20 Hz per bite: 240 to 160, then 220 to 140, then 200 to
            // 120.
            list.Add(new SynthNote(Waveform.Square, 240 - i * 20, 160 - i * 20, i * 0.11f, 0.06f, 0.2f) { LowPassHz = 900 });
        }
        return SoundSynth.Render("Munch", list.ToArray());
    }

    /// <summary>A rising sweep with a wobble.</summary>
    public static AudioClip PowerUp() => SoundSynth.Render("PowerUp",
    [
        new SynthNote(Waveform.Square, 300, 1200, 0, 0.38f, 0.35f) { Duty = 0.35f, VibratoHz = 14, VibratoDepth = 0.04f, LowPassHz = 4500 },
        new SynthNote(Waveform.Triangle, 600, 2400, 0.05f, 0.33f, 0.2f),
    ]);

    /// <summary>A low, falling buzz for "no".</summary>
    public static AudioClip Buzz() => SoundSynth.Render("Buzz",
    [
        new SynthNote(Waveform.Saw, 190, 120, 0, 0.35f, 0.3f) { LowPassHz = 1400, Release = 0.1f },
        new SynthNote(Waveform.Square, 196, 124, 0, 0.35f, 0.2f) { LowPassHz = 1000, Release = 0.1f },
    ]);

    /// <summary>A shower of high bell notes.</summary>
    public static AudioClip Sparkle()
    {
        float[] notes = [84, 88, 91, 96, 93, 100];
        var list = new List<SynthNote>();
        // The last note starts at 0.275 s, before the first ends at 0.35 s, so all six ring
        // together for a moment and their sum relies on Render's peak limit.
        for (int i = 0; i < notes.Length; i++)
            list.Add(new SynthNote(Waveform.Sine, M(notes[i]), M(notes[i]), i * 0.055f, 0.35f, 0.3f));
        // The 0.05 s attack fades the hiss in, so it doesn't cover the start of the first bell.
        list.Add(new SynthNote(Waveform.Noise, 0, 0, 0, 0.3f, 0.05f) { LowPassHz = 6000, Attack = 0.05f });
        return SoundSynth.Render("Sparkle", list.ToArray());
    }

    /// <summary>A short upward blip (a counted repetition).</summary>
    public static AudioClip Blip() => SoundSynth.Render("Blip",
    [
        new SynthNote(Waveform.Triangle, 520, 820, 0, 0.1f, 0.6f),
        new SynthNote(Waveform.Square, 1040, 1640, 0, 0.06f, 0.1f) { Duty = 0.2f },
    ]);

    /// <summary>A fast climbing arpeggio and a bright chord (a level gained).</summary>
    public static AudioClip Arpeggio()
    {
        float[] notes = [72, 76, 79, 84, 88, 91];
        var list = new List<SynthNote>();
        // Each note lasts two 0.06 s steps, so it is still fading while the next one begins.
        for (int i = 0; i < notes.Length; i++)
            list.Add(new SynthNote(Waveform.Square, M(notes[i]), M(notes[i]), i * 0.06f, 0.12f, 0.3f) { Duty = 0.25f });
        // The chord repeats the top three notes at 0.36 s, which is 6 steps of 0.06 s: the slot
        // right after the last arpeggio note. Changing the number of notes or the step means
        // changing this start too.
        foreach (float n in (float[])[84, 88, 91])
            list.Add(new SynthNote(Waveform.Triangle, M(n), M(n), 0.36f, 0.7f, 0.25f) { VibratoHz = 6, VibratoDepth = 0.006f });
        return SoundSynth.Render("Arpeggio", list.ToArray());
    }

    /// <summary>A tiny tick, fine to repeat many times a second.</summary>
    public static AudioClip Tick() => SoundSynth.Render("Tick",
    [
        new SynthNote(Waveform.Sine, 2200, 1800, 0, 0.018f, 0.4f) { Release = 0.012f },
    ]);
}
