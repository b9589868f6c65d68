namespace ZOQ;

/// <summary>What the rewarded-ad facade needs of the studio ad manager. The ad kit's manager implements it and,
/// when it becomes the single instance, publishes itself through <see cref="AdsManager.Kit"/>. Its callbacks may
/// come on any thread; the facade moves them to the main thread.</summary>
public interface IRewardedAdKit
{
    /// <summary>Shows a ready interstitial that grants the reward when it closes: true when one is shown, else
    /// false (and a load is requested). For a shown one, exactly one of <paramref name="onReward"/> (closed) or
    /// <paramref name="onNoReward"/> (failed to display) follows.</summary>
    bool ShowInterstitialWithReward(Action onReward, Action onNoReward);

    /// <summary>Shows a ready rewarded video. <paramref name="onReward"/> when the reward is granted;
    /// <paramref name="onNoReward"/> when nothing could be shown (offline, none ready), the video failed to display
    /// or it closed without the reward.</summary>
    void ShowRewardedVideo(Action onReward, Action onNoReward);
}
