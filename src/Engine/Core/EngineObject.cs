using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Base of everything that lives in a scene. A destroyed object stays a valid C# reference
/// but reports itself as gone, so callers test <see cref="ObjectExtensions.IsAlive"/> rather than null.</summary>
public abstract class EngineObject
{
    private static int nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref nextId);
    public virtual string Name { get; set; } = "";

    internal bool destroyed;

    /// <summary>True from the moment Destroy was called (even before the deferred removal runs).</summary>
    public virtual bool IsDestroyed => destroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";

    public static void Destroy(EngineObject? target) => Runtime.Destroy(target, immediate: false);

    public static void DestroyImmediate(EngineObject? target) => Runtime.Destroy(target, immediate: true);

    public static void DontDestroyOnLoad(GameObject target) => Runtime.Scenes.MarkPersistent(target);

    public static T Instantiate<T>(T template) where T : EngineObject => Cloner.Clone(template, null, null, null);

    public static T Instantiate<T>(T template, Transform? parent) where T : EngineObject =>
        Cloner.Clone(template, parent, null, null);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject => Cloner.Clone(template, parent, position, rotation);
}

public static class ObjectExtensions
{
    /// <summary>Present and not destroyed: the engine's "this reference is usable" test.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;
}
