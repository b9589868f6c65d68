using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

namespace ZOQ;

/// <summary>Small shared routines: distances in the ground plane, ground probes, the lane's ground, easing,
/// tinting, renderer bounds, layers and a random pick.</summary>
public static class Util
{
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static readonly RaycastHit[] groundHits = new RaycastHit[8];

    /// <summary>The ground point below <paramref name="p"/>: the nearest solid collider met by a ray cast from
    /// <paramref name="probeUp"/> metres above it down over probeUp + 30 metres, triggers and characters ignored;
    /// where nothing is hit, the lane's ground height there (0 without a configuration).</summary>
    public static Vector3 GroundAt(Vector3 p, float probeUp)
    {
        // Characters are not ground: the one about to be put here may still stand on the spot.
        int n = Physics.RaycastAll(new Ray(p + Vector3.UnitY * probeUp, -Vector3.UnitY), groundHits, probeUp + 30,
            Physics.AllLayers, TriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (groundHits[i].Collider is not CharacterController) return groundHits[i].Point;
        var config = GameConfig.Current;
        return new Vector3(p.X, config?.LaneGroundAt(p.Z) ?? 0, p.Z);
    }

    /// <summary><paramref name="p"/> with its height on the lane's ground; unchanged without a configuration.</summary>
    public static Vector3 LaneGround(Vector3 p)
    {
        var config = GameConfig.Current;
        return config == null ? p : new Vector3(p.X, config.LaneGroundAt(p.Z), p.Z);
    }

    /// <summary>Overshoots above 1 before settling: 0 → 0, 0.5 → 1.0877, 1 → 1.</summary>
    public static float EaseOutBack(float t)
    {
        float u = t - 1;
        return 1 + 2.70158f * u * u * u + 1.70158f * u * u;
    }

    // One block reused for every tint, so tinting many animals and bars makes no garbage and no material copies.
    private static readonly MaterialPropertyBlock mpb = new();

    /// <summary>Tints every renderer of the object and its descendants, inactive ones included, through
    /// per-renderer properties so shared materials stay unchanged. Particles and texts keep their colours.</summary>
    public static void Tint(GameObject? obj, Color color)
    {
        if (!obj.IsAlive()) return;
        TintTree(obj.Transform, color);
    }

    private static void TintTree(Transform t, Color color)
    {
        var go = t.GameObject;
        var components = go.Components;
        bool hasText = go.GetComponent<WorldText>() != null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer r || r.IsDestroyed || r is ParticleSystemRenderer || hasText) continue;
            r.GetPropertyBlock(mpb);
            mpb.SetColor(Material.BaseColorId, color);
            mpb.SetColor(Material.ColorId, color);
            r.SetPropertyBlock(mpb);
        }
        for (int i = 0; i < t.ChildCount; i++) TintTree(t.GetChild(i), color);
    }

    /// <summary>Removes the per-renderer tint of the object and its descendants.</summary>
    public static void ClearTint(GameObject? obj)
    {
        if (!obj.IsAlive()) return;
        ClearTree(obj.Transform);
    }

    private static void ClearTree(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer r && !r.IsDestroyed) r.SetPropertyBlock(null);
        for (int i = 0; i < t.ChildCount; i++) ClearTree(t.GetChild(i));
    }

    /// <summary>World box of the object's active renderers (particles, trails and texts left out); the
    /// zero-size box at the object's position when it has none.</summary>
    public static Bounds RendererBounds(GameObject? obj)
    {
        if (!obj.IsAlive()) return new Bounds(Vector3.Zero, Vector3.Zero);
        var box = new Bounds(obj.Transform.Position, Vector3.Zero);
        bool found = false;
        CollectBounds(obj.Transform, ref box, ref found);
        return box;
    }

    private static void CollectBounds(Transform t, ref Bounds box, ref bool found)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        bool hasText = go.GetComponent<WorldText>() != null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer r || !r.IsActiveAndEnabled || hasText) continue;
            if (r is ParticleSystemRenderer or TrailRenderer or WorldText or MeshRenderer { Mesh: null }) continue;
            if (!found) { box = r.Bounds; found = true; }
            else box.Encapsulate(r.Bounds);
        }
        for (int i = 0; i < t.ChildCount; i++) CollectBounds(t.GetChild(i), ref box, ref found);
    }

    /// <summary>Destroys every collider of the object and its descendants at once (held and thrown food must
    /// hit nothing, not even for the rest of this frame).</summary>
    public static void RemoveColliders(GameObject? obj)
    {
        if (!obj.IsAlive()) return;
        foreach (var c in obj.GetComponentsInChildren<Engine.Physics.Collider>(includeInactive: true))
            Component.DestroyImmediate(c);
    }

    /// <summary>Sets the layer of the object and every descendant, inactive ones included.</summary>
    public static void SetLayerRecursive(GameObject? obj, int layer)
    {
        if (!obj.IsAlive()) return;
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) SetLayerRecursive(child.GameObject, layer);
    }

    /// <summary>a + b, held at the ends of the int range instead of wrapping (values from an edited save can sit there).</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>A uniformly drawn element (one draw), or the default for an empty list.</summary>
    public static T? Pick<T>(IReadOnlyList<T>? list)
    {
        if (list == null || list.Count == 0) return default;
        return list[Rng.Range(0, list.Count)];
    }
}
