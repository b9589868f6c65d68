using System.Text.Json;

/// <summary>Loading state of the direct banner and of the direct interstitial.</summary>
public enum AdLoadingStatus { NotLoaded = 0, Loading = 1, Loaded = 2, NoInventory = 3 }

/// <summary>The memory gate of the direct ad SDK's paths.</summary>
public enum AdType { NoAds = 0, Ads = 1 }

/// <summary>Size choice of the direct banner.</summary>
public enum BannerSize { Small = 0, Smart = 1, LeaderBoard = 2, Adaptive = 3 }

/// <summary>Position choice of the direct banner.</summary>
public enum BannerPos { Top = 0, TopLeft = 1, TopRight = 2, Bottom = 3, BottomLeft = 4, BottomRight = 5 }

/// <summary>The direct ad SDK's ad-unit identifiers: the banner, the interstitial and app-open slots 1 to 3.</summary>
[Serializable]
public sealed class AdmobId
{
    public string ADMOB_BANNER_AD_ID = "";
    public string ADMOB_INTERTITIAL_AD_ID = "";
    public string ADMOB_AppOpen_AD_ID = "";
    public string ADMOB_AppOpen_AD_ID2 = "";
    public string ADMOB_AppOpen_AD_ID3 = "";
}

/// <summary>The SDK key and the ad-unit identifiers of the studio's accounts, shipped as "Content/ad_units.json" so
/// that they live in no source file. They are handed to the SDKs and never logged or shown.</summary>
public sealed class AdUnitSettings
{
    public const string FileName = "ad_units.json";

    private static readonly JsonSerializerOptions options = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip };

    public string MaxSdkKey = "";
    public string LovinBanner = "", LovinBanner2 = "", LovinMRec = "", LovinInterstitial = "", LovinRewarded = "", LovinAppOpen = "";
    public AdmobId ADMOB_ID = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", FileName);

    /// <summary>Reads the file; a missing or unreadable one leaves every identifier empty (no ad will load) and says
    /// so in the log, without its contents.</summary>
    public static AdUnitSettings Load(string? path = null)
    {
        path ??= DefaultPath;
        try
        {
            return JsonSerializer.Deserialize<AdUnitSettings>(File.ReadAllText(path), options) ?? new AdUnitSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"{FileName} could not be read ({e.GetType().Name}); no ad unit is set up");
            return new AdUnitSettings();
        }
    }
}
