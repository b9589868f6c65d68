/*
 * Caches what reflection says about a component type, so the runtime pays for each lookup once per
 * type and not once per component added.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Per-type facts the runtime looks up once: execution order and which callbacks a type overrides.</summary>
internal static class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, int> orders = new();
    private static readonly ConcurrentDictionary<(Type, string), bool> overrides = new();

    public static int OrderOf(Type type) =>
        orders.GetOrAdd(type, t => t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0);

    public static bool Overrides(Type type, string method) => overrides.GetOrAdd((type, method), key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            Type.EmptyTypes);
        // A method still declared by Component itself was not redeclared by a subclass, so the
        // runtime keeps the component out of that update list.
        return m != null && m.DeclaringType != typeof(Component);
    });
}
