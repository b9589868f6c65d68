using System.Numerics;
namespace Services.Ads;

/// <summary>Where a banner-like ad sits on the screen.</summary>
public enum AdAnchor { TopCenter, TopLeft, TopRight, Center, CenterLeft, CenterRight, BottomCenter, BottomLeft, BottomRight }

/// <summary>One full-screen ad on its way to the screen. The display calls <see cref="Clicked"/> when the player
/// taps the ad and <see cref="Ended"/> once, when it goes away, with whether it ran to its end. An interstitial
/// cannot be closed before its countdown is over; rewarded videos and app-open ads can (a rewarded video closed
/// early pays nothing).</summary>
public sealed class FullScreenAd(string title, string network, AdUnitScript script, bool rewarded, bool closableEarly = true)
{
    public bool ClosableEarly { get; } = closableEarly;

    public string Title { get; } = title;
    public string Network { get; } = network;
    public AdUnitScript Script { get; } = script;
    public bool Rewarded { get; } = rewarded;
    public Action? Clicked { get; init; }
    public Action<bool>? Ended { get; init; }
}

/// <summary>What the ad stand-ins show of an ad. Callable from any thread; the display applies the requests on
/// the main thread.</summary>
public interface IAdDisplay
{
    /// <summary>Places (or moves) a banner-like placeholder; <paramref name="size"/> is in canvas units.</summary>
    void PlaceBanner(object key, string label, AdAnchor anchor, Vector2 size, Action? clicked);

    void SetBannerVisible(object key, bool visible);

    void RemoveBanner(object key);

    /// <summary>Queues a full-screen ad; ads queued while one shows follow it.</summary>
    void ShowFullScreen(FullScreenAd ad);
}
