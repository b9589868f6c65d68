/*
 * Keeps the list of enabled interface trees and turns each tree into a flat, ordered list of
 * graphics that drawing, cover collection and hit-testing all read. Rebuild runs the layout
 * passes, then walks the tree once, storing for each graphic its matrix to window pixels, its clip
 * index and its inherited alpha and raycast flag. Draw and CollectCover read that list forwards,
 * the raycasts backwards, so they see positions, masks and group alpha as of the last Rebuild,
 * while a graphic's own colour and flags are read live. A change to the tree therefore shows only
 * after another Rebuild.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>The root of an interface tree, drawn over the world. Its rect transform fills the window in canvas
/// units (see <see cref="CanvasScaler"/>), origin at the lower-left corner. Each frame, before pointer events
/// and again before drawing, it runs the layout groups and lists its graphics in drawing order (parents before
/// children, later siblings on top); hit-testing walks that list from the top. Canvases with a higher sort
/// order are drawn over lower ones.</summary>
public sealed class Canvas : UIBehaviour
{
    public Vector2 referenceResolution = CanvasScaler.DefaultReference;
    public int sortOrder;

    private static readonly List<Canvas> active = new();
    /// <summary>
    /// List.Sort is not stable, so equal sort orders are separated by serial; without it,
    /// overlapping canvases could swap places between sorts.
    /// </summary>
    private static readonly Comparison<Canvas> byOrder = (a, b) => a.sortOrder != b.sortOrder
        ? a.sortOrder.CompareTo(b.sortOrder) : a.serial.CompareTo(b.serial);
    private static int nextSerial;

    private readonly List<Item> items = new(256);
    /// <summary>
    /// Clip rectangles in window pixels, each already cut by the masks around it. Items refer to
    /// them by index, so this list and the items must be cleared and refilled together.
    /// </summary>
    private readonly List<Rect> clips = new(8);
    private readonly List<RectTransform> layoutNodes = new(32);
    /// <summary>
    /// Starts at zero, so the first Rebuild with a non-zero reference resolution also invalidates
    /// the rect transforms.
    /// </summary>
    private Vector2 lastReference;
    private int serial;

    internal struct Item
    {
        public Graphic Graphic;
        public RectTransform Node;
        /// <summary>
        /// Maps the node's local space to window pixels, with the canvas scale already included.
        /// </summary>
        public Matrix3x2 ToScreen;
        /// <summary>
        /// Index into clips, or -1 when no mask lies above the graphic.
        /// </summary>
        public int Clip;
        /// <summary>
        /// Product of the canvas group alphas from the root down to this node, without the
        /// graphic's own colour or tint.
        /// </summary>
        public float Alpha;
        public bool BlocksRaycasts;
    }

    /// <summary>
    /// Runs once, before the first canvas is created or a static member is used, so the per-frame
    /// system and the input system are registered without a separate setup call.
    /// </summary>
    static Canvas()
    {
        Runtime.AddSystem(new CanvasSystem());
        Input.InputSystem.EnsureRegistered();
    }

    /// <summary>Enabled canvases, lowest sort order first (drawing order).</summary>
    public static IReadOnlyList<Canvas> All
    {
        // Sorts the shared list in place on each read, so a changed sortOrder takes effect without
        // notice. The caller gets the live list, not a copy: enabling or disabling a canvas while
        // enumerating it breaks the enumeration.
        get
        {
            active.Sort(byOrder);
            return active;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => CanvasScaler.ScaleFor(Screen.Width, Screen.Height, referenceResolution);

    /// <summary>The canvas in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            // Dividing window pixels by pixels per unit gives units: a window 1920 wide at scale 2
            // is 960 units wide.
            float s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>The screen's safe area in canvas units.</summary>
    public Rect SafeArea
    {
        get
        {
            var a = Screen.SafeArea;
            float s = ScaleFactor;
            return new Rect(a.X / s, a.Y / s, a.Width / s, a.Height / s);
        }
    }

    /// <summary>Graphics listed at the last update.</summary>
    public int GraphicCount => items.Count;

    /// <summary>A new object with a rect transform and a canvas.</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0)
    {
        var rt = RectTransform.Create(name);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>Runs layout and lists the graphics of every canvas now (the frame does this by itself).</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var c in active) c.Rebuild();
    }

    private protected override void Register(RectTransform rt, bool on)
    {
        if (on)
        {
            if (!active.Contains(this)) active.Add(this);
            // A new serial is given at each registration, so a canvas that is switched off and on
            // again moves above others of the same sort order.
            serial = ++nextSerial;
            RectTransform.InvalidateAll();
        }
        else active.Remove(this);
    }

    internal static void ResetAll() => active.Clear();

    // ---- per frame ------------------------------------------------------------------------------

    internal void Rebuild()
    {
        // The reference resolution feeds the scale factor and so the canvas size; rects resolved
        // under the old value must be worked out again.
        if (referenceResolution != lastReference)
        {
            lastReference = referenceResolution;
            RectTransform.InvalidateAll();
        }
        var root = RectTransform;
        // The walk tests only each child's own active flag, so an inactive ancestor of the root
        // has to be caught here. Emptying the list leaves nothing to draw or hit.
        if (!GameObject.ActiveInHierarchy)
        {
            items.Clear();
            return;
        }
        long start = Stopwatch.GetTimestamp();
        RunLayout(root);
        items.Clear();
        clips.Clear();
        Walk(root, -1, 1f, true, ScaleFactor);
        UiStats.AddUpdate(Stopwatch.GetElapsedTime(start));
    }

    /// <summary>
    /// Sizes are settled for axis 0 completely before axis 1, so what is computed on the second
    /// axis can depend on final results of the first.
    /// </summary>
    private void RunLayout(RectTransform root)
    {
        layoutNodes.Clear();
        CollectLayoutNodes(root);
        if (layoutNodes.Count == 0) return;
        var nodes = CollectionsMarshal.AsSpan(layoutNodes);
        for (int axis = 0; axis < 2; axis++)
        {
            // Nodes were collected parents first, so going backwards measures children before the
            // parents that add up their sizes.
            for (int i = nodes.Length - 1; i >= 0; i--) nodes[i].layoutGroup?.CalculateLayoutInput(axis);
            // Forwards, parents are placed before their children. On one node the fitter goes
            // first, so that the group shares out the size the fitter has just set.
            for (int i = 0; i < nodes.Length; i++)
            {
                nodes[i].fitter?.SetLayout(axis);
                nodes[i].layoutGroup?.SetLayout(axis);
            }
        }
    }

    private void CollectLayoutNodes(RectTransform node)
    {
        if (node.layoutGroup != null || node.fitter != null) layoutNodes.Add(node);
        for (int i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i) is RectTransform child && child.GameObject.ActiveSelf) CollectLayoutNodes(child);
    }

    /// <summary>
    /// Parents are listed before children and earlier siblings before later ones, which makes list
    /// order the drawing order. Clip, alpha and blocks are passed by value, so a change made at one
    /// node reaches its descendants but not its siblings.
    /// </summary>
    private void Walk(RectTransform node, int clip, float alpha, bool blocks, float scale)
    {
        node.Resolve();
        if (node.group is { } group)
        {
            alpha *= group.alpha;
            // Once a group turns raycasts off, no group deeper down can turn them on again.
            blocks &= group.blocksRaycasts;
        }
        Matrix3x2 toScreen = default;
        bool haveMatrix = false;
        if (node.graphic is { } graphic)
        {
            toScreen = ScreenMatrix(node, scale);
            haveMatrix = true;
            items.Add(new Item
            {
                Graphic = graphic, Node = node, ToScreen = toScreen, Clip = clip, Alpha = alpha, BlocksRaycasts = blocks,
            });
        }
        if (node.mask != null)
        {
            if (!haveMatrix) toScreen = ScreenMatrix(node, scale);
            // Comes after the node's own graphic was listed, so a mask cuts its descendants but
            // not the graphic on the same node.
            clip = PushClip(node.Rect, toScreen, clip);
        }
        for (int i = 0; i < node.ChildCount; i++)
            if (node.GetChild(i) is RectTransform child && child.GameObject.ActiveSelf) Walk(child, clip, alpha, blocks, scale);
    }

    private static Matrix3x2 ScreenMatrix(RectTransform node, float scale)
    {
        var w = node.LocalToWorldMatrix;
        return new Matrix3x2(w.M11 * scale, w.M12 * scale, w.M21 * scale, w.M22 * scale, w.M41 * scale, w.M42 * scale);
    }

    /// <summary>
    /// Takes the bounding box of the four transformed corners, so a rotated mask clips to the
    /// upright box around it. Intersecting with the parent's clip makes one index stand for the
    /// whole chain: a mask spanning 20 to 120 inside a parent spanning 0 to 100 is stored as 20 to
    /// 100.
    /// </summary>
    private int PushClip(Rect local, in Matrix3x2 toScreen, int parentClip)
    {
        var a = Vector2.Transform(local.Min, toScreen);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), toScreen);
        var c = Vector2.Transform(local.Max, toScreen);
        var d = Vector2.Transform(new Vector2(local.XMin, local.YMax), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var r = Rect.FromMinMax(min, max);
        if (parentClip >= 0) r = r.Intersect(clips[parentClip]);
        clips.Add(r);
        return clips.Count - 1;
    }

    // ---- drawing --------------------------------------------------------------------------------

    /// <summary>Emits the listed graphics in order, each clipped by the masks above it.</summary>
    public void Draw(IUiRenderTarget target, UiPainter painter)
    {
        painter.Begin(target);
        // Matches a target with no clip set; the clip is then sent only when it differs from the
        // previous item's.
        int currentClip = -1;
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var item = ref span[i];
            if (item.Alpha <= 0) continue;
            var g = item.Graphic;
            // A graphic with a fully transparent colour is still drawn when it has an outline,
            // since the outline has its own colour.
            if (g.IsDestroyed || g.color.A <= 0 && item.Node.outline == null) continue;
            if (item.Clip != currentClip)
            {
                currentClip = item.Clip;
                target.SetClip(currentClip >= 0 ? clips[currentClip] : null);
            }
            if (currentClip >= 0 && (clips[currentClip].Width <= 0 || clips[currentClip].Height <= 0)) continue;
            var tint = g.tint;
            painter.SetItem(item.ToScreen, tint with { A = tint.A * item.Alpha });
            var rect = item.Node.Rect;
            // The outline is four copies shifted to the diagonal corners, drawn first so the
            // graphic itself lands on top. The effect must be cleared before that last draw, or it
            // would be shifted and coloured too.
            if (item.Node.outline is { } outline)
            {
                var d = outline.effectDistance;
                painter.SetEffect(new Vector2(d.X, d.Y), outline.effectColor);
                g.Draw(painter, rect);
                painter.SetEffect(new Vector2(d.X, -d.Y), outline.effectColor);
                g.Draw(painter, rect);
                painter.SetEffect(new Vector2(-d.X, d.Y), outline.effectColor);
                g.Draw(painter, rect);
                painter.SetEffect(new Vector2(-d.X, -d.Y), outline.effectColor);
                g.Draw(painter, rect);
                painter.ClearEffect();
            }
            g.Draw(painter, rect);
        }
        // Leaves the target unclipped for whatever is drawn next, such as another canvas.
        if (currentClip >= 0) target.SetClip(null);
    }

    // ---- cover ------------------------------------------------------------------------------------

    /// <summary>Adds the window rectangles of this frame's graphics that show anything (drawn alpha above
    /// <paramref name="minAlpha"/>), each cut by its masks: the places no world text may show through.</summary>
    public void CollectCover(List<Rect> into, float minAlpha)
    {
        // Rectangles are appended; the caller empties the list. Each is the upright box around the
        // drawn area's transformed corners, cut by the item's clip, and dropped if nothing
        // remains.
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var item = ref span[i];
            var g = item.Graphic;
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            if (item.Alpha <= minAlpha || g.color.A * g.tint.A <= minAlpha && item.Node.outline == null) continue;
            var area = g.DrawnArea(item.Node.Rect);
            if (area.Width <= 0 || area.Height <= 0) continue;
            var a = Vector2.Transform(area.Min, item.ToScreen);
            var b = Vector2.Transform(new Vector2(area.XMax, area.YMin), item.ToScreen);
            var c = Vector2.Transform(area.Max, item.ToScreen);
            var d = Vector2.Transform(new Vector2(area.XMin, area.YMax), item.ToScreen);
            var r = Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
            if (item.Clip >= 0) r = r.Intersect(clips[item.Clip]);
            if (r.Width > 0 && r.Height > 0) into.Add(r);
        }
    }

    // ---- hit-testing ----------------------------------------------------------------------------

    /// <summary>The topmost raycast target under a window point, honouring masks and canvas groups.</summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult hit)
    {
        var span = CollectionsMarshal.AsSpan(items);
        // The last item is drawn on top, so the first hit from the end is the topmost.
        for (int i = span.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref span[i];
            if (TryHit(item, screenPoint, out hit)) return true;
        }
        hit = default;
        return false;
    }

    /// <summary>Every raycast target under a window point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = span.Length - 1; i >= 0; i--)
            if (TryHit(span[i], screenPoint, out var hit)) results.Add(hit);
    }

    private bool TryHit(in Item item, Vector2 screenPoint, out RaycastResult hit)
    {
        hit = default;
        var g = item.Graphic;
        if (!item.BlocksRaycasts || !g.raycastTarget || !g.IsActiveAndEnabled) return false;
        // The clip is tested in window pixels, before the point is converted to local space.
        if (item.Clip >= 0 && !clips[item.Clip].Contains(screenPoint)) return false;
        // A node scaled to zero on an axis has no inverse matrix and cannot be hit.
        if (!Matrix3x2.Invert(item.ToScreen, out var inv)) return false;
        var local = Vector2.Transform(screenPoint, inv);
        if (!g.IsRaycastHit(local, item.Node.Rect)) return false;
        hit = new RaycastResult(g, this, screenPoint, local);
        return true;
    }
}
