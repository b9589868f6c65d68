using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;

namespace ZOQ;

/// <summary>The one owner of the game's process-wide hooks and caches: where the current configuration comes from,
/// who receives world taps, the world labels' camera, font and material, the front end's audio hooks, which
/// colliders are animals to the camera, the scene's model templates and the loaded content. It is an engine
/// system, so the engine's reset (a new test, a fresh start) clears all of it at once; the static members that
/// the game reads (<see cref="GameConfig.Current"/>, <see cref="TouchTaps.Handler"/>, …) are views of it.</summary>
public sealed class GameServices : IEngineSystem
{
    private static GameServices? instance;

    /// <summary>The registered instance, made and registered with the engine on first use.</summary>
    public static GameServices I
    {
        get
        {
            if (instance != null) return instance;
            instance = new GameServices();
            Runtime.AddSystem(instance);
            return instance;
        }
    }

    private GameServices() { }

    /// <summary>Where <see cref="GameConfig.Current"/> comes from; set by the scene builder that has the content.</summary>
    public Func<GameConfig?>? ConfigSource;

    /// <summary>Receives each world tap (set by the player's controller through <see cref="WorldTap.Install"/>).</summary>
    public Action<Vector2>? TapHandler;

    /// <summary>The camera the world labels face; found on first use.</summary>
    public Transform? LabelCamera;

    /// <summary>The world font and its material, from the game manager when it wakes.</summary>
    public string? WorldFont;
    public Material? WorldFontMaterial;

    /// <summary>The front end's persistent music player, set by the front end while it lives.</summary>
    public AudioSource? FrontEndMusic;

    /// <summary>Where analytics events go once an analytics service is wired in.</summary>
    public Action<string>? SendAnalyticsEvent;

    /// <summary>Whether a collider belongs to an animal (animals never pull the camera in).</summary>
    public Func<Collider, bool>? IsAnimal;

    /// <summary>The studio ad manager, once it is the single instance; the rewarded-ad facade hands requests to it.</summary>
    public IRewardedAdKit? RewardedAdKit;

    /// <summary>The widget kit's font, outline material and sprites (see <see cref="UIKit"/>).</summary>
    public Engine.Text.FontAsset? KitFont;
    public Engine.Text.TextMaterial? KitOutline;
    public Engine.UI.Sprite? KitRound, KitCircle, KitClose;

    /// <summary>Model templates the scene registered for content ids, in place of the library's.</summary>
    internal readonly Dictionary<string, GameObject> ModelTemplates = new(StringComparer.Ordinal);

    /// <summary>Copies of templates kept for reuse (see <see cref="SparePool"/>).</summary>
    internal readonly SparePool Spares = new();

    private GameConfig? shipped;

    /// <summary>The shipped content, loaded once (until the next reset) and shared by the scenes and the models.</summary>
    public GameConfig ShippedContent => shipped ??= ContentLoader.LoadShipped();

    /// <summary>Loading the shipped content failed once; the models then use their built-in looks.</summary>
    internal bool ShippedContentFailed;

    void IEngineSystem.Reset()
    {
        // No save written in the background outlives the game that made it.
        SaveManager.Flush();
        ConfigSource = null;
        TapHandler = null;
        LabelCamera = null;
        WorldFont = null;
        WorldFontMaterial = null;
        FrontEndMusic = null;
        SendAnalyticsEvent = null;
        IsAnimal = null;
        RewardedAdKit = null;
        MainThread.Clear();
        KitFont = null;
        KitOutline = null;
        KitRound = KitCircle = KitClose = null;
        ModelTemplates.Clear();
        Spares.Clear();
        shipped = null;
        ShippedContentFailed = false;
    }
}
