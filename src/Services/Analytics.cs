namespace Services;

/// <summary>A named event parameter: a string or a number.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value)
{
    public AnalyticsParameter(string name, string value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, double value) : this(name, (object)value) { }
}

public enum AnalyticsDependencyStatus { Available = 0, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableUpdating }

/// <summary>Stand-in for the analytics SDK: a start-up dependency check, the collection switch and events with
/// named parameters. Events are kept in memory (tests read them) and written to the services log.</summary>
public sealed class AnalyticsSdk
{
    private const string LogName = "analytics";
    private readonly object gate = new();
    private readonly List<(string Name, AnalyticsParameter[] Parameters)> events = new(1024);

    public static AnalyticsSdk Instance { get; set; } = new();

    /// <summary>What the dependency check reports (tests and the script set it).</summary>
    public AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    public bool CollectionEnabled { get; private set; }

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        ServiceLog.Write(LogName, "check_dependencies");
        var status = DependencyStatus;
        return Task.Run(ServiceLog.InFolderOfNow(async () =>
        {
            await Task.Delay(50).ConfigureAwait(false);
            ServiceLog.Write(LogName, "check_dependencies_done", ("status", status.ToString()));
            return status;
        }));
    }

    public void SetAnalyticsCollectionEnabled(bool on)
    {
        CollectionEnabled = on;
        ServiceLog.Write(LogName, "set_collection", ("enabled", on));
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        lock (gate) events.Add((name, parameters));
        var room = new LogFields();
        Span<(string, object?)> fields = parameters.Length < LogFields.Room ? room : new (string, object?)[parameters.Length + 1];
        fields[0] = ("name", name);
        for (int i = 0; i < parameters.Length; i++)
            fields[i + 1] = (LogFields.Parameter(parameters[i].Name), Ads.AdUnitTag.Redact(parameters[i].Value));
        ServiceLog.Write(LogName, "log_event", fields[..(parameters.Length + 1)]);
    }

    /// <summary>Events logged so far, oldest first.</summary>
    public IReadOnlyList<(string Name, AnalyticsParameter[] Parameters)> Events
    {
        get { lock (gate) return events.ToArray(); }
    }
}

/// <summary>One ad-revenue record for the attribution service.</summary>
public sealed record AdRevenueRecord(string Source, string MediationNetwork, double Revenue, string Currency,
    IReadOnlyDictionary<string, string> AdditionalParameters);

/// <summary>Room on the stack for an event's logged fields, and the logged names of its parameters (made once each).</summary>
[System.Runtime.CompilerServices.InlineArray(Room)]
internal struct LogFields
{
    public const int Room = 12;
    private (string, object?) first;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> names = new(StringComparer.Ordinal);

    public static string Parameter(string name) => names.GetOrAdd(name, static n => "p." + n);
}

/// <summary>Stand-in for the attribution SDK's ad-revenue call.</summary>
public sealed class AttributionSdk
{
    /// <summary>The value that names the mediation SDK as the mediation network of a record.</summary>
    public const string MediationNetworkValue = "mediation_sdk";

    private readonly object gate = new();
    private readonly List<AdRevenueRecord> records = new(1024);
    private object? lastRevenue;

    public static AttributionSdk Instance { get; set; } = new();

    public void TrackAdRevenue(AdRevenueRecord record)
    {
        object revenue;
        lock (gate)
        {
            records.Add(record);
            // The same revenue again (one ad unit's every impression) is logged from the same box.
            if (!(lastRevenue is double last && last.Equals(record.Revenue))) lastRevenue = record.Revenue;
            revenue = lastRevenue;
        }
        var extra = record.AdditionalParameters;
        var room = new LogFields();
        Span<(string, object?)> fields = extra.Count + 4 <= LogFields.Room ? room : new (string, object?)[extra.Count + 4];
        fields[0] = ("source", record.Source);
        fields[1] = ("mediation", record.MediationNetwork);
        fields[2] = ("revenue", revenue);
        fields[3] = ("currency", record.Currency);
        int n = 4;
        if (extra is Dictionary<string, string> d)
            foreach (var (k, v) in d) fields[n++] = (LogFields.Parameter(k), Ads.AdUnitTag.Redact(v));
        else
            foreach (var (k, v) in extra) fields[n++] = (LogFields.Parameter(k), Ads.AdUnitTag.Redact(v));
        ServiceLog.Write("attribution", "ad_revenue", fields[..n]);
    }

    public IReadOnlyList<AdRevenueRecord> Records
    {
        get { lock (gate) return records.ToArray(); }
    }
}
