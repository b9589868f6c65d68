using Engine.Rendering;

namespace ZOQ;

/// <summary>An arrow in the world that hovers over the player's next goal during the first steps: the player's
/// own bar, then the throw pad, then the food shop while a better food is affordable. It bobs on the game clock and
/// always turns the same face to the camera, upright.</summary>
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
        Transform.Position = target!.Position + Vector3.UnitY * (HoverHeight() + MathF.Abs(MathF.Sin(3.2f * Time.ScaledTime)) * 0.6f);
        var cam = Camera.Main;
        if (cam == null) return;
        var d = Transform.Position - cam.Transform.Position;
        d.Y = 0;
        if (d.X * d.X + d.Z * d.Z > 0.01f) Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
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
