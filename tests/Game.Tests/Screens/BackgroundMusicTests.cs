/*
 * Tests the front-end music player with short synthesized clips: track order, unplayable tracks, a
 * duplicate player, application pause, the click sound and the shipped tunes. Player assembles a
 * fully wired object, and the tests then advance time by stepping frames of a sixtieth of a
 * second. The engine is reset before and after each test because the player registers itself in
 * static state and persists across scenes.
 */
using Engine;
using Engine.Audio;

namespace Game.Tests.Screens;

public class BackgroundMusicTests : IDisposable
{
    private const float Dt = 1f / 60f;

    public BackgroundMusicTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    private static AudioClip Tone(string name, float seconds) =>
        SoundSynth.Render(name, [SynthNote.Tone(Waveform.Sine, 440, 0, seconds, 0.5f)]);

    private static BackgroundMusic Player(params AudioClip?[] clips)
    {
        var go = new GameObject("BackgroundMusic");
        // The object stays inactive until its sources and clips are assigned, so the component
        // never starts half wired.
        go.SetActive(false);
        var music = go.AddComponent<BackgroundMusic>();
        music.bgSource = go.AddComponent<AudioSource>();
        music.bgSource.PlayOnAwake = false;
        var click = new GameObject("Click", null, go.Transform);
        music.BTN = click.AddComponent<AudioSource>();
        music.BTN.PlayOnAwake = false;
        music.musicClips.AddRange(clips);
        go.SetActive(true);
        return music;
    }

    [Fact]
    public void The_playlist_plays_in_order_and_loops_back_to_the_first_track()
    {
        var clips = new[] { Tone("a", 0.1f), Tone("b", 0.1f), Tone("c", 0.1f) };
        var music = Player(clips);
        var order = new List<string>();
        // A 0.1 second clip lasts about 6 frames, so 60 frames leave room for the 8 turns compared
        // below.
        for (int frame = 0; frame < 60; frame++)
        {
            Runtime.Step(Dt);
            var now = music.bgSource!.Clip?.Name ?? "-";
            // Only a change of name is recorded, so a track started twice in a row would add one
            // entry here but two to TracksTried; the last assertion catches that.
            if (order.Count == 0 || order[^1] != now) order.Add(now);
        }
        Assert.Equal(["a", "b", "c", "a", "b", "c", "a", "b"], order.Take(8));
        Assert.Equal(music.TracksTried, order.Count); // each track started once per turn, none skipped
    }

    [Fact]
    public void With_no_playable_track_it_waits_a_second_after_each_full_pass()
    {
        // A null, a clip without samples and another null: nothing can play, so one full pass adds
        // exactly 3 to TracksTried.
        var music = Player(null, AudioClip.Create("empty", [], 22050), null);
        RunWithTimeout(() => Runtime.Step(Dt));
        Assert.Equal(3, music.TracksTried);

        RunWithTimeout(() => Runtime.Step(50, Dt)); // well under a second of real time
        Assert.Equal(3, music.TracksTried);

        // 1 + 50 frames are 0.85 seconds, still inside the wait. These 15 bring the total to 66,
        // or 1.1 seconds, enough for one more pass and a count of 6.
        RunWithTimeout(() => Runtime.Step(15, Dt));
        Assert.Equal(6, music.TracksTried);
    }

    [Fact]
    public void A_disabled_music_source_is_retried_slowly_and_plays_once_it_is_enabled()
    {
        var music = Player(Tone("a", 0.5f), Tone("b", 0.5f));
        music.bgSource!.Enabled = false;
        RunWithTimeout(() => Runtime.Step(30, Dt));
        // Half a second in, both tracks have been tried once and the pass is not repeated yet.
        Assert.Equal(2, music.TracksTried);

        music.bgSource.Enabled = true;
        // 30 + 40 frames make about 1.17 seconds, past the one second wait, so a retry falls
        // within this run.
        RunWithTimeout(() => Runtime.Step(40, Dt));
        Assert.True(music.bgSource.IsPlaying);
    }

    [Fact]
    public void A_second_player_destroys_itself_and_the_first_keeps_playing()
    {
        var first = Player(Tone("a", 5f));
        Runtime.Step(Dt);
        var second = Player(Tone("b", 5f));
        // The duplicate is checked after a frame, which gives its destruction time to take effect.
        Runtime.Step(Dt);

        Assert.Same(first, BackgroundMusic.BGM);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(Runtime.Scenes.IsPersistent(first.GameObject));
        Assert.Equal("a", first.bgSource!.Clip!.Name);
        Assert.True(first.bgSource.IsPlaying);
        Assert.Same(first.bgSource, ZOQ.AudioManager.FrontEndMusic);
    }

    [Fact]
    public void The_music_pauses_and_resumes_with_the_application_where_it_stopped()
    {
        var music = Player(Tone("a", 0.5f), Tone("b", 0.5f));
        // 6 frames put playback about 0.1 seconds into a 0.5 second clip, so the 3 frames after
        // resuming cannot reach its end.
        Runtime.Step(6, Dt);
        Runtime.SendApplicationPause(true);
        float at = music.bgSource!.Time;
        Runtime.Step(120, Dt); // two seconds paused: still on the first track, not moved on
        Assert.Equal("a", music.bgSource.Clip!.Name);
        Assert.Equal(at, music.bgSource.Time);

        Runtime.SendApplicationPause(false);
        Runtime.Step(3, Dt);
        Assert.True(music.bgSource.IsPlaying);
        Assert.Equal("a", music.bgSource.Clip!.Name);
        Assert.True(music.bgSource.Time > at);
    }

    [Fact]
    public void The_click_sound_plays_on_the_click_source()
    {
        var music = Player(Tone("a", 1f));
        music.BTN!.Clip = SoundPresets.Click();
        BackgroundMusic.Click();
        // Asserted without stepping a frame, so the static call must start the sound at once.
        Assert.True(music.BTN.IsPlaying);
    }

    [Fact]
    public void The_shipped_playlist_is_a_few_real_tunes()
    {
        var tracks = FrontEndMusic.Load(FrontEndMusic.ShippedPath);
        Assert.InRange(tracks.Count, 3, 6);
        Assert.Equal(tracks.Count, tracks.Select(t => t.name).Distinct().Count());
        // Only the first tune is rendered; the others are checked by count and distinct name.
        var clip = MusicLoop.Generate(tracks[0].ToSettings(), tracks[0].name);
        Assert.InRange(clip.Length, 20f, 90f);
        // The peak must exceed 0.3 of full scale, which rules out a silent or nearly silent
        // render.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f);
    }

    /// <summary>Runs frames on another thread so a routine that spins inside one frame fails the test instead of hanging it.</summary>
    private static void RunWithTimeout(Action frames)
    {
        // The caller blocks while the task runs, so frames are not stepped from two threads at
        // once. An exception inside the frames surfaces from Wait, wrapped in an
        // AggregateException.
        var work = Task.Run(frames);
        Assert.True(work.Wait(TimeSpan.FromSeconds(3)), "a frame did not end: the music routine spins");
    }
}
