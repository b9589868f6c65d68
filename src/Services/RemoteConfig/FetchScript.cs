using System.Text.Json;

namespace Services.RemoteConfig;

/// <summary>How the stand-in behaves: how long its answers take, whether the remote side answers, and what it serves.
/// Read from the override file "remote_config.json" in the data folder, or set by a test.</summary>
public sealed record FetchScript
{
    public TimeSpan Latency { get; init; } = TimeSpan.FromMilliseconds(300);
    public FetchOutcome Outcome { get; init; } = FetchOutcome.Complete;

    /// <summary>The services start-up throws (the fetch can still be asked for).</summary>
    public bool ServicesFail { get; init; }

    /// <summary>What the remote side serves; null means there is no remote answer (cached values or defaults then).</summary>
    public ServedValues? Values { get; init; }

    /// <summary>Without an override file there is no remote side: fetches fall back to the cache or the defaults.</summary>
    public static readonly FetchScript NoRemote = new() { Values = null };

    /// <summary>Reads the override file:
    /// <c>{ "latencyMs": 300, "outcome": "complete" | "fail" | "never", "servicesFail": false, "values": { ... } }</c>.
    /// Every field is optional.</summary>
    public static FetchScript Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the override file must hold a JSON object");
        var script = new FetchScript();
        if (root.TryGetProperty("latencyMs", out var l))
        {
            if (l.ValueKind != JsonValueKind.Number || !l.TryGetDouble(out double ms) || ms < 0 || ms > 600_000)
                throw new FormatException("latencyMs must be a number of milliseconds from 0 to 600000");
            script = script with { Latency = TimeSpan.FromMilliseconds(ms) };
        }
        if (root.TryGetProperty("outcome", out var o))
        {
            var outcome = o.ValueKind == JsonValueKind.String ? o.GetString() : null;
            script = script with
            {
                Outcome = outcome switch
                {
                    "complete" => FetchOutcome.Complete,
                    "fail" => FetchOutcome.Fail,
                    "never" => FetchOutcome.Never,
                    _ => throw new FormatException("outcome must be \"complete\", \"fail\" or \"never\""),
                },
            };
        }
        if (root.TryGetProperty("servicesFail", out var f))
            script = script with { ServicesFail = f.ValueKind == JsonValueKind.True };
        if (root.TryGetProperty("values", out var v)) script = script with { Values = ServedValues.FromObject(v) };
        return script;
    }
}
