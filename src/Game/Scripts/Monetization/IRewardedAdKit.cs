namespace ZOQ;

/// <summary>What the rewarded-ad facade needs of the studio ad manager. The ad kit's manager implements it and,
/// when it becomes the single instance, publishes itself through <see cref="AdsManager.Kit"/>. Its callbacks may
/// come on any thread; the facade moves them to the main thread.
///
/// The kit holds one reward-carrying ad at a time: while one is pending, a request is refused (false, or
/// <c>onNoReward</c> at once), so no request loses its callbacks to another.</summary>
public interface IRewardedAdKit
{
    /// <summary>Shows a ready interstitial that grants the reward when it closes: true when one is shown, else
    /// false (and a load is requested). For a shown one, exactly one of <paramref name="onReward"/> (closed) or
    /// <paramref name="onNoReward"/> (failed to display) follows.</summary>
    bool ShowInterstitialWithReward(Action onReward, Action onNoReward);

    /// <summary>Shows a ready rewarded video. <paramref name="onReward"/> when the reward is granted (also a
    /// moment after the close: some networks report it after the close); <paramref name="onNoReward"/> when nothing
    /// could be shown (offline, none ready, another reward-carrying ad pending), the video failed to display or it
    /// closed without the reward.</summary>
    void ShowRewardedVideo(Action onReward, Action onNoReward);

    /// <summary>A reward-carrying ad is pending: shown and neither rewarded nor ended for good.</summary>
    bool RewardPending { get; }

    /// <summary>That ad is on screen: from the SDK's report that it is displayed until it closes.</summary>
    bool RewardAdOnScreen { get; }

    /// <summary>The facade stopped waiting for the pending ad (it never showed); its callbacks are forgotten, so
    /// it cannot pay later and the next request is not refused.</summary>
    void ForgetPendingReward();
}
