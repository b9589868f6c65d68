using Services;

/// <summary>Starts analytics: asks the analytics SDK to check its dependencies and, when they are available, switches
/// collection on. The check answers on a worker thread; its result is applied on the main thread.</summary>
public sealed class firebaseInitialization : Component
{
    protected override void Start() => StartRoutine(CheckDependencies());

    private IEnumerator<Wait> CheckDependencies()
    {
        var sdk = AnalyticsSdk.Instance;
        var check = sdk.CheckAndFixDependenciesAsync();
        yield return Wait.Until(() => check.IsCompleted);
        if (!check.IsCompletedSuccessfully)
        {
            Log.Error("Analytics dependencies not resolved: " + (check.Exception?.InnerException?.Message ?? "the check was cancelled"));
            yield break;
        }
        if (check.Result == AnalyticsDependencyStatus.Available)
        {
            sdk.SetAnalyticsCollectionEnabled(true);
            Log.Info("Analytics initialized successfully.");
        }
        else Log.Error("Analytics dependencies not resolved: " + check.Result);
    }
}
