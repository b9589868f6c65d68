using Engine.Rendering;

namespace ZOQ;

/// <summary>A training bar in the world. Showing a tier puts the tier's model on the bar, stands it upright at a
/// fixed height on the bar's origin and finds the crossbar in its mesh, so the grips and the stand point fit any
/// model. The bar's transform is its frame: its position is the foot on the ground, its right axis runs along the
/// crossbar and its forward axis points from the stand point toward the crossbar.</summary>
public sealed class PullUpBar : Component
{
    public PullUpBarDefinition? def;
    public Transform? gripL, gripR;
    /// <summary>Where a trainer hangs from; may be absent.</summary>
    public Transform? standPoint;
    /// <summary>The model shown, a child of the bar.</summary>
    public GameObject? model;
    public WorldLabel? label;
    /// <summary>The trainer hanging from the bar now: the only occupancy mark, written by the trainer.</summary>
    public Component? user;
    /// <summary>World height a model is scaled to.</summary>
    public float targetHeight = 2.8f;
    /// <summary>Distance of the stand point behind the crossbar along the bar's forward axis.</summary>
    public float hangBackOffset = 0.34f;
    /// <summary>The template shown, so the same tier is not rebuilt.</summary>
    public GameObject? shownPrefab;

    public Vector3 HangPosition => standPoint.IsAlive() ? standPoint.Position : Transform.Position;
    public Quaternion HangRotation => standPoint.IsAlive() ? standPoint.Rotation : Transform.Rotation;

    /// <summary>Shows tier <paramref name="d"/> of <paramref name="o"/>.</summary>
    public void SetDefinition(PullUpBarDefinition? d, Owner? o)
    {
        def = d;
        var template = d == null ? null : ModelTemplates.Get(d.prefab);
        if (d != null && template != null && template != shownPrefab)
        {
            if (model.IsAlive()) Destroy(model);
            SparePool.NoteNewModel(); // a bought bar's model: made once per purchase
            model = Instantiate(template, Transform);
            model.Name = "Model_" + d.id;
            if (!model.ActiveSelf) model.SetActive(true);
            FitModel();
            shownPrefab = template;
        }
        else if (model.IsAlive() && d != null && template == null)
        {
            Util.Tint(model, d.color);
        }
        RefreshLabel();
    }

    /// <summary>Stands the model upright at <see cref="targetHeight"/> on the bar's origin and places grips and stand point.</summary>
    public void FitModel()
    {
        if (!model.IsAlive()) return;
        var m = model.Transform;
        m.LocalPosition = Vector3.Zero;
        m.LocalRotation = Quaternion.Identity;
        m.LocalScale = Vector3.One;

        var b = Util.RendererBounds(model);
        if (DepthAlongBar(b) > 1.2f * WidthAlongBar(b))
        {
            m.LocalRotation = Mathx.Euler(0, 90, 0);
            b = Util.RendererBounds(model);
        }
        if (b.Size.Y > 0.01f)
        {
            m.LocalScale = Vector3.One * (targetHeight / b.Size.Y);
            b = Util.RendererBounds(model);
        }
        float bottom = b.Min.Y;
        var bar = Transform.Position;

        Vector3 grip;
        float halfWidth;
        if (FindCrossbar(model, out var c, out halfWidth))
        {
            m.Position += new Vector3(bar.X - c.X, bar.Y - bottom, bar.Z - c.Z);
            grip = new Vector3(bar.X, c.Y + bar.Y - bottom, bar.Z);
        }
        else
        {
            m.Position += new Vector3(bar.X - b.Center.X, bar.Y - bottom, bar.Z - b.Center.Z);
            var moved = Util.RendererBounds(model);
            float f = def?.gripHeight01 ?? 0.95f;
            grip = new Vector3(moved.Center.X, moved.Min.Y + moved.Size.Y * f - 0.06f, moved.Center.Z);
            halfWidth = MathF.Min(0.6f * moved.Extents.X, 0.32f);
        }

        var right = Transform.Right;
        if (gripL.IsAlive()) gripL.Position = grip - right * halfWidth;
        if (gripR.IsAlive()) gripR.Position = grip + right * halfWidth;
        var forward = Transform.Forward;
        if (standPoint.IsAlive())
            standPoint.Position = new Vector3(grip.X - forward.X * hangBackOffset, bar.Y - forward.Y * hangBackOffset,
                grip.Z - forward.Z * hangBackOffset);
    }

    // Width and depth of a world box measured along the bar's own axes, so a bar turned a quarter turn in the world
    // does not turn its model across itself (on an unturned bar these are the box's x and z sizes).
    private float WidthAlongBar(Bounds b) => AlongAxis(b, Transform.Right);
    private float DepthAlongBar(Bounds b) => AlongAxis(b, Transform.Forward);

    private static float AlongAxis(Bounds b, Vector3 axis) => MathF.Abs(axis.X) * b.Size.X + MathF.Abs(axis.Z) * b.Size.Z;

    /// <summary>Finds the crossbar in the world-space triangles of <paramref name="model"/>'s meshes: the lowest
    /// flat parts above the bottom 30 % of the model that cross its middle plane across the bar's right axis.
    /// False (center zero, half width 0.3) when a mesh is missing or nothing qualifies.</summary>
    public static bool FindCrossbar(GameObject model, out Vector3 center, out float halfWidth)
    {
        center = Vector3.Zero;
        halfWidth = 0.3f;
        if (!model.IsAlive()) return false;
        var r = model.Transform.Parent?.Right ?? Vector3.UnitX;

        var triangles = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        var filters = new List<MeshFilter>();
        model.GetComponentsInChildren(filters);
        foreach (var f in filters)
        {
            if (!f.IsActiveAndEnabled) continue;
            var mesh = f.SharedMesh;
            if (mesh == null) return false;
            var world = f.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
                triangles.Add((Vector3.Transform(v[t[i]], world), Vector3.Transform(v[t[i + 1]], world),
                    Vector3.Transform(v[t[i + 2]], world)));
        }
        if (triangles.Count == 0) return false;

        var box = Bounds.FromMinMax(triangles[0].a, triangles[0].a);
        foreach (var (a, b, c) in triangles)
        {
            box.Encapsulate(a);
            box.Encapsulate(b);
            box.Encapsulate(c);
        }
        float cx = Vector3.Dot(box.Center, r);
        float floorY = box.Min.Y + 0.3f * box.Size.Y;

        var spanning = new List<(Vector3 a, Vector3 b, Vector3 c, float lo)>();
        float lowest = float.PositiveInfinity;
        foreach (var (a, b, c) in triangles)
        {
            float lo = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), hi = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            float da = Vector3.Dot(a, r) - cx, db = Vector3.Dot(b, r) - cx, dc = Vector3.Dot(c, r) - cx;
            bool crosses = MathF.Min(da, MathF.Min(db, dc)) <= 0 && MathF.Max(da, MathF.Max(db, dc)) >= 0;
            if (!crosses || !(lo > floorY) || !(hi - lo < 0.6f)) continue;
            spanning.Add((a, b, c, lo));
            lowest = MathF.Min(lowest, lo);
        }
        if (spanning.Count == 0) return false;

        Vector3 mn = new(float.PositiveInfinity), mx = new(float.NegativeInfinity);
        foreach (var (a, b, c, lo) in spanning)
        {
            if (lo > lowest + 0.45f) continue;
            mn = Vector3.Min(mn, Vector3.Min(a, Vector3.Min(b, c)));
            mx = Vector3.Max(mx, Vector3.Max(a, Vector3.Max(b, c)));
        }
        center = new Vector3(box.Center.X, (mn.Y + mx.Y) / 2, (mn.Z + mx.Z) / 2);
        halfWidth = Math.Clamp(MathF.Abs(Vector3.Dot(mx - mn, r)) * 0.3f, 0.2f, 0.32f);
        return true;
    }

    /// <summary>Writes the tier's name and XP per rep; the special bar's label is authored and left alone.</summary>
    public void RefreshLabel()
    {
        if (!label.IsAlive() || def == null || def.isSpecial) return;
        label.Set($"<color=#FFD54A>{def.displayName}</color>\n+{def.xpPerRep} XP / rep");
    }
}
