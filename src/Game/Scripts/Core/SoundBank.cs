using Engine.Audio;

namespace ZOQ;

/// <summary>The game's sounds, synthesised once on first use (there are no sound files): a clip per effect and the
/// ranch's music loop.</summary>
public static class SoundBank
{
    private static readonly AudioClip?[] effects = new AudioClip?[12];
    private static AudioClip? music;
    private static Task? making;
    // Set when the synthesis failed: that was logged once, and every clip is silence (none) from then on.
    private static bool failed;

    /// <summary>Makes one effect's clip; tests put a failing one here.</summary>
    internal static Func<Sfx, AudioClip?> makeEffect = Make;

    /// <summary>Starts synthesising every clip on a worker thread (otherwise a good part of the game scene's build);
    /// the first use of a clip waits for it.</summary>
    public static void Prepare()
    {
        if (making != null) return;
        making = Task.Run(() =>
        {
            for (int i = 0; i < effects.Length; i++) effects[i] ??= makeEffect((Sfx)i);
            music ??= MakeMusic();
        });
    }

    /// <summary>The clip of an effect; null for a value outside the enum, and for every effect once the synthesis
    /// has failed.</summary>
    public static AudioClip? Effect(Sfx s)
    {
        int i = (int)s;
        if ((uint)i >= (uint)effects.Length || !Prepared()) return null;
        if (effects[i] != null) return effects[i];
        try
        {
            return effects[i] = makeEffect(s);
        }
        catch (Exception e)
        {
            Failed(e);
            return null;
        }
    }

    /// <summary>A bouncy loop in G major for the ranch; none once the synthesis has failed.</summary>
    public static AudioClip? Music
    {
        get
        {
            if (!Prepared()) return null;
            try
            {
                return music ??= MakeMusic();
            }
            catch (Exception e)
            {
                Failed(e);
                return null;
            }
        }
    }

    // The worker's failure would otherwise be thrown again at every request for a sound.
    private static bool Prepared()
    {
        if (failed) return false;
        try
        {
            making?.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e)
        {
            Failed(e);
            return false;
        }
    }

    private static void Failed(Exception e)
    {
        if (failed) return;
        failed = true;
        Log.Error($"[ZOQ] The sounds could not be made ({e.GetType().Name}: {e.Message}); the game plays without sound.");
    }

    /// <summary>Forgets every clip and any failure, as at the start of a run; for tests.</summary>
    internal static void Forget()
    {
        making?.ContinueWith(_ => { }).Wait();
        making = null;
        failed = false;
        music = null;
        Array.Clear(effects);
        makeEffect = Make;
    }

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
