namespace Engine.Rendering;

/// <summary>Something drawn in the world. Its look comes from a shared <see cref="Material"/>; colour overrides
/// set through a property block apply to this renderer only and can be cleared again.</summary>
public abstract class Renderer : Component
{
    [Serialized] private Material? sharedMaterial;
    [Serialized] private bool castShadows = true;
    [Serialized] private bool receiveShadows = true;
    private readonly MaterialPropertyBlock overrides = new();

    protected Renderer() => RenderRegistry.Touch();

    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    public bool CastShadows
    {
        get => castShadows;
        set => castShadows = value;
    }

    public bool ReceiveShadows
    {
        get => receiveShadows;
        set => receiveShadows = value;
    }

    /// <summary>World-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Enabled, on an active object and not destroyed: it draws this frame.</summary>
    public bool IsDrawn => GameObject != null && IsActiveAndEnabled;

    public bool HasPropertyBlock => !overrides.IsEmpty;

    /// <summary>Copies this renderer's overrides into <paramref name="destination"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination) => destination.CopyFrom(overrides);

    /// <summary>Replaces this renderer's overrides with a copy of <paramref name="block"/>; null or an empty block
    /// clears them, so the renderer shows its material's own colour again.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null) overrides.Clear();
        else overrides.CopyFrom(block);
    }

    /// <summary>The colour drawn: the override when one is set, else the material's colour (white without one).</summary>
    public Color EffectiveColor => overrides.Resolve(sharedMaterial?.Color ?? Color.White);

    /// <summary>The box around every drawn mesh renderer in <paramref name="root"/> and its children. False (and a
    /// zero-size box at the root's position) when there is none.</summary>
    public static bool TryGetHierarchyBounds(GameObject root, out Bounds bounds)
    {
        bounds = new Bounds(root.Transform.Position, Vector3.Zero);
        bool found = false;
        Collect(root.Transform, ref bounds, ref found);
        return found;
    }

    private static void Collect(Transform t, ref Bounds bounds, ref bool found)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer r || !r.IsDrawn || r.Mesh == null) continue;
            if (!found) { bounds = r.Bounds; found = true; }
            else bounds.Encapsulate(r.Bounds);
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), ref bounds, ref found);
    }
}
