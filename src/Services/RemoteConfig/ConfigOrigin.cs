namespace Services.RemoteConfig;

/// <summary>Where the values of a completed fetch came from (the numbers are what callers log and compare).</summary>
public enum ConfigOrigin
{
    /// <summary>The app's shipped defaults: no remote answer and nothing cached.</summary>
    Default = 0,

    /// <summary>The values of the last successful remote fetch, kept on the device.</summary>
    Cached = 1,

    /// <summary>Fresh values from the remote side.</summary>
    Remote = 2,
}

/// <summary>The notification of a completed fetch.</summary>
public sealed record FetchResponse(ConfigOrigin Origin, bool RemoteFailed);

/// <summary>What the next fetches do, as a test or the override file scripts them.</summary>
public enum FetchOutcome
{
    /// <summary>The remote side answers: served values come from the override file (or stay as they are without one).</summary>
    Complete,

    /// <summary>The remote side errs: the service answers with cached values, else with the shipped defaults.</summary>
    Fail,

    /// <summary>No answer ever comes and no notification is raised.</summary>
    Never,
}
