/*
 * Checks how an AudioSource keeps its play state as frames pass, mostly with no sound device. Each
 * test gets a source from MakeSource, starts it, moves time on with Runtime.Step and then reads
 * IsPlaying, Time or the mixer's voice count. Frame counts are picked to fall clearly before or
 * after a clip's end. The engine and mixer are shared static state, so the constructor resets them
 * before each test. Only the last two tests call AudioMixer.Mix, and both switch the output off
 * again.
 */
using Engine;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// 11025 samples at 22050 Hz last 0.5 s, which is 30 frames of Dt. The samples are silent, so
    /// this clip suits checks of timing, not of loudness.
    /// </summary>
    private static readonly AudioClip HalfSecond = AudioClip.Create("half", new float[11025], 22050);
    private static readonly AudioClip Tone = SoundSynth.Render("tone", [SynthNote.Tone(Waveform.Sine, 440, 0, 1f, 0.8f)]);

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. It also switches
    /// off the output that a failed device test may have left on.
    /// </summary>
    public AudioSourceTests()
    {
        Runtime.Reset();
        AudioMixer.OutputActive = false;
    }

    private static AudioSource MakeSource(AudioClip? clip = null, bool playOnAwake = false)
    {
        // The object is active when the component is added, so PlayOnAwake and Clip are set only
        // after AddComponent returns; an automatic start has to come later, in a Step.
        var s = new GameObject("Audio").AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_real_time_then_stops()
    {
        var s = MakeSource(HalfSecond);
        s.Play();
        Assert.True(s.IsPlaying);
        // 25 frames are 0.417 s, inside the clip; the 6 more below make 0.517 s, just past its 0.5
        // s.
        Runtime.Step(25, Dt);
        Assert.True(s.IsPlaying);
        Assert.Equal(25 * Dt, s.Time, 3);
        Runtime.Step(6, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Time_scale_zero_does_not_stop_sound()
    {
        var s = MakeSource(HalfSecond);
        s.Play();
        Time.TimeScale = 0;
        // 31 frames are 0.517 s of real time. With scaled time the position would stay at 0 and
        // the clip would still be playing.
        Runtime.Step(31, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_around()
    {
        var s = MakeSource(HalfSecond);
        s.Loop = true;
        s.Play();
        Runtime.Step(40, Dt);
        Assert.True(s.IsPlaying);
        // 40 frames are 0.667 s; one wrap takes off the clip's 0.5 s and leaves 0.167 s.
        Assert.Equal(40 * Dt - 0.5f, s.Time, 3);
    }

    [Fact]
    public void Higher_pitch_plays_faster()
    {
        var s = MakeSource(HalfSecond);
        s.Pitch = 2f;
        s.Play();
        // 16 frames are 0.267 s, but at pitch 2 they cover 0.533 s of the clip. At pitch 1 it
        // would still be playing.
        Runtime.Step(16, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Muted_music_keeps_running_and_resumes_where_it_has_got_to()
    {
        var s = MakeSource(Tone);
        s.Loop = true;
        s.Play();
        Runtime.Step(10, Dt);
        s.Mute = true;
        Runtime.Step(20, Dt);
        Assert.True(s.IsPlaying);
        // The 20 muted frames count as well: 10 + 20 frames give 0.5 s. Unmuting must not move the
        // position.
        Assert.Equal(30 * Dt, s.Time, 3);
        s.Mute = false;
        Assert.Equal(30 * Dt, s.Time, 3);
    }

    [Fact]
    public void Pausing_holds_the_position_until_unpaused()
    {
        var s = MakeSource(Tone);
        s.Play();
        Runtime.Step(6, Dt);
        s.Pause();
        Assert.False(s.IsPlaying);
        Runtime.Step(30, Dt);
        // Only the 6 frames before the pause count; the 30 paused ones add nothing. After UnPause,
        // 6 more make 0.2 s.
        Assert.Equal(6 * Dt, s.Time, 3);
        s.UnPause();
        Runtime.Step(6, Dt);
        Assert.Equal(12 * Dt, s.Time, 3);
    }

    [Fact]
    public void The_listener_pause_freezes_every_source()
    {
        var music = MakeSource(Tone);
        music.Play();
        var fx = MakeSource();
        fx.PlayOneShot(HalfSecond);
        AudioListener.Pause = true;
        // Two seconds would outlast both clips. Unlike a source's own Pause, the listener pause
        // leaves IsPlaying true while positions stand still.
        Runtime.Step(120, Dt);
        Assert.True(music.IsPlaying);
        Assert.True(fx.IsPlaying);
        Assert.Equal(0f, music.Time, 4);
        AudioListener.Pause = false;
        Runtime.Step(31, Dt);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_on_one_source()
    {
        var s = MakeSource();
        s.PlayOneShot(HalfSecond);
        Runtime.Step(12, Dt);
        s.PlayOneShot(HalfSecond, 0.5f);
        Assert.Equal(2, AudioMixer.ActiveVoices);
        // The first shot has now run 32 frames (0.533 s) and ended, the second only 20 (0.333 s).
        // The 12 frames further down take the second to 0.533 s as well.
        Runtime.Step(20, Dt);
        Assert.True(s.IsPlaying);                 // the second one still sounds
        Assert.Equal(1, AudioMixer.ActiveVoices); // the first has ended
        Runtime.Step(12, Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void More_one_shots_than_voices_take_over_the_oldest()
    {
        var s = MakeSource();
        // Ten requests more than there are voices: the count must stop at MaxVoices, with no
        // exception.
        for (int i = 0; i < AudioMixer.MaxVoices + 10; i++) s.PlayOneShot(Tone);
        Assert.Equal(AudioMixer.MaxVoices, AudioMixer.ActiveVoices);
        Runtime.Step(70, Dt);
        Assert.Equal(0, AudioMixer.ActiveVoices);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_disabling_or_destroying_stops_the_sound()
    {
        var s = MakeSource(Tone);
        s.Play();
        // Assigning another clip stops the sound at once, without a Step.
        s.Clip = HalfSecond;
        Assert.False(s.IsPlaying);

        s.Play();
        s.GameObject.SetActive(false);
        Runtime.Step(Dt);
        Assert.False(s.IsPlaying);
        s.GameObject.SetActive(true);
        s.PlayOneShot(Tone);
        EngineObject.Destroy(s.GameObject);
        // Two frames are far shorter than Tone, so a count of zero can only come from the
        // destruction, not from the clip running out.
        Runtime.Step(2, Dt);
        Assert.Equal(0, AudioMixer.ActiveVoices);
    }

    [Fact]
    public void Inactive_sources_do_not_start_and_play_on_awake_starts_once()
    {
        var s = MakeSource(Tone);
        s.GameObject.SetActive(false);
        s.Play();
        s.PlayOneShot(Tone);
        Assert.False(s.IsPlaying);

        var auto = MakeSource(HalfSecond, playOnAwake: true);
        Runtime.Step(Dt);
        Assert.True(auto.IsPlaying);
        // 41 frames in all are 0.683 s, past the end of the half-second clip; a repeated automatic
        // start would show as still playing.
        Runtime.Step(40, Dt);
        Assert.False(auto.IsPlaying); // not restarted
    }

    [Fact]
    public void The_state_is_the_same_with_and_without_a_sound_device()
    {
        (bool, float, int) Run(bool output)
        {
            // Both runs need the same starting point, so the reset is done here again and not just
            // in the constructor.
            Runtime.Reset();
            AudioMixer.OutputActive = output;
            var music = MakeSource(Tone);
            music.Loop = true;
            music.Play();
            var fx = MakeSource();
            // 735 is 44100 / 60, the samples for one frame at that rate.
            var buffer = new float[735];
            for (int f = 0; f < 90; f++)
            {
                // Shots start at frames 0, 7, 14 up to 84. After frame 89 those from 63, 70, 77
                // and 84 are still under 0.5 s old, so the compared state includes sounds in
                // progress.
                if (f % 7 == 0) fx.PlayOneShot(HalfSecond);
                if (f == 30) music.Mute = true;
                Runtime.Step(Dt);
                if (output) AudioMixer.Mix(buffer, 44100);
            }
            var result = (fx.IsPlaying, music.Time, AudioMixer.ActiveVoices);
            AudioMixer.OutputActive = false;
            return result;
        }

        Assert.Equal(Run(false), Run(true));
    }

    [Fact]
    public void The_device_hears_sources_at_their_volume_and_nothing_while_muted_or_paused()
    {
        AudioMixer.OutputActive = true;
        var s = MakeSource(Tone);
        s.Loop = true;
        s.Volume = 0.5f;
        s.Play();
        var buffer = new float[2048];
        AudioMixer.Mix(buffer, 44100);
        float peak = Peak(buffer);
        // A note of strength 0.8 at volume 0.5 should peak near 0.4; the range leaves room for
        // shaping by the synth or mixer.
        Assert.InRange(peak, 0.3f, 0.5f);

        s.Mute = true;
        // The buffer still holds the tone from the last call, so a peak of zero also shows that
        // Mix overwrites old samples. No Step runs in between: Mix must see the mute by itself.
        AudioMixer.Mix(buffer, 44100);
        Assert.Equal(0f, Peak(buffer));
        // Unmuted first, so that the silence below is due to the listener pause alone.
        s.Mute = false;
        AudioListener.Pause = true;
        AudioMixer.Mix(buffer, 44100);
        Assert.Equal(0f, Peak(buffer));
        AudioMixer.OutputActive = false;
    }

    private static float Peak(float[] b)
    {
        // Returns 0 for an empty buffer. MathF.Max passes NaN on, so a single NaN sample makes the
        // whole result NaN.
        float p = 0;
        foreach (float x in b) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }
}
