namespace Engine.Audio;

/// <summary>A sound held in memory: mono samples from −1 to 1 at a sample rate. The game makes its clips in code
/// (<see cref="SoundSynth"/>, <see cref="MusicLoop"/>); there are no sound files.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int frequency)
    {
        Name = name;
        Samples = samples;
        Frequency = frequency;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Frequency { get; }
    public int SampleCount => Samples.Length;
    public float Length => Samples.Length / (float)Frequency;

    public static AudioClip Create(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency < 1000 || frequency > 192000) throw new ArgumentOutOfRangeException(nameof(frequency));
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) samples[i] = 0f;
        return new AudioClip(name, samples, frequency);
    }

    public override string ToString() => $"AudioClip {Name} ({Length:0.00} s)";
}
