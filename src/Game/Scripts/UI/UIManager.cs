using Engine.Text;
using Engine.UI;

namespace ZOQ;

/// <summary>The gameplay scene's single interface component. It owns the widget tree that the builder
/// (<see cref="Build"/>) made when the scene was put together, and at run time only wires, fills, shows and hides
/// those widgets. The world reaches it through <see cref="I"/>, which stays absent unless the tree is built, and
/// through the static <see cref="Toast"/> and <see cref="PanelOpenStatic"/>, which work without it. The HUD,
/// messages, builder and windows live in this class's other files.</summary>
public partial class UIManager : Component
{
    public static UIManager? I;

    // ---- palette --------------------------------------------------------------------------------

    public static readonly Color Green = new(0.3f, 0.78f, 0.3f, 1);
    public static readonly Color Blue = new(0.22f, 0.55f, 0.95f, 1);
    public static readonly Color Purple = new(0.62f, 0.3f, 0.9f, 1);
    public static readonly Color Orange = new(1f, 0.6f, 0.15f, 1);
    public static readonly Color Red = new(0.9f, 0.25f, 0.25f, 1);
    public static readonly Color Yellow = new(1f, 0.8f, 0.15f, 1);
    public static readonly Color Gray = new(0.45f, 0.45f, 0.5f, 1);
    public static readonly Color PillBg = new(0.08f, 0.09f, 0.14f, 0.55f);

    // ---- kit assets (the scene's authored look) ---------------------------------------------------

    public FontAsset? font = UiLook.Font;
    public TextMaterial? fontOutline = UiLook.Outline;
    public Sprite? roundSprite = UiLook.Round;
    public Sprite? circleSprite = UiLook.Circle;
    public Sprite? closeSprite = UiLook.Close;
    public Sprite[] rarityBoards = [];
    public Sprite? coinSprite = UiLook.Coin, powerSprite = UiLook.Power, joystickBg = UiLook.JoystickBg,
        joystickKnob = UiLook.JoystickKnob, pawSprite = UiLook.Paw, giftSprite, settingsSprite = UiLook.Settings,
        foodIconSprite = UiLook.FoodIcon, indexSprite = UiLook.Index;

    // ---- the tree (set by the builder) ------------------------------------------------------------

    /// <summary>The builder has run and every widget below is set.</summary>
    public bool built;

    public RectTransform? hudRoot;
    public VirtualJoystick? joystick;
    public Label? powerText, cashText, incomeText, boostText, objectiveText;
    public Button? indexButton, animalsButton, foodButton, settingsButton, cashAdButton, powerAdButton, contextButton;
    public Label? contextLabel;

    public ThrowUI? throwUI;
    public TrainingUI? trainingUI;

    public RectTransform? levelUpRoot;
    public Label? levelUpText, levelUpSub;
    public RectTransform? newFoodRoot;
    public Label? newFoodText, newFoodTitle;
    public Image? newFoodIcon;
    public Button? newFoodShopButton, newFoodClose;

    public RectTransform? foodPanel, animalsPanel, indexPanel, settingsPanel, offlinePanel, adPanel;
    public Button? foodClose, animalsClose, indexClose, settingsClose;
    public Label? offlineText, adCountdown;
    public Button? offlineClaim, offlineDouble, adSkip;

    public ToastRefs[] toastSlots = [];
    public Image? fade;

    // Only the builder reads these.
    public RectTransform? safe, bannerSpace, toastRoot, foodContent, animalsContent, indexContent, lookArea;

    // ---- run-time state -----------------------------------------------------------------------------

    private readonly Queue<(string text, Color color)> toastQueue = new();
    private readonly List<(ToastRefs slot, float age)> toasts = new(4);
    private float hudTimer;
    private float levelUpT = -1, newFoodT = -1;
    private FoodDefinition? pendingFood;
    private PullUpBarDefinition? pendingBar;
    private PullUpBarDefinition? shownBar;
    private FoodDefinition? shownFood;
    private bool popupIsBar;

    /// <summary>A stand-in (a test's recording interface) works without a tree and sets <see cref="PanelOpen"/>
    /// itself; the real interface refuses to run without its tree.</summary>
    protected virtual bool IsStandIn => false;
    private bool standInPanelOpen;

    /// <summary>True while a window or the simulated-ad screen is open: the world then ignores input.</summary>
    public bool PanelOpen
    {
        get => IsStandIn ? standInPanelOpen : Shown(foodPanel) || Shown(animalsPanel) || Shown(indexPanel) ||
                                              Shown(settingsPanel) || Shown(offlinePanel) || Shown(adPanel);
        protected set => standInPanelOpen = value;
    }

    public static bool PanelOpenStatic => I.IsAlive() && I.PanelOpen;

    public bool SimulatedAdShowing => Shown(adPanel);

    /// <summary>The player's owner, when the game manager exists.</summary>
    public static Owner? P => GameManager.I.IsAlive() ? GameManager.I.player : null;

    /// <summary>Messages waiting for a toast slot.</summary>
    public int PendingToasts => toastQueue.Count;

    protected static bool Shown(Transform? t) => t.IsAlive() && t.GameObject.ActiveSelf;

    protected override void Awake()
    {
        woke = true;
        ApplyKit();
        if (IsStandIn)
        {
            I = this;
            return;
        }
        var missing = MissingWidgets();
        if (missing != null)
        {
            Log.Error("[ZOQ] UI is not built: " + missing + ". The gameplay scene builds it with UIManager.Build() " +
                      "before it starts (nothing is generated at run time).");
            if (I == this) I = null;
            Enabled = false;
            return;
        }
        I = this;
        foreach (var t in toastSlots) t.root?.GameObject.SetActive(false);
        WakeWindows();
        Wire();
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    /// <summary>Copies the look's fonts and sprites into the widget kit.</summary>
    public void ApplyKit()
    {
        UIKit.Font = font;
        UIKit.FontOutline = fontOutline;
        UIKit.Round = roundSprite;
        UIKit.Circle = circleSprite;
        UIKit.CloseIcon = closeSprite;
    }

    protected override void Start()
    {
        var pc = PlayerController.I;
        if (pc.IsAlive() && pc.trainer.IsAlive() && trainingUI.IsAlive()) trainingUI.Bind(pc.trainer);
        if (pc.IsAlive() && pc.thrower.IsAlive()) BindThrow(pc.thrower);
        var p = P;
        if (p.IsAlive()) p.AnimalsChanged += OnAnimalsChanged;
        if (fade.IsAlive())
        {
            fade.color = new Color(0, 0, 0, 1);
            StartRoutine(FadeRoutine(false, 0.6f));
        }
    }

    private void OnAnimalsChanged()
    {
        if (Shown(animalsPanel)) RefreshAnimals();
    }

    protected override void Update()
    {
        if (IsStandIn || !P.IsAlive()) return;
        // Real time, but a stalled frame (the first one after loading, a hitch) cannot eat a message whole.
        float dt = MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        RefreshHud(dt);
        PlaceObjective();
        bool hudVisible = HudVisible;
        SetShown(hudRoot, hudVisible);
        SetShown(joystick?.Transform, hudVisible);
        UpdateContextButton(hudVisible);
        if (hudVisible && !PanelOpen) ShowPending();
        UpdateToasts(dt);
        UpdateBanners(dt);
        if (Shown(adPanel)) UpdateSimAd();
        HandleDesktopKeys();
    }

    /// <summary>The HUD hides while the player trains or throws and while the throw overlay shows.</summary>
    public bool HudVisible
    {
        get
        {
            var pc = PlayerController.I;
            if (pc.IsAlive() && pc.Busy) return false;
            return !(throwUI.IsAlive() && throwUI.Visible);
        }
    }

    /// <summary>Shows or hides an object, writing its flag only when it changes.</summary>
    protected static void SetShown(Transform? t, bool shown)
    {
        if (t.IsAlive() && t.GameObject.ActiveSelf != shown) t.GameObject.SetActive(shown);
    }

    // ---- windows -----------------------------------------------------------------------------------

    /// <summary>Opens a window on top, closing whichever of the four main windows is open and dismissing the
    /// new-item pop-up. The offline window and the ad screen are never closed by this.</summary>
    public void Open(RectTransform? panel)
    {
        foreach (var other in MainWindows)
            if (other != panel && Shown(other)) Close(other);
        if (newFoodRoot.IsAlive())
        {
            newFoodRoot.GameObject.SetActive(false);
            newFoodT = -1;
        }
        if (!panel.IsAlive()) return;
        panel.GameObject.SetActive(true);
        panel.SetAsLastSibling();
        panel.LocalScale = Vector3.One;
        AudioManager.Play(Sfx.Click, 1, 1);
    }

    public void Close(RectTransform? panel)
    {
        if (panel.IsAlive()) panel.GameObject.SetActive(false);
    }

    private RectTransform?[] MainWindows => mainWindows ??= [foodPanel, animalsPanel, indexPanel, settingsPanel];
    private RectTransform?[]? mainWindows;

    // ---- wiring --------------------------------------------------------------------------------------

    /// <summary>One click listener per button, added once when the interface wakes.</summary>
    private void Wire()
    {
        indexButton!.onClick.AddListener(OpenIndex);
        animalsButton!.onClick.AddListener(OpenAnimals);
        foodButton!.onClick.AddListener(OpenFoodShop);
        settingsButton!.onClick.AddListener(OpenSettings);
        contextButton!.onClick.AddListener(() =>
        {
            if (PlayerController.I.IsAlive()) PlayerController.I.UseFocus();
        });
        cashAdButton!.onClick.AddListener(() => RequestBoostAd("cash_boost", OnCashAdResult));
        powerAdButton!.onClick.AddListener(() => RequestBoostAd("power_boost", OnPowerAdResult));
        foodClose?.onClick.AddListener(() => Close(foodPanel));
        animalsClose?.onClick.AddListener(() => Close(animalsPanel));
        indexClose?.onClick.AddListener(() => Close(indexPanel));
        settingsClose?.onClick.AddListener(() =>
        {
            Close(settingsPanel);
            if (GameManager.I.IsAlive()) GameManager.I.SaveNow();
        });
        newFoodShopButton!.onClick.AddListener(OnPopupAction);
        newFoodClose!.onClick.AddListener(OnPopupClose);
        WireWindows();
    }

    // What the windows add to waking, wiring and each frame.
    partial void WakeWindows();
    partial void WireWindows();
    partial void RefreshAnimals();
    partial void UpdateSimAd();

    /// <summary>A boost button asks the rewarded-ad service; without one nothing happens.</summary>
    private static void RequestBoostAd(string placement, Action<bool> done) => RequestRewardedAd(placement, done);

    public void OnCashAdResult(bool ok) => OnBoostAdResult(ok, cash: true);

    public void OnPowerAdResult(bool ok) => OnBoostAdResult(ok, cash: false);

    /// <summary>A finished boost ad grants its boost and says for how long; one not finished grants nothing and
    /// says why (not completed, no ad to show, another ad still showing, no answer).</summary>
    private void OnBoostAdResult(bool ok, bool cash)
    {
        if (!ok)
        {
            string why = AdsManager.I.IsAlive() ? AdsManager.I.LastFailure : AdsManager.NotCompletedReason;
            Toast(why + " - no boost.", Red);
            return;
        }
        var gm = GameManager.I;
        if (gm.IsAlive())
        {
            if (cash) gm.GrantCashBoost();
            else gm.GrantPowerBoost();
        }
        Toast(string.Format(System.Globalization.CultureInfo.CurrentCulture, cash ? "2x Cash for {0:0} minutes!" : "2x Training for {0:0} minutes!",
            BoostMinutes(cash)), Green);
        AudioManager.Play(cash ? Sfx.Cash : Sfx.Upgrade);
    }

    private static double BoostMinutes(bool cash)
    {
        var c = GameManager.Config;
        if (c == null) return 0;
        return Math.Round((double)(cash ? c.adCashBoostMinutes : c.adPowerBoostMinutes), MidpointRounding.ToEven);
    }

    /// <summary>The first widget a built tree must have and does not, or null when all are there.</summary>
    private string? MissingWidgets()
    {
        if (!built) return "the widget tree was never built";
        (object? widget, string name)[] required =
        [
            (hudRoot, nameof(hudRoot)), (joystick, nameof(joystick)), (powerText, nameof(powerText)),
            (cashText, nameof(cashText)), (incomeText, nameof(incomeText)), (boostText, nameof(boostText)),
            (objectiveText, nameof(objectiveText)), (indexButton, nameof(indexButton)), (animalsButton, nameof(animalsButton)),
            (foodButton, nameof(foodButton)), (settingsButton, nameof(settingsButton)), (cashAdButton, nameof(cashAdButton)),
            (powerAdButton, nameof(powerAdButton)), (contextButton, nameof(contextButton)), (contextLabel, nameof(contextLabel)),
            (throwUI, nameof(throwUI)), (trainingUI, nameof(trainingUI)), (levelUpRoot, nameof(levelUpRoot)),
            (levelUpText, nameof(levelUpText)), (levelUpSub, nameof(levelUpSub)), (newFoodRoot, nameof(newFoodRoot)),
            (newFoodText, nameof(newFoodText)), (newFoodTitle, nameof(newFoodTitle)), (newFoodIcon, nameof(newFoodIcon)),
            (newFoodShopButton, nameof(newFoodShopButton)), (newFoodClose, nameof(newFoodClose)),
            (offlinePanel, nameof(offlinePanel)), (adPanel, nameof(adPanel)),
        ];
        var names = new List<string>();
        foreach (var (widget, name) in required)
            if (widget == null || (widget is EngineObject o && o.IsDestroyed)) names.Add(name);
        if (toastSlots.Length == 0) names.Add(nameof(toastSlots));
        return names.Count == 0 ? null : "missing " + string.Join(", ", names);
    }
}
