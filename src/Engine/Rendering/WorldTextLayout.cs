using System.Runtime.InteropServices;
using Engine.Physics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>Decides each frame, right before drawing, how much of every world text the main camera's picture shows
/// (<see cref="WorldText.LayoutAlpha"/>). A text fades out while its box on screen touches anything the interface
/// draws (the interface is never read through world text) or runs past the picture's edge, while a collider stands
/// between the camera and it, and
/// as it nears the far end of its distance band or its letters shrink below a readable size. Decluttered texts then
/// take their places on screen by priority and nearness: one that would overlap a text already placed fades out,
/// unless both hang from the same parent (the lines of one sign, placed together by whoever built it). Those lines
/// keep their order from the bottom up, each pushed up on screen to sit above the line below it, since each grows
/// with distance on its own and would otherwise grow into its neighbours.
/// Fades run on the unscaled clock, so texts do not blink while something passes over them. Steady frames allocate
/// nothing; the overlap test goes through a grid of screen cells, so it grows with the number of texts, not its
/// square.</summary>
public static class WorldTextLayout
{
    /// <summary>Seconds for a text to fade fully in or out.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>Letters shorter than this many pixels on screen are not drawn; they fade in up to
    /// <see cref="ReadablePixels"/>.</summary>
    public const float MinPixels = 4f, ReadablePixels = 7f;

    /// <summary>The last part of a text's distance band over which it fades out, as a fraction of its far limit.</summary>
    public const float FarFade = 0.2f;

    /// <summary>Interface graphics fainter than this do not hide world text (touch catchers, finished fades).</summary>
    public const float CoverAlpha = 0.02f;

    /// <summary>A collider this close in front of a text's anchor (its own sign or beam) does not hide it.</summary>
    public const float OcclusionMargin = 0.5f;

    /// <summary>Each text's line of sight is looked at once every this many frames.</summary>
    public const int OcclusionEvery = 4;

    private const float CellPixels = 64f;
    private const float BakeMargin = 0.07f;

    /// <summary>How many pairs of boxes the last frame's decluttering compared (it grows with the texts, not their square).</summary>
    public static int OverlapChecks { get; private set; }

    private static readonly List<Rect> covers = new(1024);
    private static readonly List<Candidate> candidates = new(512);
    private static readonly List<Rect> placed = new(512);
    private static readonly List<Rect> reserved = new(8);
    // The parent of each placed text: texts under one parent were laid out together (a sign's lines) and never
    // push each other out.
    private static readonly List<Transform?> placedGroups = new(512);
    private static List<int>[] cells = [];
    private static int columns, rows;
    private static readonly Comparison<Candidate> byPlace = static (a, b) =>
        a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Depth.CompareTo(b.Depth);
    // Lines of one parent next to each other, lowest on screen first.
    private static readonly Comparison<Candidate> byStack = static (a, b) =>
        a.Group != b.Group ? a.Group.CompareTo(b.Group) : a.Box.Y.CompareTo(b.Box.Y);

    private readonly struct Candidate(WorldText text, Rect box, float target, float depth, float pixelsPerUnit)
    {
        public readonly WorldText Text = text;
        public readonly Rect Box = box;
        public readonly float Target = target;
        public readonly float Depth = depth;
        public readonly float PixelsPerUnit = pixelsPerUnit;
        public readonly int Group = text.Transform.Parent?.InstanceId ?? 0;
        public int Priority => Text.Priority;
    }

    static WorldTextLayout() => Runtime.AddSystem(new System());

    /// <summary>Makes sure the layout runs (called when the first world text is made).</summary>
    internal static void Touch() { }

    /// <summary>Lays out every world text for the main camera; without one nothing changes.</summary>
    public static void Run(float dt)
    {
        var camera = Camera.Main;
        var texts = RenderRegistry.Texts.Items;
        if (camera == null || texts.Count == 0)
        {
            reserved.Clear();
            return;
        }
        CollectCovers();
        candidates.Clear();
        var camPos = camera.Transform.Position;
        float step = dt / FadeSeconds;
        float pixelsPerUnitAtOne = Screen.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad));
        int frame = Time.FrameCount;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            t.LayoutOffset = Vector3.Zero;
            if (!t.IsDrawn || t.EmSize <= 0 || !t.IsShownFrom(camPos) || t.PlainChars.IsEmpty)
            {
                // Hidden now: it fades in from nothing when it shows again.
                t.LayoutAlpha = 0;
                continue;
            }
            var pos = t.Transform.Position;
            var screen = camera.WorldToScreenPoint(pos);
            if (screen.Z <= camera.NearClipPlane)
            {
                t.LayoutAlpha = 0;
                continue;
            }
            float ppu = pixelsPerUnitAtOne / screen.Z;
            var box = ScreenBox(t, new Vector2(screen.X, screen.Y), ppu);
            t.ScreenBox = box;
            if (box.XMax < 0 || box.X > Screen.Width || box.YMax < 0 || box.Y > Screen.Height)
            {
                t.LayoutAlpha = 0;
                continue;
            }
            float target = DistanceFade(t, Vector3.Distance(pos, camPos)) * SizeFade(t, ppu);
            if ((i + frame) % OcclusionEvery == 0) t.Occluded = IsOccluded(camPos, pos);
            // A name cut by the picture's edge (the lane's first arch seen from right under it) is not drawn half.
            bool cut = box.X < 0 || box.XMax > Screen.Width || box.Y < 0 || box.YMax > Screen.Height;
            if (target > 0 && (cut || t.Occluded || IsCovered(box))) target = 0;
            if (t.Declutter && target > 0) candidates.Add(new Candidate(t, box, target, screen.Z, ppu));
            else Ease(t, target, step);
        }
        StackLinesOfOneParent(camera.Transform.Up);
        PlaceDecluttered(step);
        reserved.Clear();
    }

    /// <summary>Pushes each line of a sign up on screen until its box clears the box of the line below it, moving
    /// its drawing by as much along the camera's up. A line pushed off the picture or under the interface fades.</summary>
    private static void StackLinesOfOneParent(Vector3 cameraUp)
    {
        if (candidates.Count < 2) return;
        candidates.Sort(byStack);
        var span = CollectionsMarshal.AsSpan(candidates);
        for (int i = 1; i < span.Length; i++)
        {
            ref readonly var below = ref span[i - 1];
            var c = span[i];
            if (c.Group == 0 || c.Group != below.Group) continue;
            var box = c.Box;
            float lift = below.Box.YMax - box.Y;
            if (lift <= 0 || box.X >= below.Box.XMax || below.Box.X >= box.XMax) continue;
            box = new Rect(box.X, box.Y + lift, box.Width, box.Height);
            c.Text.LayoutOffset = cameraUp * (lift / c.PixelsPerUnit);
            c.Text.ScreenBox = box;
            bool hidden = box.YMax > Screen.Height || IsCovered(box);
            span[i] = new Candidate(c.Text, box, hidden ? 0 : c.Target, c.Depth, c.PixelsPerUnit);
        }
    }

    /// <summary>The text's box on screen around its projected anchor, outline included.</summary>
    private static Rect ScreenBox(WorldText t, Vector2 anchor, float pixelsPerUnit)
    {
        var extent = t.Extent;
        var scale = t.Transform.LossyScale;
        // The outline and the little margin the backend bakes around the letters, on both sides.
        float outline = 2f * (t.OutlineWidth + BakeMargin) * t.EmSize;
        float w = (extent.X + outline) * MathF.Abs(scale.X) * pixelsPerUnit;
        float h = (extent.Y + outline) * MathF.Abs(scale.Y) * pixelsPerUnit;
        // Left and right alignment put the text's edge on its rectangle's edge (as the backend draws it).
        float shift = t.Alignment switch
        {
            TextAlignment.Left => (extent.X - t.RectSize.X) * 0.5f,
            TextAlignment.Right => (t.RectSize.X - extent.X) * 0.5f,
            _ => 0,
        } * MathF.Abs(scale.X) * pixelsPerUnit;
        return new Rect(anchor.X + shift - w * 0.5f, anchor.Y - h * 0.5f, w, h);
    }

    private static float DistanceFade(WorldText t, float distance)
    {
        float far = t.MaxDistance;
        if (float.IsInfinity(far) || far <= 0) return 1f;
        return Mathx.Clamp01((far - distance) / (FarFade * far));
    }

    private static float SizeFade(WorldText t, float pixelsPerUnit)
    {
        float em = t.EmSize * MathF.Abs(t.Transform.LossyScale.Y) * pixelsPerUnit;
        return Mathx.Clamp01((em - MinPixels) / (ReadablePixels - MinPixels));
    }

    private static bool IsOccluded(Vector3 camPos, Vector3 pos)
    {
        var dir = pos - camPos;
        float distance = dir.Length();
        if (distance <= OcclusionMargin) return false;
        return Physics.Physics.Raycast(camPos, dir / distance, out _, distance - OcclusionMargin, Physics.Physics.AllLayers,
            TriggerInteraction.Ignore);
    }

    private static void CollectCovers()
    {
        covers.Clear();
        var canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++) canvases[i].CollectCover(covers, CoverAlpha);
    }

    /// <summary>Keeps a box on the screen (pixels from the bottom left) for something of the world drawn over the
    /// labels this frame, a marker over a goal: decluttered texts give way to it as to a nearer label. Boxes are
    /// kept until the next layout.</summary>
    public static void Reserve(Rect screenBox)
    {
        if (screenBox.Width > 0 && screenBox.Height > 0) reserved.Add(screenBox);
    }

    /// <summary>Whether a box on the screen (pixels from the bottom left) touches anything the interface drew at the
    /// last layout: for world things that must stay clear of the interface the way texts do, such as a marker
    /// placed over a goal.</summary>
    public static bool UnderInterface(Rect screenBox) => IsCovered(screenBox);

    private static bool IsCovered(Rect box)
    {
        var span = CollectionsMarshal.AsSpan(covers);
        for (int i = 0; i < span.Length; i++)
            if (Overlaps(span[i], box)) return true;
        return false;
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static void Ease(WorldText t, float target, float step)
    {
        float a = t.LayoutAlpha;
        t.LayoutAlpha = a < target ? MathF.Min(target, a + step) : MathF.Max(target, a - step);
    }

    // ---- decluttering ---------------------------------------------------------------------------

    private static void PlaceDecluttered(float step)
    {
        OverlapChecks = 0;
        if (candidates.Count == 0) return;
        candidates.Sort(byPlace);
        PrepareGrid();
        placed.Clear();
        placedGroups.Clear();
        for (int i = 0; i < reserved.Count; i++) Place(reserved[i], null);
        var span = CollectionsMarshal.AsSpan(candidates);
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var c = ref span[i];
            var group = c.Text.Transform.Parent;
            bool free = c.Target > 0 && !OverlapsPlaced(c.Box, group);
            if (free) Place(c.Box, group);
            Ease(c.Text, free ? c.Target : 0, step);
        }
    }

    private static void PrepareGrid()
    {
        int cols = Math.Max(1, (int)MathF.Ceiling(Screen.Width / CellPixels));
        int rws = Math.Max(1, (int)MathF.Ceiling(Screen.Height / CellPixels));
        if (cols != columns || rws != rows)
        {
            columns = cols;
            rows = rws;
            cells = new List<int>[cols * rws];
            // Room for a crowd (a full pen's labels in one cell): a cell that grows allocates in the middle of play.
            for (int i = 0; i < cells.Length; i++) cells[i] = new List<int>(64);
        }
        else
            foreach (var cell in cells) cell.Clear();
    }

    private static (int x0, int y0, int x1, int y1) CellRange(Rect box) => (
        Math.Clamp((int)(box.X / CellPixels), 0, columns - 1), Math.Clamp((int)(box.Y / CellPixels), 0, rows - 1),
        Math.Clamp((int)(box.XMax / CellPixels), 0, columns - 1), Math.Clamp((int)(box.YMax / CellPixels), 0, rows - 1));

    private static bool OverlapsPlaced(Rect box, Transform? group)
    {
        var (x0, y0, x1, y1) = CellRange(box);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            var cell = cells[y * columns + x];
            for (int k = 0; k < cell.Count; k++)
            {
                OverlapChecks++;
                int other = cell[k];
                if (Overlaps(placed[other], box) && (group == null || placedGroups[other] != group)) return true;
            }
        }
        return false;
    }

    private static void Place(Rect box, Transform? group)
    {
        int index = placed.Count;
        placed.Add(box);
        placedGroups.Add(group);
        var (x0, y0, x1, y1) = CellRange(box);
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++) cells[y * columns + x].Add(index);
    }

    /// <summary>Runs after the canvases are laid out for drawing, so the interface's boxes are this frame's.</summary>
    private sealed class System : IEngineSystem
    {
        public int Order => 200;

        public void PreRender() => Run(Time.UnscaledDeltaTime);

        public void Reset()
        {
            covers.Clear();
            candidates.Clear();
            placed.Clear();
            placedGroups.Clear();
            reserved.Clear();
        }
    }
}
