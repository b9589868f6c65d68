using System.Globalization;
using Engine.UI;

namespace ZOQ;

/// <summary>The simulated rewarded-ad screen: a countdown shown in place of a real ad. Closing it before the
/// countdown ends reports the ad as skipped; after, as watched; it closes itself 0.6 s after the end.</summary>
public partial class UIManager
{
    internal float adTimeLeft;
    internal Action<bool>? adDone;
    private int shownAdSeconds = int.MinValue;

    public virtual void ShowSimulatedAd(float seconds, Action<bool> done)
    {
        adDone = done;
        adTimeLeft = seconds;
        shownAdSeconds = int.MinValue;
        SetShown(adPanel, true);
        adPanel?.SetAsLastSibling();
        // A fade still covers the ad screen.
        if (fade != null) fade.RectTransform.SetAsLastSibling();
        WriteAdCountdown();
    }

    private void WireSimulatedAd() => adSkip?.onClick.AddListener(() => FinishSimAd(false));

    /// <summary>For the play test: ends the ad now, as watched when <paramref name="completed"/>.</summary>
    public void DebugFinishSimulatedAd(bool completed)
    {
        if (completed) adTimeLeft = 0;
        FinishSimAd(completed);
    }

    partial void UpdateSimAd()
    {
        adTimeLeft -= Time.UnscaledDeltaTime;
        WriteAdCountdown();
        if (adTimeLeft <= -0.6f) FinishSimAd(true);
    }

    private void WriteAdCountdown()
    {
        int secs = adTimeLeft > 0 ? (int)MathF.Ceiling(adTimeLeft) : 0;
        if (secs == shownAdSeconds) return;
        shownAdSeconds = secs;
        if (adCountdown != null) adCountdown.text = secs > 0 ? secs.ToString(CultureInfo.CurrentCulture) : "Reward earned!";
        UIKit.SetLabel(adSkip, secs > 0 ? "Close (skip)" : "Close");
    }

    public void FinishSimAd(bool completed)
    {
        if (!Shown(adPanel)) return;
        SetShown(adPanel, false);
        bool watched = completed || adTimeLeft <= 0;
        var done = adDone;
        adDone = null;
        done?.Invoke(watched);
    }
}
