using Engine.Rendering;

namespace ZOQ;

/// <summary>An arrow in the world that hovers over the player's next goal during the first steps: the player's
/// own bar, then the throw pad, then the food shop while a better food is affordable. It bobs on the game clock and
/// always turns the same face to the camera, upright. It hovers above its goal's label, and higher still where the
/// interface would cover it on screen.</summary>
public sealed class GuideArrow : Component
{
    public MeshRenderer? arrow;
    public float height = 3.6f;
    public Transform? target;
    public float retarget;
    /// <summary>The target's own label (a bar's name and price), which the arrow hovers above instead of covering.</summary>
    public WorldLabel? targetLabel;

    /// <summary>Air between the top of the target's label and the arrow's tip, in metres.</summary>
    public const float LabelGap = 0.35f;

    public static readonly Color ArrowColor = new(1f, 0.84f, 0.2f, 1);
    public static readonly Color EdgeColor = new(0.35f, 0.18f, 0.02f, 1);

    /// <summary>The current goal of <paramref name="p"/>: first match of bar, throw pad, affordable next food.</summary>
    public static Transform? PickTarget(GameManager gm, Owner p)
    {
        var s = p.S;
        if (s.totalThrows == 0 && s.level <= 2 && p.home is Base home && home.IsAlive() && home.bar.IsAlive())
            return home.bar.Transform;
        if (s.totalThrows <= 1 && p.throwPad != null && !p.throwPad.IsDestroyed) return p.throwPad;
        int next = p.NextFoodIndex();
        var foods = gm.config?.foods;
        if (next is >= 0 and <= 3 && foods != null && next < foods.Count && p.CanAfford(foods[next].price) && gm.foodShop.IsAlive())
            return gm.foodShop.Transform;
        return null;
    }

    protected override void LateUpdate()
    {
        var gm = GameManager.I;
        var pc = PlayerController.I;
        if (!gm.IsAlive() || !pc.IsAlive() || !arrow.IsAlive() || !gm.player.IsAlive()) return;
        retarget -= Time.DeltaTime;
        if (retarget <= 0)
        {
            retarget = 0.5f;
            target = PickTarget(gm, gm.player);
            targetLabel = target != null && !target.IsDestroyed ? target.GameObject.GetComponentInChildren<WorldLabel>() : null;
        }
        bool show = target != null && !target.IsDestroyed && !pc.Busy && !UIManager.PanelOpenStatic;
        if (arrow.Enabled != show) arrow.Enabled = show;
        if (!show) return;
        var cam = Camera.Main;
        float hover = HoverHeight();
        if (cam != null) hover = ClearOfInterface(cam, hover);
        Transform.Position = target!.Position + Vector3.UnitY * (hover + MathF.Abs(MathF.Sin(3.2f * Time.ScaledTime)) * BobHeight * Size);
        if (cam == null) return;
        var d = Transform.Position - cam.Transform.Position;
        d.Y = 0;
        if (d.X * d.X + d.Z * d.Z > 0.01f) Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    public const float BobHeight = 0.6f;

    /// <summary>How far above its preferred hover the arrow may climb, and how low it may come down over its goal,
    /// to get out from under the interface; and the sizes it may shrink to where even that is not enough.</summary>
    public const float MaxClimb = 4f, MinHover = 2.4f;
    private const float ClimbStep = 0.25f;
    private static readonly float[] Sizes = [1f, 0.8f, 0.65f, 0.5f];

    /// <summary>Where the arrow stood on screen this frame, its bob included (labels give way to it).</summary>
    public Rect ScreenBoxShown { get; private set; }

    /// <summary>The arrow's size this frame (1 unless the interface leaves too little room over the goal).</summary>
    public float Size { get; private set; } = 1f;

    /// <summary>Places the arrow at its <paramref name="preferred"/> hover or else the nearest one down toward its
    /// goal (or, failing that, up), as large as it fits, where through its whole bob it stands on screen clear of
    /// the interface: the HUD's top row sits right over a
    /// goal seen from afar. Keeps the preferred hover and size when nothing is clear. Labels give way to the arrow
    /// where it stands. Returns the hover.</summary>
    public float ClearOfInterface(Camera cam, float preferred)
    {
        if (!arrow.IsAlive() || target == null) return preferred;
        var bounds = arrow.Bounds;
        // The mesh's extent around the arrow's tip at its own size, wherever the arrow stands now.
        float scale = MathF.Max(0.01f, Transform.LocalScale.Y);
        var below = (Transform.Position - bounds.Min) / scale;
        var above = (bounds.Max - Transform.Position) / scale;
        float chosen = preferred, size = 1f;
        bool found = false;
        Rect chosenBox = default;
        if (BoxAt(cam, preferred, 1f, below, above).Width <= 0)
        {
            // Out of sight behind the camera: it stands where it likes and keeps nothing from the labels.
            ScreenBoxShown = default;
            if (Size != 1f)
            {
                Size = 1f;
                Transform.LocalScale = Vector3.One;
            }
            return preferred;
        }
        // The preferred hover, then down toward the goal, then up away from it; each at every size, largest first.
        int down = (int)MathF.Max(0, (preferred - MinHover) / ClimbStep), up = (int)(MaxClimb / ClimbStep);
        for (int n = 0; !found && n <= down + up; n++)
        {
            float hover = n <= down ? preferred - n * ClimbStep : preferred + (n - down) * ClimbStep;
            for (int k = 0; !found && k < Sizes.Length; k++)
            {
                found = TryAt(cam, hover, Sizes[k], below, above, ref chosen, ref chosenBox);
                if (found) size = Sizes[k];
            }
        }
        if (!found)
        {
            chosen = preferred;
            chosenBox = BoxAt(cam, preferred, 1f, below, above);
        }
        if (Size != size)
        {
            Size = size;
            Transform.LocalScale = new Vector3(size);
        }
        ScreenBoxShown = chosenBox;
        WorldTextLayout.Reserve(chosenBox);
        return chosen;
    }

    private bool TryAt(Camera cam, float hover, float size, Vector3 below, Vector3 above, ref float chosen, ref Rect chosenBox)
    {
        var box = BoxAt(cam, hover, size, below, above);
        if (!IsClear(box)) return false;
        chosen = hover;
        chosenBox = box;
        return true;
    }

    private Rect BoxAt(Camera cam, float hover, float size, Vector3 below, Vector3 above)
    {
        var tip = target!.Position + Vector3.UnitY * hover;
        return ScreenBox(cam, tip - below * size, tip + above * size + Vector3.UnitY * (BobHeight * size));
    }

    // In front of the camera, on screen (not cut off at its top or bottom) and clear of the interface.
    private static bool IsClear(Rect box) =>
        box.Width > 0 && box.Y >= 0 && box.YMax <= Screen.Height && !WorldTextLayout.UnderInterface(box);

    private static Rect ScreenBox(Camera cam, Vector3 min, Vector3 max)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = cam.WorldToScreenPoint(corner);
            // Behind the camera a point has no place on screen: nothing to keep clear.
            if (p.Z <= cam.NearClipPlane) return default;
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return Rect.FromMinMax(new Vector2(x0, y0), new Vector2(x1, y1));
    }

    /// <summary>How high over its target the arrow's tip hovers: <see cref="height"/>, or above the target's label
    /// when that reaches higher (its size on screen included, as it grows to stay readable).</summary>
    public float HoverHeight()
    {
        var label = targetLabel;
        if (target == null || !label.IsAlive() || !label.tmp.IsAlive() || !label.tmp.Enabled) return height;
        float top = label.Transform.Position.Y - target.Position.Y +
                    label.tmp.Extent.Y * 0.5f * MathF.Abs(label.Transform.LossyScale.Y);
        return MathF.Max(height, top + LabelGap);
    }

    /// <summary>The arrow as it stands in the gameplay scene: a flat yellow arrow with a dark rim, pointing down.</summary>
    public static GuideArrow Create(Transform? parent = null)
    {
        var go = new GameObject("GuideArrow", null, parent);
        var mesh = new MeshBuilder();
        AddArrow(mesh, 1.18f, 0.06f, EdgeColor);
        AddArrow(mesh, 1f, 0f, ArrowColor);
        var material = new Material(Color.White, "GuideArrow") { Shading = ShadingMode.Unlit, DoubleSided = true };
        var visual = new GameObject("Arrow", null, go.Transform);
        var r = MeshRenderer.AddTo(visual, mesh.ToMesh("GuideArrow"), material);
        r.CastShadows = false;
        r.ReceiveShadows = false;
        var guide = go.AddComponent<GuideArrow>();
        guide.arrow = r;
        return guide;
    }

    // A downward arrow in the XY plane, its tip at the origin; z pushes the rim behind the face.
    private static void AddArrow(MeshBuilder b, float scale, float z, Color c)
    {
        Vector3 P(float x, float y) => new(x * scale, y * scale - (scale - 1) * 0.45f, z);
        b.Triangle(P(0, 0), P(-0.7f, 0.75f), P(0.7f, 0.75f), c);
        b.Quad(P(-0.3f, 0.75f), P(-0.3f, 1.6f), P(0.3f, 1.6f), P(0.3f, 0.75f), c);
    }
}
