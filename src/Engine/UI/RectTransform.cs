namespace Engine.UI;

public enum Axis { Horizontal = 0, Vertical = 1 }

public enum Edge { Left, Right, Top, Bottom }

/// <summary>The transform of an interface node: a rectangle placed relative to its parent's rectangle.
/// Anchors and the pivot are fractions of the parent's rectangle ((0, 0) its lower-left corner, (1, 1) its
/// upper-right); the anchored position is the pivot's offset from the anchor reference point; the size delta is
/// added to the size of the anchor rectangle; edge offsets move the lower-left and upper-right corners.
/// Setting the pivot or the anchors keeps the anchored position and size delta as values (the rectangle moves).
/// Scale and rotation (about Z) act about the pivot and do not change the rectangle.
///
/// The local position of the underlying transform is derived from these values whenever the rectangle is
/// asked for; writing the local position (or reparenting with the world position kept) is taken back into
/// the anchored position. World space of a canvas is canvas units with the origin at its lower-left corner.</summary>
public sealed class RectTransform : Transform
{
    /// <summary>Makes a rect transform for a new object: <c>new GameObject(name, RectTransform.Factory, parent)</c>.</summary>
    public static readonly Func<GameObject, Transform> Factory = go => new RectTransform(go);

    // Bumped whenever any rectangle's size or anchoring may have changed; every cached rectangle is then stale.
    private static int epoch = 1;
    private static int screenWidth, screenHeight;

    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100, 100);
    private Rect rect;
    private int resolvedEpoch;
    private Vector2 appliedLocal;
    private bool applying, externalLocal;

    // Interface components of this node, registered while enabled.
    internal Graphic? graphic;
    internal Mask? mask;
    internal CanvasGroup? group;
    internal Outline? outline;
    internal LayoutElement? layoutElement;
    internal LayoutGroup? layoutGroup;
    internal ContentSizeFitter? fitter;

    public RectTransform(GameObject gameObject) : base(gameObject) { }

    /// <summary>A new object with a rect transform under <paramref name="parent"/> (its world position not kept).</summary>
    public static RectTransform Create(string name, Transform? parent = null) =>
        (RectTransform)new GameObject(name, Factory, parent).Transform;

    /// <summary>A new node with its anchors, pivot, anchored position and size set, as layout code writes them.</summary>
    public static RectTransform Create(string name, Transform? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var rt = Create(name, parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    // ---- layout values --------------------------------------------------------------------------

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { anchorMin = value; LayoutChanged(); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { anchorMax = value; LayoutChanged(); } }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; LayoutChanged(); } }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            if (externalLocal) Resolve();
            return anchoredPosition;
        }
        set
        {
            if (externalLocal) Resolve();
            if (anchoredPosition == value) return;
            anchoredPosition = value;
            // Moving a rectangle changes no rectangle's size: only this node's own placement is stale.
            resolvedEpoch = 0;
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta != value) { sizeDelta = value; LayoutChanged(); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = sizeDelta - offset;
            AnchoredPosition = anchoredPosition + offset * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = sizeDelta + offset;
            AnchoredPosition = anchoredPosition + offset * pivot;
        }
    }

    /// <summary>The rectangle in local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            Resolve();
            return rect;
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Rotation about Z in degrees, counter-clockwise on screen.</summary>
    public float RotationZ
    {
        get
        {
            float deg = LocalEulerAngles.Z;
            return deg > 180 ? deg - 360 : deg;
        }
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathx.Deg2Rad);
    }

    /// <summary>Sets the size along one axis, keeping the anchors: the size delta becomes what the anchor
    /// rectangle lacks.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int a = (int)axis;
        var parentSize = ParentRect().Size;
        var sd = sizeDelta;
        float span = (anchorMax - anchorMin)[a] * parentSize[a];
        if (a == 0) sd.X = size - span;
        else sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> in from it, with
    /// <paramref name="size"/> along that axis (how layout groups place their children).</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        var min = anchorMin;
        var max = anchorMax;
        var sd = sizeDelta;
        var pos = AnchoredPosition;
        if (axis == 0) { min.X = anchor; max.X = anchor; sd.X = size; }
        else { min.Y = anchor; max.Y = anchor; sd.Y = size; }
        float p = end ? -inset - size * (1 - pivot[axis]) : inset + size * pivot[axis];
        if (axis == 0) pos.X = p;
        else pos.Y = p;
        AnchorMin = min;
        AnchorMax = max;
        SizeDelta = sd;
        AnchoredPosition = pos;
    }

    // ---- canvas and screen --------------------------------------------------------------------------------

    /// <summary>The canvas at the root of this node's tree, if any.</summary>
    public Canvas? RootCanvas => Root.GameObject.GetComponent<Canvas>();

    /// <summary>Canvas units to window pixels for this node's canvas (1 without one).</summary>
    public float ScaleFactor => RootCanvas?.ScaleFactor ?? 1f;

    /// <summary>Local to canvas space (canvas units, origin lower-left), with every rectangle above placed.</summary>
    public Matrix4x4 LocalToCanvasMatrix
    {
        get
        {
            ResolveChain();
            return LocalToWorldMatrix;
        }
    }

    /// <summary>A window point (pixels, origin lower-left, y up) in this rectangle's local space; false when
    /// the node is scaled to nothing.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var m = LocalToCanvasMatrix;
        local = default;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var canvasPoint = screenPoint / ScaleFactor;
        var p = Vector3.Transform(new Vector3(canvasPoint, 0), inv);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A local point in window pixels (origin lower-left, y up).</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0), LocalToCanvasMatrix);
        return new Vector2(p.X, p.Y) * ScaleFactor;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>The four corners in window pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = LocalToScreenPoint(new Vector2(r.XMin, r.YMin));
        corners[1] = LocalToScreenPoint(new Vector2(r.XMin, r.YMax));
        corners[2] = LocalToScreenPoint(new Vector2(r.XMax, r.YMax));
        corners[3] = LocalToScreenPoint(new Vector2(r.XMax, r.YMin));
    }

    // ---- resolution ---------------------------------------------------------------------------------

    internal static void InvalidateAll() => LayoutChanged();

    // 0 marks a node as stale, so the counter skips it when it wraps.
    private static void LayoutChanged()
    {
        if (++epoch == 0) epoch = 1;
    }

    private static void CheckScreen()
    {
        if (Screen.Width == screenWidth && Screen.Height == screenHeight) return;
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
        LayoutChanged();
    }

    private Rect ParentRect()
    {
        if (Parent is RectTransform p) return p.Rect;
        return default;
    }

    /// <summary>Places every rectangle from the root down to this one (so world matrices are current).</summary>
    internal void ResolveChain()
    {
        if (Parent is RectTransform p) p.ResolveChain();
        Resolve();
    }

    /// <summary>Brings this rectangle and its local position up to date (its parent's rectangle first).
    /// A root is always recomputed (whether it carries a canvas can change without notice, and the window can
    /// change size); when its rectangle changed, every cached rectangle below is stale.</summary>
    internal void Resolve()
    {
        CheckScreen();
        var p = Parent as RectTransform;
        if (resolvedEpoch == epoch && p != null) return;
        Vector2 anchorReference;
        if (p != null)
        {
            var pr = p.Rect;
            var min = pr.Min + anchorMin * pr.Size;
            var max = pr.Min + anchorMax * pr.Size;
            var size = max - min + sizeDelta;
            rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            anchorReference = min + (max - min) * pivot;
        }
        else
        {
            var before = rect;
            if (GameObject.GetComponent<Canvas>() is { } canvas)
            {
                // A canvas root fills the canvas; its world space is canvas units from the lower-left corner.
                var size = canvas.Size;
                rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
                anchorReference = size * 0.5f;
                anchoredPosition = Vector2.Zero;
                externalLocal = false;
            }
            else
            {
                rect = new Rect(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);
                anchorReference = Vector2.Zero;
            }
            if (rect != before) LayoutChanged();
        }
        if (externalLocal)
        {
            // Someone wrote the local position: keep it by moving the anchored position.
            externalLocal = false;
            var lp = LocalPosition;
            anchoredPosition = new Vector2(lp.X, lp.Y) - anchorReference;
        }
        resolvedEpoch = epoch;
        ApplyLocal(anchorReference + anchoredPosition);
    }

    private void ApplyLocal(Vector2 pivotPoint)
    {
        var lp = LocalPosition;
        if (lp.X == pivotPoint.X && lp.Y == pivotPoint.Y)
        {
            appliedLocal = pivotPoint;
            return;
        }
        applying = true;
        appliedLocal = pivotPoint;
        LocalPosition = new Vector3(pivotPoint, lp.Z);
        applying = false;
    }

    protected override void OnPoseChanged()
    {
        if (applying) return;
        var lp = LocalPosition;
        if (lp.X != appliedLocal.X || lp.Y != appliedLocal.Y)
        {
            externalLocal = true;
            resolvedEpoch = 0;
        }
    }

    protected override void OnBeforeParentChange(Transform? newParent)
    {
        // Keeping the world position reads both chains' matrices: place them first.
        ResolveChain();
        (newParent as RectTransform)?.ResolveChain();
    }

    protected override void OnParentChanged() => LayoutChanged();

    protected internal override Func<GameObject, Transform>? CloneTransformFactory() => Factory;

    protected internal override void CopyPoseFrom(Transform source)
    {
        base.CopyPoseFrom(source);
        if (source is not RectTransform s) return;
        anchorMin = s.anchorMin;
        anchorMax = s.anchorMax;
        pivot = s.pivot;
        anchoredPosition = s.anchoredPosition;
        sizeDelta = s.sizeDelta;
        appliedLocal = s.appliedLocal;
        externalLocal = s.externalLocal;
        LayoutChanged();
    }
}
