/*
 * Gives engine tests a clean start and a way to observe component callbacks. The base constructor
 * resets the engine before a derived constructor runs, and Dispose resets it again before the data
 * folder is removed. Probe writes each callback into one static journal, which the base class
 * doesn't clear, so tests that compare it clear it themselves.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Every test starts from a fresh engine with its data folder in a temporary directory.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly string DataDir;

    protected EngineTestBase()
    {
        Runtime.Reset();
        Log.EchoToConsole = false;
        DataDir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = DataDir;
    }

    public virtual void Dispose()
    {
        Runtime.Reset();
        Application.ResetPersistentDataPath();
        // A test that stored nothing may have no folder; the DirectoryNotFoundException this gives
        // is an IOException and is ignored.
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records lifecycle calls into a shared journal as "name:Callback".</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = new();
    public string tag = "";
    public Action<Probe>? onUpdate, onAwake, onStart;

    private string Id => tag.Length > 0 ? tag : Name;
    /// <summary>
    /// The entry is written before the hook runs, so it is there even when the hook throws.
    /// </summary>
    protected override void Awake() { Journal.Add(Id + ":Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Journal.Add(Id + ":OnEnable");
    protected override void Start() { Journal.Add(Id + ":Start"); onStart?.Invoke(this); }
    protected override void Update() { Journal.Add(Id + ":Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Journal.Add(Id + ":LateUpdate");
    protected override void OnDisable() => Journal.Add(Id + ":OnDisable");
    protected override void OnDestroy() => Journal.Add(Id + ":OnDestroy");
}

/// <summary>
/// Lower numbers go first: this probe wakes and updates ahead of plain ones created before it.
/// </summary>
[ExecutionOrder(-100)]
public sealed class EarlyProbe : Probe;
