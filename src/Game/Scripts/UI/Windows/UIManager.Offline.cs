using Engine.UI;

namespace ZOQ;

/// <summary>The "Welcome back!" window: the offline earnings, claimed once as they are or doubled for a rewarded ad.
/// While the doubling ad is under way both buttons are off, so taps cannot pay twice or ask for several ads.</summary>
public partial class UIManager
{
    /// <summary>The doubling ad is under way.</summary>
    public bool OfflineClaimPending { get; private set; }

    public static string OfflineText(double amount) =>
        "Your animals earned\n<color=#7CFF6B><size=130%>" + Fmt.Money(amount) + "</size></color>\nwhile you were away!";

    public virtual void ShowOfflineEarnings(double amount)
    {
        if (!offlinePanel.IsAlive()) return;
        if (offlineText != null) offlineText.text = OfflineText(amount);
        SetOfflinePending(false);
        Open(offlinePanel);
    }

    private void WireOffline()
    {
        offlineClaim?.onClick.AddListener(OnOfflineClaim);
        offlineDouble?.onClick.AddListener(OnOfflineDouble);
    }

    private void SetOfflinePending(bool pending)
    {
        OfflineClaimPending = pending;
        if (offlineClaim != null) offlineClaim.interactable = !pending;
        if (offlineDouble != null) offlineDouble.interactable = !pending;
    }

    public void OnOfflineClaim()
    {
        // A second tap in the same moment finds the window closed.
        if (OfflineClaimPending || !Shown(offlinePanel)) return;
        if (GameManager.I.IsAlive()) GameManager.I.ClaimOffline(false);
        Close(offlinePanel);
    }

    public void OnOfflineDouble()
    {
        if (OfflineClaimPending || !Shown(offlinePanel)) return;
        // Pending before the request: the facade may answer at once. It answers every request exactly once.
        SetOfflinePending(true);
        if (!RequestRewardedAd("offline_x2", OnOfflineAdResult)) SetOfflinePending(false);
    }

    /// <summary>The doubled claim's ad came back. Only a claim that paid is toasted; a failed ad leaves the window
    /// open with the plain claim still working.</summary>
    public void OnOfflineAdResult(bool ok)
    {
        SetOfflinePending(false);
        if (!ok)
        {
            Toast("Ad not completed - you can still claim normally.", Red);
            return;
        }
        double paid = GameManager.I.IsAlive() ? GameManager.I.ClaimOffline(true) : 0;
        if (offlinePanel.IsAlive()) Close(offlinePanel);
        if (paid > 0) Toast("Doubled!", Green);
    }
}
