using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Services.Ads;

/// <summary>What the user does with a full-screen ad: watch it to the end, close it early, or leave it to the
/// person at the keyboard (the ad then waits for its close button).</summary>
public enum AdUserAction { Finish, CloseEarly, Wait }

/// <summary>How one ad unit behaves in the stand-ins: how often a load fills, how long it takes, how often it
/// fails, how long a full-screen ad runs and what the user does with it.</summary>
public sealed record AdUnitScript
{
    /// <summary>Chance that a load brings an ad (otherwise a no-fill answer).</summary>
    public double Fill { get; init; } = 1;

    /// <summary>Seconds from a load request to its answer.</summary>
    public double Latency { get; init; } = 0.6;

    /// <summary>Chance that a load fails with a network error instead of answering.</summary>
    public double LoadError { get; init; }

    /// <summary>The request gets no answer at all.</summary>
    public bool NeverAnswers { get; init; }

    /// <summary>Chance that showing a loaded ad fails.</summary>
    public double DisplayFail { get; init; }

    /// <summary>Length of a full-screen ad's countdown.</summary>
    public double Seconds { get; init; } = 5;

    public AdUserAction User { get; init; } = AdUserAction.Finish;

    /// <summary>With <see cref="AdUserAction.CloseEarly"/>: seconds into the ad when the user closes it.</summary>
    public double CloseEarlyAfter { get; init; } = 1.5;

    /// <summary>A rewarded video watched to the end reports its reward this many seconds after its close; below 0
    /// (the default) the reward comes just before the close. Some networks report in this order.</summary>
    public double RewardAfterClose { get; init; } = -1;

    /// <summary>Revenue of one impression, in US dollars.</summary>
    public double Revenue { get; init; } = 0.002;

    public string Network { get; init; } = "HouseNetwork";
}

/// <summary>A short, non-reversible tag of an ad-unit identifier: what the log and the script file use, so the
/// identifiers themselves are never written anywhere.</summary>
public static class AdUnitTag
{
    private static readonly HashSet<string> known = new();

    /// <summary>Remembers an identifier (or key) the stand-ins were handed, so <see cref="Redact"/> can hide it
    /// wherever it turns up in a logged value.</summary>
    public static string Register(string secret)
    {
        if (!string.IsNullOrEmpty(secret)) lock (known) known.Add(secret);
        return Of(secret);
    }

    /// <summary>The value to log: a registered identifier becomes its tag.</summary>
    public static object? Redact(object? value)
    {
        if (value is not string s || s.Length == 0) return value;
        lock (known) return known.Contains(s) ? Of(s) : s;
    }

    public static string Of(string adUnitId)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(adUnitId ?? ""), hash);
        return "u:" + Convert.ToHexStringLower(hash[..4]);
    }
}

/// <summary>The stand-ins' script, read from "ad_services.json" in the data folder when present:
/// <code>
/// { "seed": 7,
///   "mediation": { "startSeconds": 1.0, "formats": { "interstitial": { "fill": 0.5, "latency": 2 } } },
///   "direct":    { "startSeconds": 0.8, "adapterReady": true, "formats": { "appopen": { "fill": 1 } } },
///   "units":     { "u:1a2b3c4d": { "neverAnswers": true } } }
/// </code>
/// A unit's entry (by its tag, as the log shows it) overrides its format's, which overrides the built-in values.
/// Formats: "banner", "mrec", "interstitial", "rewarded", "appopen".</summary>
public sealed class AdServiceSettings
{
    public const string FileName = "ad_services.json";

    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    private readonly JsonObject root;
    private readonly Random random;
    private readonly object randomGate = new();

    private AdServiceSettings(JsonObject root)
    {
        this.root = root;
        int seed = root["seed"]?.GetValue<int>() ?? 0;
        random = seed != 0 ? new Random(seed) : new Random();
    }

    /// <summary>Built-in behaviour: every unit fills after a short latency and every ad is watched to the end.</summary>
    public static AdServiceSettings Default => new(new JsonObject());

    /// <summary>Parses a script; throws <see cref="JsonException"/> on malformed text.</summary>
    public static AdServiceSettings FromJson(string json) =>
        new(JsonNode.Parse(json) as JsonObject ?? throw new JsonException("the ad services script must be a JSON object"));

    /// <summary>The script in the data folder, or the built-in behaviour when there is none or it cannot be read.</summary>
    public static AdServiceSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return Default;
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"{FileName} unreadable, ad stand-ins use their built-in behaviour: {e.Message}");
            return Default;
        }
    }

    /// <summary>Replaces a format's entry, e.g. <c>Script("mediation", "interstitial", "{\"fill\": 0}")</c> (tests
    /// change what a unit does halfway through).</summary>
    public void Script(string sdk, string format, string json)
    {
        var entry = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("a format's script must be a JSON object");
        lock (root)
        {
            if (root[sdk] is not JsonObject sdkNode) root[sdk] = sdkNode = new JsonObject();
            if (sdkNode["formats"] is not JsonObject formats) sdkNode["formats"] = formats = new JsonObject();
            formats[format] = entry;
        }
    }

    public double StartSeconds(string sdk)
    {
        lock (root) return ReadDouble(root[sdk]?["startSeconds"], sdk == AdSdkNames.Direct ? 0.8 : 1.0);
    }

    /// <summary>Whether the direct SDK reports its own network adapter ready when it starts.</summary>
    public bool DirectAdapterReady
    {
        get { lock (root) return root[AdSdkNames.Direct]?["adapterReady"]?.GetValue<bool>() ?? true; }
    }

    /// <summary>The script of one unit of a format: built-in values, then the format's entry, then the unit's.</summary>
    public AdUnitScript Resolve(string sdk, string format, string unitTag)
    {
        lock (root) return ResolveLocked(sdk, format, unitTag);
    }

    private AdUnitScript ResolveLocked(string sdk, string format, string unitTag)
    {
        var merged = new JsonObject();
        if (format == AdFormats.Interstitial) merged["seconds"] = 5;
        else if (format == AdFormats.Rewarded) merged["seconds"] = 8;
        else if (format == AdFormats.AppOpen) merged["seconds"] = 4;
        Overlay(merged, root[sdk]?["formats"]?[format] as JsonObject);
        Overlay(merged, root["units"]?[unitTag] as JsonObject);
        try
        {
            return merged.Deserialize<AdUnitScript>(options) ?? new AdUnitScript();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"{FileName}: bad entry for {sdk}/{format}/{unitTag}, built-in behaviour used: {e.Message}");
            return new AdUnitScript();
        }
    }

    /// <summary>A uniform draw in [0, 1) from the script's generator (any thread).</summary>
    public double Draw()
    {
        lock (randomGate) return random.NextDouble();
    }

    /// <summary>True with probability <paramref name="chance"/>; 0 never, 1 always.</summary>
    public bool Chance(double chance) => chance >= 1 || (chance > 0 && Draw() < chance);

    private static void Overlay(JsonObject target, JsonObject? source)
    {
        if (source == null) return;
        foreach (var (key, value) in source) target[key] = value?.DeepClone();
    }

    private static double ReadDouble(JsonNode? node, double fallback)
    {
        try { return node?.GetValue<double>() ?? fallback; }
        catch (Exception e) when (e is FormatException or InvalidOperationException) { return fallback; }
    }
}

public static class AdSdkNames
{
    public const string Mediation = "mediation";
    public const string Direct = "direct";
}

public static class AdFormats
{
    public const string Banner = "banner";
    public const string MRec = "mrec";
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string AppOpen = "appopen";
}
