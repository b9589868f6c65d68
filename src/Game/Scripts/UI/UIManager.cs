namespace ZOQ;

/// <summary>The in-game interface's single instance. The world reaches it only through <see cref="I"/>, which is
/// absent until the interface exists in the scene, and through the static <see cref="Toast"/> and
/// <see cref="PanelOpenStatic"/>, which work without it. The HUD, windows and overlays live in this class's
/// other files as they are built.</summary>
public partial class UIManager : Component
{
    public static UIManager? I;

    public static readonly Color Green = new(0.45f, 1f, 0.42f);
    public static readonly Color Red = new(1f, 0.36f, 0.33f);
    public static readonly Color Yellow = new(1f, 0.84f, 0.29f);

    private readonly Queue<(string text, Color color)> toastQueue = new();

    /// <summary>True while a window or the simulated-ad screen is open.</summary>
    public bool PanelOpen { get; protected set; }

    public static bool PanelOpenStatic => I.IsAlive() && I.PanelOpen;

    /// <summary>Queues a short message; without an interface it goes to the log.</summary>
    public static void Toast(string text, Color color)
    {
        if (!I.IsAlive())
        {
            Log.Info("[ZOQ] " + text);
            return;
        }
        I.toastQueue.Enqueue((text, color));
    }

    public int PendingToasts => toastQueue.Count;

    protected override void Awake() => I = this;

    public virtual void ShowOfflineEarnings(double amount) { }
    public virtual void ShowTutorialHint() => Toast("Train on the pull-up bar, then step on the red throw zone!", Yellow);
    public virtual void ShowNewFood(FoodDefinition food) { }
    public virtual void ShowNewBar(PullUpBarDefinition bar) { }
    public virtual void ShowLevelUp(int level, int power) { }
    public virtual void OpenFoodShop() { }
    public virtual void OpenAnimals() { }
    /// <summary>The simulated rewarded-ad screen; <paramref name="done"/> hears once whether it counts as watched.</summary>
    public virtual void ShowSimulatedAd(float seconds, Action<bool> done) => done(false);
}
