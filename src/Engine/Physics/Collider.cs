namespace Engine.Physics;

/// <summary>A solid or trigger shape on an object, found by the casts of <see cref="Physics"/>. It takes its layer from
/// its object and joins the collision world while enabled on an active object; moves are noticed through the
/// transform's version, so nothing needs to tell it that it moved.</summary>
public abstract class Collider : Component
{
    [Serialized] private bool isTrigger;

    // Bookkeeping of the collision world; not copied by Instantiate.
    internal int worldIndex = -1;
    internal Transform? tracked;
    internal int syncedVersion = -1;
    internal bool shapeDirty = true;
    internal int queryStamp;
    internal bool inLargeList;
    internal int cellMinX, cellMinZ, cellMaxX, cellMaxZ;
    internal Bounds worldBounds;

    /// <summary>A trigger is reported by casts that include triggers and is passed through by character movement.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The object's layer (0..31), read live.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The axis-aligned box around the collider in world space, current with its transform.</summary>
    public Bounds Bounds
    {
        get
        {
            if (IsOutdated) CollisionWorld.Refresh(this);
            return worldBounds;
        }
    }

    /// <summary>True when the enabled collider is part of the collision world.</summary>
    internal bool InWorld => worldIndex >= 0;

    internal virtual bool IsOutdated => shapeDirty || (tracked ?? Transform).Version != syncedVersion;

    protected override void OnEnable() => CollisionWorld.Register(this);

    protected override void OnDisable() => CollisionWorld.Unregister(this);

    /// <summary>Shape settings changed: recompute the world shape before the next query.</summary>
    protected void MarkShapeChanged() => shapeDirty = true;

    /// <summary>Recomputes the world-space shape and <see cref="worldBounds"/> from the transform and settings.</summary>
    internal void RefreshShape()
    {
        ComputeWorldShape();
        syncedVersion = Transform.Version;
        shapeDirty = false;
    }

    protected private abstract void ComputeWorldShape();

    /// <summary>Ray (unit direction) against the shape: the distance and outward normal of the first hit.</summary>
    internal abstract bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>A sphere swept along a unit direction; the normal is the shape's outward normal where it is touched.</summary>
    internal abstract bool CastSphere(Vector3 origin, Vector3 direction, float radius, float maxDistance,
        out float distance, out Vector3 normal);

    /// <summary>Signed distance from segment a-b to the shape's surface (negative when the segment reaches inside),
    /// with the direction that pushes the segment out. <paramref name="surface"/> is the normal of the face touched
    /// (at an edge, the most upward-facing of its faces), which tells a step's edge from a steep slope. Distances
    /// beyond <paramref name="range"/> may be reported as anything at least that large.</summary>
    internal abstract float SegmentDistance(Vector3 a, Vector3 b, float range, out Vector3 normal, out Vector3 surface);
}
