using ZOQ;

namespace Game.Tests.Monetization;

/// <summary>The studio ad manager as the facade sees it, scripted by the test: it keeps the callbacks of the last
/// ad shown (the test plays the SDK), or answers at once when <see cref="Answer"/> is set.</summary>
internal sealed class StudioAdKit : IRewardedAdKit
{
    public enum Reply { Later, Reward, NoReward }

    public bool InterstitialReady;
    public Reply Answer = Reply.Later;
    public int Shows, Videos;
    public Action? Reward, NoReward;

    public bool ShowInterstitialWithReward(Action onReward, Action onNoReward)
    {
        if (!InterstitialReady) return false;
        Shown(onReward, onNoReward);
        return true;
    }

    public void ShowRewardedVideo(Action onReward, Action onNoReward)
    {
        Videos++;
        Shown(onReward, onNoReward);
    }

    public bool RewardPending { get; set; }
    public bool RewardAdOnScreen { get; set; }
    public int Forgotten;
    public void ForgetPendingReward() => Forgotten++;

    private void Shown(Action onReward, Action onNoReward)
    {
        Shows++;
        (Reward, NoReward) = (onReward, onNoReward);
        if (Answer == Reply.Reward) onReward();
        else if (Answer == Reply.NoReward) onNoReward();
    }
}
