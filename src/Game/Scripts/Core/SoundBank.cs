using Engine.Audio;

namespace ZOQ;

/// <summary>The game's sounds, synthesised once on first use (there are no sound files): a clip per effect and the
/// ranch's music loop.</summary>
public static class SoundBank
{
    private static readonly AudioClip?[] effects = new AudioClip?[12];
    private static AudioClip? music;
    private static Task? making;

    /// <summary>Starts synthesising every clip on a worker thread (otherwise a good part of the game scene's build);
    /// the first use of a clip waits for it.</summary>
    public static void Prepare()
    {
        if (making != null) return;
        making = Task.Run(() =>
        {
            for (int i = 0; i < effects.Length; i++) effects[i] ??= Make((Sfx)i);
            music ??= MakeMusic();
        });
    }

    /// <summary>The clip of an effect; null for a value outside the enum.</summary>
    public static AudioClip? Effect(Sfx s)
    {
        int i = (int)s;
        if ((uint)i >= (uint)effects.Length) return null;
        WaitForPrepared();
        return effects[i] ??= Make(s);
    }

    /// <summary>A bouncy loop in G major for the ranch.</summary>
    public static AudioClip Music
    {
        get
        {
            WaitForPrepared();
            return music ??= MakeMusic();
        }
    }

    private static void WaitForPrepared() => making?.GetAwaiter().GetResult();

    private static AudioClip MakeMusic() => MusicLoop.Generate(new MusicLoopSettings
    {
        BeatsPerMinute = 118,
        Bars = 8,
        Root = 67,
        Progression = [0, 3, 5, 4],
        Seed = 21,
        Volume = 0.8f,
    }, "RanchMusic");

    /// <summary>Fills every clip field of the sound service.</summary>
    public static void Assign(AudioManager m)
    {
        m.click = Effect(Sfx.Click);
        m.cash = Effect(Sfx.Cash);
        m.win = Effect(Sfx.Win);
        m.whoosh = Effect(Sfx.Whoosh);
        m.land = Effect(Sfx.Land);
        m.eat = Effect(Sfx.Eat);
        m.upgrade = Effect(Sfx.Upgrade);
        m.fail = Effect(Sfx.Fail);
        m.reveal = Effect(Sfx.Reveal);
        m.rep = Effect(Sfx.Rep);
        m.levelUp = Effect(Sfx.LevelUp);
        m.tick = Effect(Sfx.Tick);
        m.music = Music;
    }

    private static AudioClip? Make(Sfx s) => s switch
    {
        Sfx.Click => SoundPresets.Click(),
        Sfx.Cash => SoundPresets.Coin(),
        Sfx.Win => SoundPresets.Fanfare(),
        Sfx.Whoosh => SoundPresets.Whoosh(),
        Sfx.Land => SoundPresets.Thud(),
        Sfx.Eat => SoundPresets.Munch(),
        Sfx.Upgrade => SoundPresets.PowerUp(),
        Sfx.Fail => SoundPresets.Buzz(),
        Sfx.Reveal => SoundPresets.Sparkle(),
        Sfx.Rep => SoundPresets.Blip(),
        Sfx.LevelUp => SoundPresets.Arpeggio(),
        Sfx.Tick => SoundPresets.Tick(),
        _ => null,
    };
}
