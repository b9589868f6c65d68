/*
 * Builds the copy in passes, because a field may refer to an object that comes later in the
 * hierarchy. Clone first has CopyObjects create the objects and components and record each
 * original with its copy in a map. CopyFields then fills the components, with Remap looking
 * references up in that finished map, and only afterwards do the OnCloned callbacks run. The
 * lifecycle stays suspended throughout, and reflection results are cached per type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Copies a hierarchy with its components. Public fields (and fields marked <see cref="SerializedAttribute"/>)
/// are copied; references to objects inside the copied hierarchy point to their copies, references outside stay.
/// Lists and arrays are copied element by element with the same remapping; other values are shared.</summary>
internal static class Cloner
{
    /// <summary>
    /// A type's field list can't change while it is loaded, so entries need no invalidation.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Clone<T>(T template, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        GameObject source = template switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            Transform t => t.GameObject,
            _ => throw new ArgumentException($"cannot clone {template.GetType().Name}", nameof(template)),
        };
        if (source.IsDestroyed) throw new ArgumentException("cannot clone a destroyed object", nameof(template));

        // Keys are compared by reference, so an Equals override on an engine object can't merge
        // two entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        Runtime.SuspendLifecycle();
        GameObject copy;
        try
        {
            copy = CopyObjects(source, parent, map);
            copy.Name = source.Name + "(Clone)";
            // A copy without a parent may come from a source that has one, so it takes the
            // source's Position and Rotation directly. If only a rotation is given, the position
            // still comes from here and the rotation is replaced below.
            if (parent == null && !position.HasValue)
                copy.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
            foreach (var (from, to) in map)
                if (from is Component fc && to is Component tc) CopyFields(fc, tc, map);
            // A separate loop, so that OnCloned sees copied fields on every component of the copy,
            // not just its own.
            foreach (var (from, to) in map)
                if (from is Component fc && to is Component tc) tc.CallOnCloned(fc);
        }
        finally
        {
            // In a finally block because a component constructor or OnCloned may throw, and the
            // lifecycle must not stay suspended.
            Runtime.ResumeLifecycle();
        }
        // The caller gets the counterpart of what it passed in: for a component, the copied
        // component rather than its object.
        return (T)map[template];
    }

    private static GameObject CopyObjects(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.Name, source.Transform.CloneTransformFactory());
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        if (!source.ActiveSelf) copy.SetActive(false);
        if (parent != null) copy.Transform.SetParent(parent, false);
        // Comes after SetParent, so the source's pose is what remains whatever parenting did to
        // it.
        copy.Transform.CopyPoseFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            // A skipped component gets no map entry, so copied fields that refer to it keep
            // pointing to the original.
            if (c.IsDestroyed) continue;
            // Needs a public parameterless constructor, whose side effects happen for the copy
            // too; AudioSource, for one, adds itself to AudioMixer.Sources.
            var nc = (Component)(Activator.CreateInstance(c.GetType())
                ?? throw new InvalidOperationException($"cannot create {c.GetType()}"));
            // GameObject is still null here, and for a disabled component the setter calls
            // Runtime.OnComponentEnabledChanged in that state.
            nc.Enabled = c.Enabled;
            copy.Attach(nc);
            map[c] = nc;
        }
        foreach (var child in source.Transform.children)
            if (!child.IsDestroyed) CopyObjects(child.GameObject, copy.Transform, map);
        return copy;
    }

    /// <summary>
    /// Writes fields directly, bypassing property setters. For an AudioSource, volume is copied
    /// without clamping, while the unmarked internal mainVoice keeps its initial -1.
    /// </summary>
    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), map));
    }

    /// <summary>
    /// Only engine objects are tracked in the map, so two fields that share one list end up with
    /// two separate lists.
    /// </summary>
    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array arr when !arr.GetType().GetElementType()!.IsValueType:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            // Value-type elements are copied as they are; references inside such structs are not
            // remapped.
            case Array arr: return arr.Clone();
            // Matches List<> exactly; a class derived from it falls through to the default and is
            // shared.
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default: return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        // Private fields of base classes are not returned for a derived type, so each level is
        // read on its own. Stopping before Component keeps its own state, such as started or
        // routines, out of the copy.
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                            BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                // This test comes first, so NotCloned wins even over a public or Serialized field.
                if (f.IsDefined(typeof(NotClonedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
