/*
 * Checks the sound service by its state rather than by ear: which source plays, what is muted, how
 * many voices run and where the music has got to. Make builds an AudioManager whose waking creates
 * its sources, after which the tests call the static Play, the instance's Clip and ApplySettings,
 * and step the clock. The manager's next cursor serves as a play counter, since it moves on by one
 * per started effect and wraps after eight. The last tests cover SoundBank, which makes the clips,
 * ahead of time or on demand, and must survive a failing synthesis. The manager and the bank are
 * reached through statics, so clearing them between tests matters.
 */
using Engine;
using Engine.Audio;
using ZOQ;

namespace Game.Tests.World;

public class PresentationAudioTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The clips hold only zeros, as just their length and identity matter: 2205 samples at 22050 a
    /// second last 0.1 s, Other lasts 0.2 s and Loop 4 s.
    /// </summary>
    private static readonly AudioClip Short = AudioClip.Create("short", new float[2205], 22050);
    private static readonly AudioClip Other = AudioClip.Create("other", new float[4410], 22050);
    private static readonly AudioClip Loop = AudioClip.Create("loop", new float[22050 * 4], 22050);

    public PresentationAudioTests()
    {
        Runtime.Reset();
        // With the output flag off the mixer still counts voices and moves play positions on, and
        // those are what the tests read.
        AudioMixer.OutputActive = false;
        // The tick throttle starts from 0 s; begin every test well past it.
        Runtime.Step(0.25f);
    }

    /// <summary>
    /// Clears the runtime after the test as well as before it, so no manager is left behind. One
    /// test begins by calling Play with no service at all.
    /// </summary>
    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// The object is inactive while the component is added and its clips are set, so the manager
    /// wakes only at the final SetActive, with everything in place. The setup runs after the
    /// defaults and can replace them.
    /// </summary>
    private static AudioManager Make(Action<AudioManager>? setup = null)
    {
        var go = new GameObject("Audio");
        go.SetActive(false);
        var m = go.AddComponent<AudioManager>();
        m.click = Short;
        m.music = Loop;
        setup?.Invoke(m);
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Waking alone does not start the music: after five frames it is still silent, because
    /// ApplySettings has not been called.
    /// </summary>
    [Fact]
    public void Waking_builds_eight_two_dimensional_effect_sources_and_a_looping_music_source_that_waits()
    {
        var m = Make();
        Assert.Same(m, AudioManager.I);
        Assert.Equal(8, m.sources.Length);
        Assert.All(m.sources, s => Assert.False(s.PlayOnAwake));
        Assert.All(m.sources, s => Assert.Equal(0f, s.SpatialBlend));
        Assert.NotNull(m.musicSource);
        Assert.True(m.musicSource!.Loop);
        Assert.Equal(0.35f, m.musicSource.Volume);
        Runtime.Step(5, Dt);
        Assert.False(m.musicSource.IsPlaying);
    }

    /// <summary>
    /// The four-second clip keeps all the voices sounding, since no time passes here. Eight plays
    /// bring the cursor back to 0, and the ninth takes source 0 and changes its pitch. Nine active
    /// voices show that the source's earlier sound was not cut off.
    /// </summary>
    [Fact]
    public void A_ninth_effect_reuses_the_first_source_and_both_sound()
    {
        var m = Make(a => a.click = Loop);
        for (int i = 0; i < 8; i++) AudioManager.Play(Sfx.Click);
        Assert.Equal(0, m.next);
        AudioManager.Play(Sfx.Click, pitch: 1.5f);
        Assert.Equal(1, m.next);
        Assert.Equal(1.5f, m.sources[0].Pitch);
        Assert.Equal(9, AudioMixer.ActiveVoices);
    }

    /// <summary>
    /// The cursor counts the ticks that got through. A gap of exactly 0.05 s is enough, so the
    /// limit itself passes.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.2f, 2)]
    public void Ticks_closer_than_a_twentieth_of_a_second_are_dropped(float gap, int played)
    {
        var m = Make();
        AudioManager.Play(Sfx.Tick);
        Runtime.Step(gap);
        AudioManager.Play(Sfx.Tick);
        Assert.Equal(played, m.next);
    }

    /// <summary>
    /// The second tick comes 0.02 s after the first and is dropped. The third comes 0.06 s after
    /// the first and plays, though only 0.04 s after the dropped one, so a dropped tick must not
    /// restart the wait.
    /// </summary>
    [Fact]
    public void The_tick_throttle_runs_on_unscaled_time_and_holds_while_the_game_is_paused()
    {
        var m = Make();
        Time.TimeScale = 0;
        AudioManager.Play(Sfx.Tick);
        Runtime.Step(0.02f);
        AudioManager.Play(Sfx.Tick);
        Runtime.Step(0.04f);
        AudioManager.Play(Sfx.Tick);
        Assert.Equal(2, m.next);
    }

    /// <summary>
    /// Only the three fallback clips are set, each named after its field, so the name tells which
    /// one was chosen. Cash and Eat have no fallback, and the cast numbers must give null rather
    /// than throw.
    /// </summary>
    [Theory]
    [InlineData(Sfx.Land, "click")]
    [InlineData(Sfx.Rep, "click")]
    [InlineData(Sfx.Tick, "click")]
    [InlineData(Sfx.LevelUp, "upgrade")]
    [InlineData(Sfx.Reveal, "win")]
    [InlineData(Sfx.Cash, null)]
    [InlineData(Sfx.Eat, null)]
    [InlineData((Sfx)12, null)]
    [InlineData((Sfx)(-1), null)]
    public void An_effect_without_its_own_clip_falls_back_or_stays_silent(Sfx s, string? expected)
    {
        var click = AudioClip.Create("click", new float[100], 22050);
        var upgrade = AudioClip.Create("upgrade", new float[100], 22050);
        var win = AudioClip.Create("win", new float[100], 22050);
        var m = Make(a => { a.click = click; a.upgrade = upgrade; a.win = win; });
        Assert.Equal(expected, m.Clip(s)?.Name);
    }

    /// <summary>
    /// Make always sets click, so Land has a fallback available here and must still prefer its own
    /// clip.
    /// </summary>
    [Fact]
    public void An_effect_with_its_own_clip_uses_it()
    {
        var m = Make(a => { a.land = Other; a.levelUp = Other; a.reveal = Other; });
        Assert.Same(Other, m.Clip(Sfx.Land));
        Assert.Same(Other, m.Clip(Sfx.LevelUp));
        Assert.Same(Other, m.Clip(Sfx.Reveal));
    }

    /// <summary>
    /// Covers three states in turn: no manager yet, a manager without a cash clip, and a manager
    /// destroyed again. The cursor stays at 0, so a missing clip does not use up a source.
    /// </summary>
    [Fact]
    public void Play_without_a_clip_or_without_the_service_does_nothing()
    {
        AudioManager.Play(Sfx.Click);
        var m = Make();
        AudioManager.Play(Sfx.Cash);
        Assert.Equal(0, m.next);
        Assert.Equal(0, AudioMixer.ActiveVoices);
        EngineObject.Destroy(m.GameObject);
        Runtime.Step(Dt);
        AudioManager.Play(Sfx.Click);
        Assert.Equal(0, AudioMixer.ActiveVoices);
    }

    /// <summary>
    /// The setting mutes the sources instead of blocking Play, so a sound started while effects are
    /// off is already running when they are switched on.
    /// </summary>
    [Fact]
    public void With_effects_off_effects_still_start_but_are_muted_and_switching_on_unmutes_them()
    {
        var m = Make();
        m.ApplySettings(new SettingsSave { sfx = false });
        AudioManager.Play(Sfx.Click);
        Assert.Equal(1, m.next);
        Assert.True(m.sources[0].IsPlaying);
        Assert.All(m.sources, s => Assert.True(s.Mute));
        m.ApplySettings(new SettingsSave { sfx = true });
        Assert.All(m.sources, s => Assert.False(s.Mute));
    }

    /// <summary>
    /// The track runs on while muted: 60 frames before and 60 frames during the mute make 2 s. A
    /// track paused by the mute would stand at 1 s, and the four-second clip has not looped yet.
    /// </summary>
    [Fact]
    public void Music_off_mutes_the_running_track_and_music_on_resumes_it_where_it_got_to()
    {
        var m = Make();
        m.ApplySettings(new SettingsSave { music = true });
        var music = m.musicSource!;
        Assert.True(music.IsPlaying);
        Runtime.Step(60, Dt);
        m.ApplySettings(new SettingsSave { music = false });
        Assert.True(music.Mute);
        Assert.True(music.IsPlaying);
        Runtime.Step(60, Dt);
        m.ApplySettings(new SettingsSave { music = true });
        Assert.False(music.Mute);
        Assert.Equal(2f, music.Time, 2);
    }

    /// <summary>
    /// Here the music was never started, so there is nothing to mute, and switching it on later
    /// begins at 0 s rather than at the half second that has passed.
    /// </summary>
    [Fact]
    public void Music_off_at_the_first_settings_keeps_the_track_from_starting_until_it_is_switched_on()
    {
        var m = Make();
        m.ApplySettings(new SettingsSave { music = false });
        Runtime.Step(30, Dt);
        Assert.False(m.musicSource!.IsPlaying);
        m.ApplySettings(new SettingsSave { music = true });
        Assert.True(m.musicSource.IsPlaying);
        Assert.Equal(0f, m.musicSource.Time, 3);
    }

    /// <summary>
    /// The menu source and the event callback are set before Make because waking is what uses them.
    /// Two managers are made to show that each waking reports its own start.
    /// </summary>
    [Fact]
    public void Waking_turns_the_menu_music_down_without_stopping_it_and_reports_the_start_of_play()
    {
        var menu = new GameObject("Menu music").AddComponent<AudioSource>();
        menu.Clip = Loop;
        menu.Play();
        AudioManager.FrontEndMusic = menu;
        var events = new List<string>();
        AudioManager.SendAnalyticsEvent = events.Add;
        Make();
        Make();
        Assert.Equal(0f, menu.Volume);
        Assert.True(menu.IsPlaying);
        Assert.Equal(["gameplay_start", "gameplay_start"], events);
    }

    /// <summary>
    /// The loop runs over the whole enum, so a new Sfx member without a bank clip fails here, with
    /// its name as the message. The pattern rejects a null clip as well as an empty one.
    /// </summary>
    [Fact]
    public void The_sound_bank_fills_every_clip()
    {
        var m = Make(SoundBank.Assign);
        foreach (Sfx s in Enum.GetValues<Sfx>())
            Assert.True(m.Clip(s) is { Length: > 0 }, s.ToString());
        Assert.True(m.music!.Length > 4f);
        Assert.Same(SoundBank.Effect(Sfx.Win), m.win);
        Assert.Null(SoundBank.Effect((Sfx)99));
    }

    /// <summary>
    /// The sample arrays are compared by content against freshly made presets, so a preset has to
    /// give the same samples each time it is run.
    /// </summary>
    [Fact]
    public void Sounds_made_ahead_on_a_worker_are_the_ones_asked_for()
    {
        SoundBank.Prepare();
        Assert.Equal(SoundPresets.Click().Samples, SoundBank.Effect(Sfx.Click)!.Samples);
        Assert.Equal(SoundPresets.Tick().Samples, SoundBank.Effect(Sfx.Tick)!.Samples);
        Assert.Equal("RanchMusic", SoundBank.Music!.Name);
    }

    // A synthesis that fails on the worker is logged once; every later request for a sound gets silence, not the
    // failure thrown again (which would stop whatever frame asked for the sound).
    [Theory]
    [InlineData("on the worker")]
    [InlineData("on first use")]
    public void A_sound_synthesis_that_fails_is_logged_once_and_then_plays_silence(string where)
    {
        // The bank keeps its sounds in static state, so what earlier tests made has to go before
        // the replaced synthesiser is used.
        SoundBank.Forget();
        using var log = new Game.Tests.Core.LogCapture();
        try
        {
            // Cash alone fails. The other effects get the click's samples, so they go on working
            // beside the broken one.
            SoundBank.makeEffect = s => s == Sfx.Cash ? throw new InvalidOperationException("synthesiser broke") : SoundPresets.Click();
            if (where == "on the worker") SoundBank.Prepare();
            var m = Make(SoundBank.Assign);
            // Assign has already asked for the cash sound, and these rounds ask again. The single
            // error expected below shows that the failure is remembered and not retried or logged
            // anew.
            for (int i = 0; i < 3; i++)
            {
                Assert.Null(SoundBank.Effect(Sfx.Cash));
                AudioManager.Play(Sfx.Cash);
                AudioManager.Play(Sfx.Win);
            }
            Assert.Null(m.cash);
            var error = Assert.Single(log.Of(LogType.Error));
            Assert.Contains("synthesiser broke", error);
            Assert.Empty(log.Of(LogType.Exception));
        }
        finally
        {
            // Runs even when an assertion fails, so the remembered failure and the substitute
            // sounds do not reach later tests.
            SoundBank.Forget();
        }
    }
}
