using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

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
    // The registered identifiers and their tags, worked out once each: the stand-ins tag an identifier on every call.
    private static readonly Dictionary<string, string> known = new(StringComparer.Ordinal);

    /// <summary>Remembers an identifier (or key) the stand-ins were handed, so <see cref="Redact"/> can hide it
    /// wherever it turns up in a logged value.</summary>
    public static string Register(string secret)
    {
        if (string.IsNullOrEmpty(secret)) return Of(secret);
        lock (known)
        {
            if (!known.TryGetValue(secret, out var tag)) known[secret] = tag = Of(secret);
            return tag;
        }
    }

    /// <summary>The value to log: a registered identifier becomes its tag.</summary>
    public static object? Redact(object? value)
    {
        if (value is not string s || s.Length == 0) return value;
        lock (known) return known.TryGetValue(s, out var tag) ? tag : s;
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
/// Formats: "banner", "mrec", "interstitial", "rewarded", "appopen". The file is read whole into typed records when
/// it is loaded: a file with any value of the wrong type or out of range is one logged line and the built-in
/// behaviour, so nothing read later can fail.</summary>
public sealed class AdServiceSettings
{
    public const string FileName = "ad_services.json";

    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    private readonly AdServicesFile file;
    private readonly Random random;
    private readonly object gate = new();
    private readonly object randomGate = new();

    private AdServiceSettings(AdServicesFile file)
    {
        this.file = file;
        random = file.Seed != 0 ? new Random(file.Seed) : new Random();
    }

    /// <summary>Built-in behaviour: every unit fills after a short latency and every ad is watched to the end.</summary>
    public static AdServiceSettings Default => new(new AdServicesFile());

    /// <summary>Parses a script; throws <see cref="JsonException"/> on malformed text or a bad value.</summary>
    public static AdServiceSettings FromJson(string json)
    {
        var file = JsonSerializer.Deserialize<AdServicesFile>(json, options) ?? throw new JsonException("the ad services script must be a JSON object");
        file.Validate();
        return new AdServiceSettings(file);
    }

    /// <summary>The script in the data folder, or the built-in behaviour when there is none or it cannot be taken
    /// (one logged line). Only a regular file under the size cap is read.</summary>
    public static AdServiceSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var text = SmallFile.TryReadText(path, FileName);
            return text == null ? Default : FromJson(text);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} unreadable, ad stand-ins use their built-in behaviour: {OneLine(e.Message)}");
            return Default;
        }
    }

    /// <summary>Replaces a format's entry, e.g. <c>Script("mediation", "interstitial", "{\"fill\": 0}")</c> (tests
    /// change what a unit does halfway through).</summary>
    public void Script(string sdk, string format, string json)
    {
        var entry = JsonSerializer.Deserialize<AdUnitEntry>(json, options) ?? throw new JsonException("a format's script must be a JSON object");
        entry.Validate($"{sdk}/{format}");
        lock (gate)
        {
            var section = Section(sdk) ?? new SdkSection();
            var formats = new Dictionary<string, AdUnitEntry>(section.Formats ?? new(), StringComparer.Ordinal) { [format] = entry };
            file.Set(sdk, section with { Formats = formats });
            resolved.Clear();
        }
    }

    public double StartSeconds(string sdk)
    {
        lock (gate) return Section(sdk)?.StartSeconds ?? (sdk == AdSdkNames.Direct ? 0.8 : 1.0);
    }

    /// <summary>Whether the direct SDK reports its own network adapter ready when it starts.</summary>
    public bool DirectAdapterReady
    {
        get { lock (gate) return file.Direct?.AdapterReady ?? true; }
    }

    /// <summary>The script of one unit of a format: built-in values, then the format's entry, then the unit's.</summary>
    public AdUnitScript Resolve(string sdk, string format, string unitTag)
    {
        // Each unit's script is worked out once until the script changes: the stand-ins ask on every call.
        lock (gate)
        {
            if (resolved.TryGetValue((sdk, format, unitTag), out var known)) return known;
            return resolved[(sdk, format, unitTag)] = ResolveAnew(sdk, format, unitTag);
        }
    }

    private readonly Dictionary<(string sdk, string format, string unit), AdUnitScript> resolved = new();

    private AdUnitScript ResolveAnew(string sdk, string format, string unitTag)
    {
        var script = format switch
        {
            AdFormats.Interstitial => new AdUnitScript { Seconds = 5 },
            AdFormats.Rewarded => new AdUnitScript { Seconds = 8 },
            AdFormats.AppOpen => new AdUnitScript { Seconds = 4 },
            _ => new AdUnitScript(),
        };
        lock (gate)
        {
            AdUnitEntry? formatEntry = null, unitEntry = null;
            Section(sdk)?.Formats?.TryGetValue(format, out formatEntry);
            file.Units?.TryGetValue(unitTag, out unitEntry);
            return unitEntry.Over(formatEntry.Over(script));
        }
    }

    /// <summary>A uniform draw in [0, 1) from the script's generator (any thread).</summary>
    public double Draw()
    {
        lock (randomGate) return random.NextDouble();
    }

    /// <summary>True with probability <paramref name="chance"/>; 0 never, 1 always.</summary>
    public bool Chance(double chance) => chance >= 1 || (chance > 0 && Draw() < chance);

    private SdkSection? Section(string sdk) => sdk switch
    {
        AdSdkNames.Mediation => file.Mediation,
        AdSdkNames.Direct => file.Direct,
        _ => null,
    };

    private static string OneLine(string s)
    {
        int nl = s.IndexOf('\n');
        return (nl < 0 ? s : s[..nl]).Trim();
    }
}

/// <summary>"ad_services.json" as written.</summary>
internal sealed class AdServicesFile
{
    public int Seed { get; init; }
    public SdkSection? Mediation { get; set; }
    public SdkSection? Direct { get; set; }
    public Dictionary<string, AdUnitEntry>? Units { get; init; }

    public void Set(string sdk, SdkSection section)
    {
        if (sdk == AdSdkNames.Mediation) Mediation = section;
        else if (sdk == AdSdkNames.Direct) Direct = section;
        else throw new ArgumentException($"no ad SDK named '{sdk}'", nameof(sdk));
    }

    public void Validate()
    {
        Mediation?.Validate(AdSdkNames.Mediation);
        Direct?.Validate(AdSdkNames.Direct);
        foreach (var (tag, entry) in Units ?? new()) entry.Validate(tag);
    }
}

/// <summary>One ad SDK's part of the script.</summary>
internal sealed record SdkSection
{
    public double? StartSeconds { get; init; }
    public bool? AdapterReady { get; init; }
    public Dictionary<string, AdUnitEntry>? Formats { get; init; }

    public void Validate(string sdk)
    {
        if (StartSeconds is < 0) throw new JsonException($"{sdk}: startSeconds must not be negative");
        foreach (var (format, entry) in Formats ?? new()) entry.Validate($"{sdk}/{format}");
    }
}

/// <summary>A format's or a unit's entry: each value given replaces the one below it.</summary>
internal sealed record AdUnitEntry
{
    public double? Fill { get; init; }
    public double? Latency { get; init; }
    public double? LoadError { get; init; }
    public bool? NeverAnswers { get; init; }
    public double? DisplayFail { get; init; }
    public double? Seconds { get; init; }
    public AdUserAction? User { get; init; }
    public double? CloseEarlyAfter { get; init; }
    public double? RewardAfterClose { get; init; }
    public double? Revenue { get; init; }
    public string? Network { get; init; }

    public void Validate(string where)
    {
        if (Fill is < 0 or > 1 || LoadError is < 0 or > 1 || DisplayFail is < 0 or > 1)
            throw new JsonException($"{where}: a chance must be from 0 to 1");
        if (Latency is < 0 || Seconds is < 0 || CloseEarlyAfter is < 0 || Revenue is < 0)
            throw new JsonException($"{where}: a time or a revenue must not be negative");
    }
}

internal static class AdUnitEntryMerge
{
    public static AdUnitScript Over(this AdUnitEntry? e, AdUnitScript s) => e == null ? s : s with
    {
        Fill = e.Fill ?? s.Fill,
        Latency = e.Latency ?? s.Latency,
        LoadError = e.LoadError ?? s.LoadError,
        NeverAnswers = e.NeverAnswers ?? s.NeverAnswers,
        DisplayFail = e.DisplayFail ?? s.DisplayFail,
        Seconds = e.Seconds ?? s.Seconds,
        User = e.User ?? s.User,
        CloseEarlyAfter = e.CloseEarlyAfter ?? s.CloseEarlyAfter,
        RewardAfterClose = e.RewardAfterClose ?? s.RewardAfterClose,
        Revenue = e.Revenue ?? s.Revenue,
        Network = e.Network ?? s.Network,
    };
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
