using System.Globalization;
using Engine.Rendering;

namespace ZOQ;

/// <summary>The gameplay scene's centre. It owns the live save record and the configuration, restores the player
/// and the rivals and binds them to their bases, pays income every second, announces newly affordable items,
/// autosaves, and holds the boosts, the settings, the offline earnings and the progress reset.</summary>
[ExecutionOrder(-100)]
public sealed partial class GameManager : Component
{
    public static GameManager? I;

    public GameConfig? config;
    /// <summary>Default font and material of world labels.</summary>
    public string? worldFont;
    public Material? worldFontMaterial;
    public Owner? player;
    /// <summary>The player's controller, whose camera takes the sensitivity setting.</summary>
    public PlayerController? playerController;
    /// <summary>The scene's rivals in slot order.</summary>
    public List<AIPlayer> aiPlayers = new();
    /// <summary>Base 0 is the player's, base i + 1 rival i's.</summary>
    public List<Base> bases = new();
    /// <summary>The bar unlocked through rewarded ads.</summary>
    public PullUpBar? specialBar;
    public FoodShopStand? foodShop;
    /// <summary>Candidate stations; those that are stations are collected when the manager wakes.</summary>
    public Component[]? interactableBehaviours;
    /// <summary>Seconds of game time between autosaves.</summary>
    public float autosaveSeconds = 20;

    /// <summary>The live save record; null after a progress reset until the scene reloads.</summary>
    public SaveData? Save { get; private set; }

    /// <summary>The player's offline earnings waiting for the claim.</summary>
    public double PendingOfflineEarnings { get; set; }

    /// <summary>Raised after each income tick.</summary>
    public event Action? IncomeTick;

    public readonly List<IInteractable> interactables = new();
    /// <summary>The player first, then each active rival in slot order.</summary>
    public readonly List<Owner> owners = new();

    internal float incomeTimer, saveTimer, popupTimer;
    internal int lastNotifiedFood = -1;
    /// <summary>Erases the save files; tests put a failing one here.</summary>
    internal Action wipeSave = SaveManager.Wipe;

    private static readonly Color IncomeTextColor = new(0.45f, 1f, 0.35f, 1f);
    // The income text repeats while income is steady: keep the last one instead of formatting it again.
    private double popupAmount = double.NaN;
    private string popupText = "";

    /// <summary>The live instance's configuration; null without one.</summary>
    public static GameConfig? Config => I.IsAlive() ? I.config : null;

    /// <summary>Rivals active at graphics quality <paramref name="q"/>: the configured count, at most two at low quality.</summary>
    public static int AiCountForQuality(int q)
    {
        int configured = Math.Max(0, Config?.aiCount ?? 4);
        return q <= 0 ? Math.Min(2, configured) : configured;
    }

    // ---- waking and starting --------------------------------------------------------------------

    protected override void Awake()
    {
        I = this;
        if (worldFont != null) WorldLabel.DefaultFont = worldFont;
        if (worldFontMaterial != null) WorldLabel.DefaultMaterial = worldFontMaterial;

        Application.TargetFrameRate = 60;
        QualitySettings.VSyncCount = 0;
        Screen.NeverSleep = true;

        if (interactableBehaviours != null)
            foreach (var b in interactableBehaviours)
                if (b is IInteractable station) interactables.Add(station);

        if (config == null || !player.IsAlive())
        {
            Log.Error("[ZOQ] The game manager needs its configuration and the player's owner.");
            return;
        }

        var loaded = SaveManager.Load(out var status);
        Log.Info("[ZOQ] Save status: " + status);
        Save = loaded ?? new SaveData();
        if (loaded != null) BoundSavedBoosts(loaded);
        if (loaded?.player is { throwPower: > 0 } saved) player.Load(saved);
        else
        {
            player.InitNew("You");
            Save.player = player.S;
        }

        player.isPlayer = true;
        if (bases.Count > 0 && bases[0].IsAlive()) bases[0].Bind(player);
        lastNotifiedFood = player.S.lastAffordableFoodNotified;

        RestoreRivals();
        owners.Insert(0, player);
        if (loaded != null) PayOfflineEarnings();
        player.LeveledUp += OnPlayerLeveledUp;
    }

    private readonly CatchAnnouncements announcements = new();

    private void RestoreRivals()
    {
        var save = Save!;
        int n = Math.Min(aiPlayers.Count, AiCountForQuality(save.settings.quality));
        for (int i = 0; i < aiPlayers.Count; i++)
        {
            var ai = aiPlayers[i];
            if (!ai.IsAlive()) continue;
            var home = i + 1 < bases.Count && bases[i + 1].IsAlive() ? bases[i + 1] : null;
            ai.GameObject.SetActive(i < n);
            if (i >= n)
            {
                // Entries of rivals switched off stay in the save as they were.
                if (home != null && home.ownerLabel.IsAlive()) home.ownerLabel.Set("Empty Plot");
                continue;
            }

            var profile = i < config!.aiProfiles.Count && config.aiProfiles[i] != null
                ? config.aiProfiles[i]
                : new AIProfile { name = "Bot " + (i + 1) };
            ai.profile = profile;
            while (save.ais.Count <= i) save.ais.Add(new OwnerState());

            var owner = ai.owner;
            if (!owner.IsAlive()) continue;
            if (save.ais[i] is { throwPower: > 0 } record) owner.Load(record);
            else
            {
                owner.InitNew(profile.name);
                save.ais[i] = owner.S;
            }
            owner.S.name = profile.name;
            home?.Bind(owner);
            owners.Add(owner);
            announcements.Prepare(owner.S.name, config);
        }
    }

    // Earnings for the time the game was closed: nothing up to 30 s, at most the configured hours, at the
    // configured fraction of income. Rivals are paid now; the player's share waits for the pop-up.
    private void PayOfflineEarnings()
    {
        var save = Save!;
        if (save.savedUtcTicks <= 0) return;
        double seconds = OfflineSeconds(save.savedUtcTicks, Clock.UtcNowTicks, config!.offlineCapHours);
        if (!(seconds > 30)) return;
        double rate = config.offlineEarningRate;
        PendingOfflineEarnings = seconds * player!.IncomePerSecond * rate;
        for (int i = 1; i < owners.Count; i++) owners[i].AddCash(seconds * owners[i].IncomePerSecond * rate);
    }

    /// <summary>Seconds from <paramref name="savedTicks"/> to <paramref name="nowTicks"/>, from 0 (a clock set back)
    /// to <paramref name="capHours"/> hours.</summary>
    public static double OfflineSeconds(long savedTicks, long nowTicks, float capHours)
    {
        double seconds = (nowTicks - (double)savedTicks) / TimeSpan.TicksPerSecond;
        return Math.Clamp(seconds, 0, Math.Max(0, capHours) * 3600.0);
    }

    protected override void Start()
    {
        ApplySettings();
        if (PendingOfflineEarnings >= 1 && UIManager.I.IsAlive()) UIManager.I.ShowOfflineEarnings(PendingOfflineEarnings);
        else PendingOfflineEarnings = 0;
        if (Save != null && !Save.settings.tutorialDone && UIManager.I.IsAlive()) UIManager.I.ShowTutorialHint();
    }

    // ---- each frame -----------------------------------------------------------------------------

    // The engine caps one frame's scaled delta, so a stalled frame adds at most that much to the timers: it pays
    // one tick at a time, never an hour's worth.
    protected override void Update()
    {
        if (!player.IsAlive()) return;
        float dt = Time.DeltaTime;
        incomeTimer += dt;
        if (incomeTimer >= 1)
        {
            incomeTimer -= 1;
            PayIncome();
        }
        saveTimer += dt;
        if (saveTimer >= autosaveSeconds) SaveNow();
    }

    private void PayIncome()
    {
        var p = player!;
        double playerMultiplier = PlayerCashMultiplier;
        for (int i = 0; i < owners.Count; i++)
        {
            var o = owners[i];
            if (!o.IsAlive() || !o.GameObject.ActiveInHierarchy) continue;
            double amount = o.IncomePerSecond * (o == p ? playerMultiplier : 1);
            if (amount > 0) o.AddCash(amount);
        }

        popupTimer = MathF.Max(0, popupTimer - 1);
        if (popupTimer <= 0 && p.IncomePerSecond > 0 && p.home is Base home && home.IsAlive())
        {
            popupTimer = 5;
            double amount = p.IncomePerSecond * playerMultiplier * 5;
            if (amount != popupAmount)
            {
                popupAmount = amount;
                popupText = "+" + Fmt.Money(amount);
            }
            FloatingText.Spawn(home.Transform.Position + Vector3.UnitY * 4, popupText, IncomeTextColor, 5);
        }

        CheckNewItemNotices();
        IncomeTick?.Invoke();
    }

    // Each bar tier and each food index is announced once, also across restarts (the marks are saved).
    private void CheckNewItemNotices()
    {
        var p = player!;
        var s = p.S;
        var next = p.NextBar;
        if (next != null && s.lastAffordableBarNotified < s.barTier + 1 && s.cash >= next.price - Owner.CashTolerance)
        {
            s.lastAffordableBarNotified = s.barTier + 1;
            if (UIManager.I.IsAlive()) UIManager.I.ShowNewBar(next);
        }

        int k = p.NextFoodIndex();
        if (k == -1 || lastNotifiedFood >= k) return;
        var food = config!.foods[k];
        if (s.cash < food.price - Owner.CashTolerance) return;
        lastNotifiedFood = k;
        s.lastAffordableFoodNotified = k;
        if (UIManager.I.IsAlive()) UIManager.I.ShowNewFood(food);
    }

    // ---- saving ---------------------------------------------------------------------------------

    // The main menu shows the saved cash from a preference: whole dollars, within an int.
    private static int Coins(double cash) => cash >= 1 ? (int)Math.Min(Math.Floor(cash), int.MaxValue) : 0;

    /// <summary>Writes the player's and the active rivals' records to the save file.</summary>
    public void SaveNow()
    {
        FrameStats.MarkFrame("save");
        saveTimer = 0;
        var save = Save;
        if (save == null || !player.IsAlive()) return;
        save.player = player.S;
        Prefs.SetInt(Mainmenu.CoinsKey, Coins(player.S.cash));
        for (int i = 0; i < aiPlayers.Count && i < save.ais.Count; i++)
        {
            var ai = aiPlayers[i];
            if (ai.IsAlive() && ai.GameObject.ActiveSelf && ai.owner.IsAlive()) save.ais[i] = ai.owner.S;
        }
        // The record is copied to text now; the file is written and synced off the frame.
        SaveManager.Save(save, wait: false);
    }

    // A paused or closing game may be gone the next moment: its save is on disk before these return.
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        SaveNow();
        SaveManager.Flush();
    }

    protected override void OnApplicationQuit()
    {
        SaveNow();
        SaveManager.Flush();
    }

    /// <summary>End of one of the player's throws: the first one finishes the tutorial; the game is saved.</summary>
    public void OnPlayerThrowFinished()
    {
        if (Save != null && player.IsAlive() && !Save.settings.tutorialDone && player.S.totalThrows > 0)
            Save.settings.tutorialDone = true;
        SaveNow();
    }

    // ---- settings -------------------------------------------------------------------------------

    /// <summary>Applies the stored sound, camera and graphics settings.</summary>
    public void ApplySettings()
    {
        var s = Save?.settings;
        if (s == null) return;
        if (AudioManager.I.IsAlive()) AudioManager.I.ApplySettings(s);
        if (playerController.IsAlive() && playerController.cam.IsAlive())
            playerController.cam.sensitivityScale = s.cameraSensitivity;

        ApplyQuality(s.quality);
    }

    /// <summary>The graphics of a quality setting (0 low, 1 medium, 2 high); the render demos use it too.</summary>
    public static void ApplyQuality(int q)
    {
        QualitySettings.Shadows = q <= 0 ? ShadowQuality.Disable : ShadowQuality.HardOnly;
        if (!Application.IsEditor && QualitySettings.SupportsRenderScale)
        {
            QualitySettings.RenderScale = q <= 0 ? 0.75f : q == 1 ? 0.9f : 1f;
            QualitySettings.ShadowDistance = q <= 0 ? 0 : q == 1 ? 35 : 60;
        }
        // Smoothing the world's edges costs about half again the frame's drawing: high quality only.
        QualitySettings.AntiAliasing = q >= 2 ? 4 : 0;
        Application.TargetFrameRate = q <= 0 ? 30 : 60;
    }

    // ---- offline earnings and reset -------------------------------------------------------------

    /// <summary>Pays the waiting offline earnings (twice over when <paramref name="doubled"/>) and returns what was
    /// paid; a second claim pays nothing.</summary>
    public double ClaimOffline(bool doubled)
    {
        double amount = PendingOfflineEarnings * (doubled ? 2 : 1);
        PendingOfflineEarnings = 0;
        if (amount > 0 && player.IsAlive())
        {
            player.AddCash(amount);
            AudioManager.Play(Sfx.Cash);
            FxManager.Coins(player.Transform.Position + Vector3.UnitY * 2);
        }
        SaveNow();
        return amount > 0 && player.IsAlive() ? amount : 0;
    }

    /// <summary>Erases the progress and reloads the scene as a new game. When the files cannot be erased the
    /// progress stays, and keeps being saved.</summary>
    public void ResetProgress()
    {
        try
        {
            wipeSave();
        }
        catch (Exception e)
        {
            Log.Error("[ZOQ] Reset failed, progress kept: " + e.Message);
            UIManager.Toast("Could not reset the progress.", UIManager.Red);
            return;
        }
        // Nothing may write the old progress back before the scene is rebuilt.
        Save = null;
        try
        {
            Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.BuildIndex);
        }
        catch (ArgumentException e)
        {
            Log.Error("[ZOQ] Reset could not reload the scene: " + e.Message);
        }
    }

    // ---- stations and announcements -------------------------------------------------------------

    /// <summary>The nearest station within its own range that <paramref name="owner"/> may use now; ties keep the earlier.</summary>
    public IInteractable? FindInteractable(Owner owner, Vector3 position)
    {
        IInteractable? best = null;
        float bestDistance = float.MaxValue;
        foreach (var station in interactables)
        {
            if (station == null) continue;
            if (station is Component c && !c.IsActiveAndEnabled) continue;
            float d = Util.FlatDistance(position, station.InteractPosition);
            if (d < station.InteractRange && d < bestDistance && station.CanInteract(owner))
            {
                best = station;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Tells the player of a rival's catch.</summary>
    public void AnnounceAI(Owner owner, ThrowOutcome outcome)
    {
        var species = outcome.animal;
        if (species == null || !owner.IsAlive()) return;
        UIManager.Toast(announcements.Text(owner.S.name, species), new Color(1, 1, 1, 1));
    }

    private void OnPlayerLeveledUp(int levels, int power)
    {
        var p = player!;
        if (UIManager.I.IsAlive()) UIManager.I.ShowLevelUp(p.S.level, power);
        AudioManager.Play(Sfx.LevelUp, 1, 1);
        FxManager.LevelUp(p.Transform.Position + Vector3.UnitY);
    }
}
