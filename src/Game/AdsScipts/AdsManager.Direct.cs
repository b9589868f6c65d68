/*
 * Loads, shows and releases the direct SDK's banner, interstitial and three app-open ads. The Load
 * and Show methods without an ID check the shared gates first (initialization, memory, connection,
 * ads switched off, remote settings), then pass the configured ID to a method that sends the
 * request. SDK answers come back through OnMain and update the fields that later calls read. A
 * show call that finds no ad starts a load instead, and a closed interstitial or app-open ad asks
 * for its successor. The app-open rules in the other part of the class rely on OppenApp_Not_Shown,
 * firstOpen and isAppOpenShowing, which are changed here.
 */
using System.Globalization;
using Services.Ads;

/// <summary>The direct SDK's formats: one banner, one interstitial with an explicit loading state, and three
/// app-open slots whose ads expire four hours after they load. Log lines carry the "QX >> " prefix.</summary>
public sealed partial class AdsManager
{
    // When the banner's and the interstitial's load requests went out (UTC), so one that never answers times out.
    private DateTime smallBannerRequestedAt, iAdRequestedAt;
    /// <summary>
    /// Number of the latest interstitial request. An answer carrying a lower number belongs to a
    /// request that has been replaced.
    /// </summary>
    private int interstitialRequestToken;

    private AdRequest CreateAdRequest() => new();

    /// <summary>A request still out after <see cref="loadTimeoutSeconds"/> is given up, so the format may ask again.</summary>
    private bool StillWaiting(AdLoadingStatus status, DateTime requestedAt) =>
        status == AdLoadingStatus.Loading && (Clock.UtcNow - requestedAt).TotalSeconds < loadTimeoutSeconds;

    // ---- banner ---------------------------------------------------------------------------------

    public void LoadAdmobSmallBanner()
    {
        // Only a loaded banner or a request still in its waiting time blocks a new one;
        // NoInventory does not, so a failed load may be retried at once. With a timeout of 30
        // seconds, a request 29 seconds old would block and one 30 seconds old would not.
        if (!isAdmobInitialized || isSmallBannerLoaded || StillWaiting(smallBannerStatus, smallBannerRequestedAt) || !MemoryOpen)
        {
            Log.Info("QX >> Admob:smallBanner: No Request Generated");
            return;
        }
        // A null Remote fails this pattern too, so nothing is requested before the remote settings
        // exist.
        if (!DirectOnline || AllAdsOff || Remote is not { AdBanner: true }) return;
        Log.Info("QX >> Admob:smallBanner:LoadRequest");
        // Status and time are set before the request goes out; set afterwards, they could
        // overwrite an answer that arrived during the call.
        smallBannerStatus = AdLoadingStatus.Loading;
        smallBannerRequestedAt = Clock.UtcNow;
        LoadAdmobBannerAd(ADMOB_ID.ADMOB_BANNER_AD_ID);
    }

    public void LoadAdmobBannerAd(string ID)
    {
        if (banner != null) DestroyBannerAd();
        var view = direct.CreateBannerView(ID, bannerSize ?? AdSize.Banner, AdmobBannerPos);
        // The field is set before the handlers are attached, because they compare it with their
        // own view to tell whether they still speak for the current banner.
        banner = view;
        view.Loaded += () => OnMain(() =>
        {
            // An answer from a view that has since been destroyed or replaced must not change the
            // state of the current one.
            if (banner != view) return;
            Log.Info("QX >> Admob:smallBanner:Loaded.");
            smallBannerStatus = AdLoadingStatus.Loaded;
            isSmallBannerLoaded = true;
        });
        view.LoadFailed += error => OnMain(() =>
        {
            if (banner != view) return;
            Log.Info("QX >> Admob:smallBanner:NoInventory :: " + error.Message);
            smallBannerStatus = AdLoadingStatus.NoInventory;
            isSmallBannerLoaded = false;
        });
        view.ImpressionRecorded += () => OnMain(() =>
        {
            Log.Info("QX >> Admob:smallBanner:Displayed");
            Log.Info("QX >> Admob:smallBanner:Displayed recorded an impression");
        });
        view.Clicked += () => OnMain(() => Log.Info("QX >> Admob:smallBanner : Click."));
        view.Paid += value => OnMain(() => PaidLog("Banner ad received a paid event.", value));
        // Loading starts only after the handlers are attached, so an early answer is not missed.
        view.LoadAd(CreateAdRequest());
        // A banner loaded ahead of its use stays hidden until a show call.
        if (!isShowBanner) view.Hide();
    }

    public void ShowAdmobSmallBanner(int position)
    {
        // The gates come before SetBannerPos, so a refused call does not pass on its position.
        if (!DirectBannerGates()) return;
        SetBannerPos(position);
        ShowAdmobBannerNow();
    }

    public void ShowAdmobSmallBanner()
    {
        if (!DirectBannerGates()) return;
        ShowAdmobBannerNow();
    }

    private bool DirectBannerGates() => isAdmobBannerInitialized && isAdmobInitialized && MemoryOpen && DirectOnline && !AllAdsOff &&
                                        Remote is { AdBanner: true };

    /// <summary>
    /// Expects the caller to have checked DirectBannerGates. An existing view is hidden, shown and
    /// given AdmobBannerPos again, since the position may have changed after the view was created.
    /// Without a view it only starts a load, which checks its own gates.
    /// </summary>
    private void ShowAdmobBannerNow()
    {
        Log.Info("QX >> Admob:smallBanner:ShowCall");
        if (banner != null)
        {
            Log.Info("QX >> Admob:smallBanner:Hide Previous");
            banner.Hide();
            Log.Info("QX >> Admob:smallBanner:WillDisplay");
            banner.Show();
            banner.SetPosition(AdmobBannerPos);
            return;
        }
        Log.Info("QX >> Admob:smallBanner: No Ad Loaded");
        LoadAdmobSmallBanner();
    }

    /// <summary>
    /// Keeps the view and what it has loaded, so a later show needs no new request; DestroyBannerAd
    /// is the one that gives it up.
    /// </summary>
    public void HideAdmobSmallBanner()
    {
        if (banner == null) return;
        Log.Info("QX >> Admob:smallBanner:Hide");
        banner.Hide();
    }

    public void DestroyBannerAd()
    {
        if (banner == null) return;
        Log.Info("QX >> Admob:smallBanner : Destroyed");
        banner.Destroy();
        // Clearing the field also makes late Loaded and LoadFailed answers from the destroyed view
        // fail their comparison.
        banner = null;
    }

    /// <summary>
    /// True as soon as a view exists, even while it is loading or after its load failed.
    /// IsAdmobSmallBannerReady instead reads the flag that the Loaded answer sets.
    /// </summary>
    public bool IsBannerAdAvailable => banner != null;

    public bool IsAdmobSmallBannerReady() => isSmallBannerLoaded;

    // ---- interstitial ---------------------------------------------------------------------------

    public void LoadAdmobInterstitial()
    {
        // An ad that can still be shown is kept rather than replaced. One that is held but can no
        // longer be shown gets past this check and is destroyed in LoadInterAd.
        if (!isAdmobInitialized || IsInterstitialAdAvailable) return;
        if (StillWaiting(iAdStatus, iAdRequestedAt) || !MemoryOpen) return;
        if (!DirectOnline || AllAdsOff || Remote is not { AdInter: true }) return;
        Log.Info("QX >> Admob: inter ad :LoadRequest");
        iAdStatus = AdLoadingStatus.Loading;
        iAdRequestedAt = Clock.UtcNow;
        LoadInterAd(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID);
    }

    /// <summary>
    /// Sends the request without the gates or the status change of LoadAdmobInterstitial, so a
    /// direct caller has to take care of those.
    /// </summary>
    public void LoadInterAd(string ID)
    {
        if (interstitialAd != null) DestroyInterstitialAd();
        // The lambda captures this request's number. If request 1 times out and request 2 goes
        // out, the late answer 1 no longer matches and its ad is destroyed, while answer 2 is
        // kept.
        int token = ++interstitialRequestToken;
        direct.LoadInterstitial(ID, CreateAdRequest(), (ad, error) => OnMain(() => OnAdmobInterstitialLoaded(token, ad, error)));
    }

    private void OnAdmobInterstitialLoaded(int token, InterstitialAd? ad, DirectAdError? error)
    {
        if (token != interstitialRequestToken)
        {
            ad?.Destroy(); // the answer to a request given up on; a newer one is out
            return;
        }
        // A failed load, by error or by a missing ad, ends as NoInventory. That ends the waiting
        // state, so the next load call may ask again without the timeout.
        if (error != null)
        {
            iAdStatus = AdLoadingStatus.NoInventory;
            Log.Info("QX >> Admob:Interstitial Ad failed to load with error: " + error.Message);
            return;
        }
        if (ad == null)
        {
            iAdStatus = AdLoadingStatus.NoInventory;
            Log.Info("QX >> Admob:Interstitial Ad failed to load.");
            return;
        }
        iAdStatus = AdLoadingStatus.Loaded;
        Log.Info("QX >> Admob:Interstitial Ad loaded.");
        interstitialAd = ad;
        ad.Opened += () => OnMain(() =>
        {
            iAdStatus = AdLoadingStatus.NotLoaded;
            // Makes the next OnApplicationFocus(true) skip its app-open ad and clear the flag. As
            // one return to focus uses it up, it is set again at show, open, click and close.
            OppenApp_Not_Shown = true;
            Log.Info("QX >> Admob:Interstitial Ad open.");
        });
        ad.Closed += () => OnMain(OnAdmobInterstitialClosed);
        ad.ImpressionRecorded += () => OnMain(() => Log.Info("QX >> Admob:Interstitial Ad recorded an impression."));
        ad.Clicked += () => OnMain(() =>
        {
            Log.Info("QX >> Admob:Interstitial Ad recorded a click.");
            OppenApp_Not_Shown = true;
        });
        ad.ShowFailed += e => OnMain(() => Log.Info("QX >> Admob:Interstitial Ad failed to show with error: " + e.Message));
        ad.Paid += value => OnMain(() => PaidLog("Interstitial ad received a paid event.", value));
    }

    /// <summary>
    /// Runs when the player closes the interstitial. Unless the remote AdmobAdInterClose flag is
    /// set, the ad held in app-open slot 1 is dropped, so it cannot be shown until that slot has
    /// been loaded again. The next interstitial is then requested, so it can be ready for the
    /// following show call.
    /// </summary>
    private void OnAdmobInterstitialClosed()
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        OppenApp_Not_Shown = true;
        if (Remote is { AdmobAdInterClose: true })
        {
            Log.Info("QX >> Admob:Interstitial Ad else closed.");
        }
        else
        {
            DestroyAppOpenAd();
            Log.Info("QX >> Admob:Interstitial Ad closed and AppOpen Ad Destroyed.");
        }
        Log.Info("QX >> Admob: Interstitial Ad closed.");
        LoadAdmobInterstitial();
    }

    /// <summary>
    /// Shows a loaded interstitial, or requests one for a later call; an ad that arrives after this
    /// call is not shown by itself. The local r keeps the gate check and the OpenAdBeforeInter test
    /// on the same settings object.
    /// </summary>
    public void ShowAdmobInterstitial()
    {
        var r = Remote;
        if (!isAdmobInitialized || !MemoryOpen || AllAdsOff || r is not { AdInter: true }) return;
        if (!DirectOnline)
        {
            Log.Info("QX >> Admob:iad:ShowCall:Offline");
            return;
        }
        if (r.OpenAdBeforeInter) ShowAppOpenAdBeforeInter();
        Log.Info("QX >> Admob:iad:ShowCall");
        if (IsInterstitialAdAvailable)
        {
            Log.Info("QX >> Admob:iad:WillDisplay");
            // Set before Show, because the ad may take the focus away and the return from it must
            // already find the flag.
            OppenApp_Not_Shown = true;
            interstitialAd!.Show();
            return;
        }
        Log.Info("QX >> Admob:Interstitial Ad No Inventory.");
        LoadAdmobInterstitial();
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd == null) return;
        Log.Info("QX >> Admob:Interstitial Ad Destroyed.");
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    /// <summary>
    /// Holding an ad is not enough: the SDK must also report that it can be shown.
    /// </summary>
    public bool IsInterstitialAdAvailable => interstitialAd != null && interstitialAd.CanShowAd();

    public bool IsInterstitialAdReady() => IsInterstitialAdAvailable;

    // ---- app-open slots -------------------------------------------------------------------------

    public void LoadAdmobAppOpenAd() => RequestSlot(1);
    public void LoadAdmobAppOpenAd2() => RequestSlot(2);
    public void LoadAdmobAppOpenAd3() => RequestSlot(3);

    /// <summary>
    /// The overloads with an ID go straight to LoadSlot: they skip the gates of RequestSlot and
    /// drop the slot's current ad even if it could still be shown.
    /// </summary>
    public void LoadAdmobOpenAd(string ID) => LoadSlot(1, ID);
    public void LoadAdmobOpenAd2(string ID) => LoadSlot(2, ID);
    public void LoadAdmobOpenAd3(string ID) => LoadSlot(3, ID);

    public void DestroyAppOpenAd() => ClearSlot(1);
    public void DestroyAppOpenAd2() => ClearSlot(2);
    public void DestroyAppOpenAd3() => ClearSlot(3);

    public bool IsAppOpenAdAvailable => IsSlotAvailable(1);
    public bool IsAppOpenAd2Available => IsSlotAvailable(2);
    public bool IsAppOpenAd3Available => IsSlotAvailable(3);

    /// <summary>
    /// These discard the result of TryShowSlot. ShowAppOpenAdBeforeInter calls TryShowSlot itself,
    /// since it needs to know whether slot 1 had an ad before asking slot 2.
    /// </summary>
    public void ShowAdmobAppOpenAd() => TryShowSlot(1);
    public void ShowAdmobAppOpenAd2() => TryShowSlot(2);
    public void ShowAdmobAppOpenAd3() => TryShowSlot(3);

    /// <summary>
    /// The slot helpers share one numbering: 1 and 2 are named and any other number means slot 3. A
    /// further slot would need its own case in all of them, and in FirstLoadRule.
    /// </summary>
    private AppOpenAd? SlotAd(int n) => n switch { 1 => appOpenAd, 2 => appOpenAd2, _ => appOpenAd3 };

    private DateTime SlotExpiry(int n) => n switch { 1 => appOpenExpireTime, 2 => appOpenExpireTime2, _ => appOpenExpireTime3 };

    private string SlotId(int n) => n switch
    {
        1 => ADMOB_ID.ADMOB_AppOpen_AD_ID,
        2 => ADMOB_ID.ADMOB_AppOpen_AD_ID2,
        _ => ADMOB_ID.ADMOB_AppOpen_AD_ID3,
    };

    private void SetSlot(int n, AppOpenAd? ad, DateTime expiry)
    {
        switch (n)
        {
            case 1: appOpenAd = ad; appOpenExpireTime = expiry; break;
            case 2: appOpenAd2 = ad; appOpenExpireTime2 = expiry; break;
            default: appOpenAd3 = ad; appOpenExpireTime3 = expiry; break;
        }
    }

    private TimeSpan SlotTimeout(int n) => n switch { 1 => APPOPEN_TIMEOUT, 2 => APPOPEN_TIMEOUT2, _ => APPOPEN_TIMEOUT3 };

    /// <summary>A slot's ad can be shown: it holds one, the SDK says it can be shown, and it has not expired (UTC).</summary>
    private bool IsSlotAvailable(int n) => SlotAd(n) is { } ad && ad.CanShowAd() && Clock.UtcNow < SlotExpiry(n);

    private void ClearSlot(int n)
    {
        SlotAd(n)?.Destroy();
        // The old expiry time stays, which has no effect while the slot is empty, because
        // IsSlotAvailable looks for an ad first.
        SetSlot(n, null, SlotExpiry(n));
    }

    private void RequestSlot(int n)
    {
        // An expired ad counts as not available, so it does not block the request that replaces
        // it.
        if (!isAdmobInitialized || IsSlotAvailable(n) || !MemoryOpen) return;
        if (!DirectOnline || AllAdsOff || Remote is not { AdAppopen: true }) return;
        Log.Info("QX >> Admob: AppOpen Ad : LoadRequest");
        LoadSlot(n, SlotId(n));
    }

    private void LoadSlot(int n, string id)
    {
        // The old ad is released before the request, so the slot is empty until the answer comes,
        // and stays empty if the load fails.
        ClearSlot(n);
        direct.LoadAppOpen(id, CreateAdRequest(), (ad, error) => OnMain(() => OnSlotLoaded(n, ad, error)));
    }

    private void OnSlotLoaded(int n, AppOpenAd? ad, DirectAdError? error)
    {
        // Slots keep no loading status, so a failure is only logged; the next RequestSlot or show
        // attempt asks again.
        if (error != null)
        {
            Log.Info("QX >> Admob: AppOpen Ad : failed to load with error: " + error.Message);
            return;
        }
        if (ad == null)
        {
            Log.Info("QX >> Admob: AppOpen Ad : failed to load : ");
            return;
        }
        Log.Info(n == 1 ? "QX >> Admob: AppOpen Ad : loaded." : "QX >> Admob: AppOpen Ad : loaded. Please background the app and return.");
        // Two requests for a slot can be out together, as nothing marks one as pending. The later
        // answer wins, and the ad from the earlier one is destroyed here rather than lost.
        if (SlotAd(n) is { } older && older != ad) older.Destroy();
        // The lifetime counts from the answer, not from the request: with a four-hour timeout, an
        // ad that arrives at 08:00 UTC can be shown until just before 12:00.
        SetSlot(n, ad, Clock.UtcNow + SlotTimeout(n));
        ad.Opened += () => OnMain(() => Log.Info("QX >> Admob: AppOpen Ad : opened : "));
        ad.Closed += () => OnMain(() => OnSlotClosed(n));
        ad.ImpressionRecorded += () => OnMain(() => Log.Info("QX >> Admob: App open ad recorded an impression : "));
        ad.Clicked += () => OnMain(() => Log.Info("QX >> Admob: App open ad recorded a click : "));
        ad.ShowFailed += e => OnMain(() => OnSlotShowFailed(n, e));
        ad.Paid += value => OnMain(() => PaidLog("App open ad received a paid event.", value));
        // Comes last because it may show the ad at once, which needs the slot filled and the
        // handlers attached.
        FirstLoadRule(n);
    }

    /// <summary>
    /// Lets a slot's first loaded ad of the run show at once, if the remote settings allow it. The
    /// slot's flag is cleared before the other conditions are tested, so a refused chance does not
    /// come back with a later load. Only slot 1 also requires the active scene to have build index
    /// 0.
    /// </summary>
    private void FirstLoadRule(int n)
    {
        var r = Remote;
        switch (n)
        {
            case 1:
                if (!firstOpen) return;
                // Also opens the way for app-open ads on return to the app, as OnApplicationFocus
                // stops early while firstOpen is true.
                firstOpen = false;
                Log.Info("FirstOpen AppOpen Ad");
                if (Runtime.Scenes.ActiveScene.BuildIndex != 0)
                {
                    Log.Info("Not First Scene -> Ad Will Not Show");
                    return;
                }
                if (r is not { FirstAppOpen: true }) return;
                Log.Info("Showing AppOpen On First Scene");
                ShowAdmobAppOpenAd();
                return;
            case 2:
                if (!firstOpen2) return;
                firstOpen2 = false;
                Log.Info("FirstOpen AppOpen Ad");
                if (r is { FirstAppOpen2: true }) ShowAdmobAppOpenAd2();
                return;
            default:
                if (!firstOpen3) return;
                firstOpen3 = false;
                Log.Info("FirstOpen AppOpen Ad");
                if (r is { FirstAppOpen3: true }) ShowAdmobAppOpenAd3();
                return;
        }
    }

    /// <summary>
    /// Returns true once Show has been called; a failure to display is reported later through
    /// OnSlotShowFailed. It returns false when a gate is closed or the slot has no usable ad, and
    /// in the second case it also requests one.
    /// </summary>
    private bool TryShowSlot(int n)
    {
        if (!isAdmobInitialized || !MemoryOpen || !DirectOnline || AllAdsOff || Remote is not { AdAppopen: true }) return false;
        Log.Info("QX >> Admob: AppOpen Ad:ShowCall");
        if (!IsSlotAvailable(n))
        {
            Log.Info("QX >> Admob: AppOpen Ad: No Ad Loaded");
            RequestSlot(n);
            return false;
        }
        // Only slot 1 hides the banners and raises isAppOpenShowing, which makes
        // ShowAppOpenAdBeforeInter do nothing. This happens before Show, so the close or failure
        // handler that undoes it cannot run first.
        if (n == 1)
        {
            HideSmallBanner();
            HideSmallBanner2();
            isAppOpenShowing = true;
        }
        Log.Info("QX >> Admob: AppOpen Ad:WillDisplay");
        SlotAd(n)!.Show();
        return true;
    }

    /// <summary>
    /// Only slot 1 has banners to bring back, matching the n == 1 branch of TryShowSlot; the
    /// request for the next ad is made for whichever slot closed.
    /// </summary>
    private void OnSlotClosed(int n)
    {
        Log.Info("QX >> Admob: AppOpen Ad : closed : ");
        if (n == 1) RestoreAfterAppOpen();
        RequestSlot(n);
    }

    /// <summary>
    /// Requests no new ad, unlike a close; that is left to a later show or load call. The banners
    /// must still return here, or they would stay hidden after a failed slot 1 ad.
    /// </summary>
    private void OnSlotShowFailed(int n, DirectAdError error)
    {
        Log.Info("QX >> Admob: App open ad failed to show with error: " + error.Message);
        if (n == 1) RestoreAfterAppOpen();
    }

    /// <summary>The app-open ad that covered the banners is gone (closed or failed): the banners come back.</summary>
    private void RestoreAfterAppOpen()
    {
        isAppOpenShowing = false;
        ShowSmallBanner();
        ShowSmallBanner2();
    }

    /// <summary>
    /// The invariant culture keeps the number format in the log the same whatever the device's
    /// language; the value is written as the SDK gives it, without conversion.
    /// </summary>
    private static void PaidLog(string lead, AdValue value) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2})", lead, value.CurrencyCode, value.Value));
}
