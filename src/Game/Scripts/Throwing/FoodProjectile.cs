using Engine.Effects;
using Engine.Rendering;

namespace ZOQ;

/// <summary>The thrown food in flight: flies from the hand to the landing point on a parabola, spinning, with an
/// optional fading trail, then rests on the ground and reports its landing once. The thrower destroys it.</summary>
public sealed class FoodProjectile : Component
{
    public const float MinDuration = 0.3f;
    private const float SpinDegreesPerSecond = 540f;
    private const float RestHeight = 0.25f;

    public Vector3 from;
    public Vector3 to;
    /// <summary>Flight time in seconds, at least <see cref="MinDuration"/>.</summary>
    public float duration = MinDuration;
    /// <summary>Height of the arc above the straight line at mid-flight.</summary>
    public float apex;
    internal float t;
    internal bool flying;
    internal Action? landed;
    internal Vector3 spinAxis = Vector3.UnitY;
    public TrailRenderer? trail;

    /// <summary>Flight fraction, 0 at the hand to 1 on landing.</summary>
    public float Progress => t;
    public bool Flying => flying;

    public static float FlightTime(float distance) => Economy.FlightTime(distance);
    public static float ApexHeight(float distance) => Economy.ArcHeight(distance);

    /// <summary>Sends the flying food: a copy of <paramref name="template"/> (if any) that collides with nothing,
    /// and a trail when <paramref name="trailMat"/> is given. A food that was recycled is sent again.</summary>
    public static FoodProjectile Launch(GameObject? template, Vector3 from, Vector3 to, float duration, float apex,
        Action? onLand, Material? trailMat = null, float scale = 0.9f)
    {
        var key = template.IsAlive() ? template : null;
        var p = (key != null ? GameServices.I.Spares.Take(key, SpareKind) : null)?.GetComponent<FoodProjectile>();
        if (p == null)
        {
            SparePool.NoteNewModel();
            if (key != null) GameServices.I.Spares.Reserve(key, SpareKind);
            var go = new GameObject("FoodProjectile");
            p = go.AddComponent<FoodProjectile>();
            p.template = key;
            if (key != null)
            {
                var copy = Instantiate(key, go.Transform);
                copy.Transform.LocalPosition = Vector3.Zero;
                if (!copy.ActiveSelf) copy.SetActive(true);
                Util.RemoveColliders(copy);
                p.model = copy.Transform;
            }
        }
        p.Transform.SetPositionAndRotation(from, Quaternion.Identity);
        if (p.model.IsAlive()) p.model.LocalScale = new Vector3(scale, scale, scale);
        p.landed = onLand;
        p.from = from;
        p.to = to;
        p.duration = float.IsFinite(duration) ? MathF.Max(MinDuration, duration) : MinDuration;
        p.apex = apex;
        p.t = 0;
        p.flying = true;
        p.spinAxis = Rng.OnUnitSphere;

        if (trailMat != null)
        {
            var trail = p.trail;
            if (!trail.IsAlive())
            {
                trail = p.GameObject.AddComponent<TrailRenderer>();
                trail.Time = 0.45f;
                trail.MinVertexDistance = 0.3f;
                trail.WidthCurve = new AnimationCurve(new CurveKey(0, 0.5f), new CurveKey(1, 0));
                trail.ColorGradient = new Gradient(
                    [new ColorKey(0, new Color(1, 1, 1)), new ColorKey(1, new Color(1, 0.95f, 0.6f))],
                    [new AlphaKey(0, 0.9f), new AlphaKey(1, 0)]);
                trail.CastShadows = false;
                p.trail = trail;
            }
            trail.SharedMaterial = trailMat;
            trail.Clear();
            trail.Emitting = true;
            trail.Enabled = true;
        }
        else if (p.trail.IsAlive()) p.trail.Enabled = false;
        if (!p.GameObject.ActiveSelf) p.GameObject.SetActive(true);
        return p;
    }

    // Spares of the food projectile are filed under the food's template apart from the food's other copies.
    private const int SpareKind = -1;
    private GameObject? template;
    private Transform? model;

    /// <summary>Takes the food out of the world once its throw is over, keeping it for the next throw of the same
    /// food.</summary>
    public static void Recycle(FoodProjectile? p)
    {
        if (!p.IsAlive()) return;
        p.flying = false;
        p.landed = null;
        p.Enabled = true; // a food held still (switched off) flies again when it is sent next
        if (p.template.IsAlive()) GameServices.I.Spares.Put(p.template, SpareKind, p.GameObject);
        else Destroy(p.GameObject);
    }

    /// <summary>The point of the arc at flight fraction <paramref name="u"/>: straight from start to landing, lifted
    /// by a parabola that peaks <see cref="apex"/> above the line at u = 0.5.</summary>
    public Vector3 Evaluate(float u) => from + u * (to - from) + new Vector3(0, 4 * apex * u * (1 - u), 0);

    protected override void Update()
    {
        if (!flying) return;
        float dt = Time.DeltaTime;
        t = MathF.Min(1, t + dt / duration);
        Transform.Position = Evaluate(t);
        Transform.Rotation = Mathx.AngleAxis(SpinDegreesPerSecond * dt, spinAxis) * Transform.Rotation;
        if (t < 1) return;

        flying = false;
        Transform.Position = to + Vector3.UnitY * RestHeight;
        Transform.Rotation = Mathx.Euler(0, Rng.Range(0f, 360f), 0);
        if (trail.IsAlive()) trail.Emitting = false;
        FxManager.Land(to);
        var callback = landed;
        landed = null;
        callback?.Invoke();
    }
}
