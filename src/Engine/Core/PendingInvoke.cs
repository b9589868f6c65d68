/*
 * Describes calls to be made later by method name: an entry ties a component and its resolved
 * method to a due time, and the lookup caches its results per type and name, misses included.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

internal sealed class PendingInvoke(Component target, string methodName, MethodInfo method, float dueTime)
{
    public readonly Component Target = target;
    public readonly string MethodName = methodName;
    public readonly MethodInfo Method = method;
    public readonly float DueTime = dueTime;
    public bool Cancelled;
}

internal static class InvokeTargets
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> cache = new();

    public static MethodInfo? Find(Type type, string name) => cache.GetOrAdd((type, name), key =>
    {
        // Searching level by level with DeclaredOnly also finds private methods of base classes,
        // and the most derived declaration wins.
        for (var t = key.Item1; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    });
}
