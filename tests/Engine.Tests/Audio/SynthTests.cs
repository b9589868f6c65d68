/*
 * Checks generated sound by looking at the samples of finished clips; no frames are stepped and no
 * source is played. The preset test runs once per name in Presets and turns the name into a clip
 * through Make. The others call SoundSynth, MusicLoop and AudioClip directly. Generation has to be
 * repeatable, so several tests build the same clip twice and compare all samples.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SynthTests
{
    public static TheoryData<string> Presets => new()
        { "Click", "Coin", "Fanfare", "Whoosh", "Thud", "Munch", "PowerUp", "Buzz", "Sparkle", "Blip", "Arpeggio", "Tick" };

    /// <summary>
    /// The last arm serves "Tick" and any unlisted name, so a new preset needs both an entry in
    /// Presets and an arm here.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "Click" => SoundPresets.Click(),
        "Coin" => SoundPresets.Coin(),
        "Fanfare" => SoundPresets.Fanfare(),
        "Whoosh" => SoundPresets.Whoosh(),
        "Thud" => SoundPresets.Thud(),
        "Munch" => SoundPresets.Munch(),
        "PowerUp" => SoundPresets.PowerUp(),
        "Buzz" => SoundPresets.Buzz(),
        "Sparkle" => SoundPresets.Sparkle(),
        "Blip" => SoundPresets.Blip(),
        "Arpeggio" => SoundPresets.Arpeggio(),
        _ => SoundPresets.Tick(),
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Effects_are_short_audible_and_never_clip(string name)
    {
        var clip = Make(name);
        Assert.InRange(clip.Length, 0.01f, 1.5f);
        float peak = 0;
        foreach (float s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.05f, 1f);
        Assert.Equal(clip.Samples, Make(name).Samples); // the same every time
    }

    [Fact]
    public void A_note_starts_and_ends_in_silence()
    {
        // A bare square wave sits at full strength from its first sample, so near-zero ends show
        // that the note is faded in and out.
        var clip = SoundSynth.Render("A", [SynthNote.Tone(Waveform.Square, 440, 0, 0.2f)]);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.05f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void A_music_loop_has_the_length_of_its_bars_and_its_seed_picks_the_tune()
    {
        var settings = new MusicLoopSettings { BeatsPerMinute = 120, Bars = 4, Seed = 3 };
        var a = MusicLoop.Generate(settings);
        // At 120 beats per minute a beat lasts 0.5 s; 4 bars of 4 beats make 16 beats, or 8 s.
        Assert.Equal(8f, a.Length, 2);
        Assert.Equal(a.Samples, MusicLoop.Generate(settings).Samples);
        Assert.NotEqual(a.Samples, MusicLoop.Generate(settings with { Seed = 4 }).Samples);
        float peak = 0;
        foreach (float s in a.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Fact]
    public void Bad_samples_are_silenced_when_a_clip_is_made()
    {
        // NaN and infinity become 0 while the good sample stays; a sample rate of 10 is refused
        // with an exception instead of being adjusted.
        var clip = AudioClip.Create("x", [0.5f, float.NaN, float.PositiveInfinity], 22050);
        Assert.Equal([0.5f, 0f, 0f], clip.Samples);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("y", [0f], 10));
    }
}
