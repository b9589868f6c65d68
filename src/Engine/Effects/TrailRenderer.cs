using Engine.Rendering;

namespace Engine.Effects;

/// <summary>A ribbon left behind by a moving object. A new point is laid whenever the object has moved
/// <see cref="MinVertexDistance"/> from the last one; points fade out <see cref="Time"/> seconds (scaled) after they
/// were laid. Width and colour run along the ribbon from the object (0) to the oldest end (1).</summary>
public sealed class TrailRenderer : Renderer
{
    private struct Point
    {
        public Vector3 Position;
        public float Born;
    }

    [Serialized] private float time = 0.5f;
    [Serialized] private float minVertexDistance = 0.1f;
    [Serialized] private float widthMultiplier = 1f;
    [Serialized] private AnimationCurve widthCurve = AnimationCurve.Linear(0, 1, 1, 0);
    [Serialized] private Gradient colorGradient = Gradient.Between(Color.White, Color.White.WithAlpha(0));
    [Serialized] private bool emitting = true;
    private Point[] points = new Point[32];
    private int start, count;

    public TrailRenderer()
    {
        EffectsRegistry.Trails.Add(this);
        CastShadows = false;
    }

    /// <summary>Seconds a point lasts.</summary>
    public float Time { get => time; set => time = MathF.Max(0.001f, value); }

    public float MinVertexDistance { get => minVertexDistance; set => minVertexDistance = MathF.Max(0, value); }

    public float WidthMultiplier { get => widthMultiplier; set => widthMultiplier = MathF.Max(0, value); }

    public AnimationCurve WidthCurve { get => widthCurve; set => widthCurve = value ?? AnimationCurve.Constant(1); }

    public Gradient ColorGradient { get => colorGradient; set => colorGradient = value ?? Gradient.Between(Color.White, Color.White); }

    /// <summary>Lays new points while true; when false the ribbon already laid fades out by itself.</summary>
    public bool Emitting { get => emitting; set => emitting = value; }

    /// <summary>Points laid and not yet faded, oldest first.</summary>
    public int PositionCount => count;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[(start + index) % points.Length].Position;
    }

    /// <summary>How far along its life (0 new, 1 gone) the point at <paramref name="index"/> is.</summary>
    public float AgeFraction(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return Mathx.Clamp01((Engine.Time.ScaledTime - points[(start + index) % points.Length].Born) / time);
    }

    public float WidthAt(float along) => widthCurve.Evaluate(along) * widthMultiplier;

    public Color ColorAt(float along) => colorGradient.Evaluate(along) * EffectiveColor;

    public void Clear()
    {
        start = 0;
        count = 0;
    }

    /// <summary>Drops faded points and lays a new one if the object moved far enough (called once a frame).</summary>
    internal void Sample()
    {
        float now = Engine.Time.ScaledTime;
        while (count > 0 && now - points[start].Born >= time)
        {
            start = (start + 1) % points.Length;
            count--;
        }
        if (!emitting) return;
        var pos = Transform.Position;
        if (count > 0)
        {
            var last = points[(start + count - 1) % points.Length].Position;
            if (Vector3.DistanceSquared(last, pos) < minVertexDistance * minVertexDistance) return;
        }
        if (count == points.Length) Grow();
        points[(start + count) % points.Length] = new Point { Position = pos, Born = now };
        count++;
    }

    private void Grow()
    {
        var bigger = new Point[points.Length * 2];
        for (int i = 0; i < count; i++) bigger[i] = points[(start + i) % points.Length];
        points = bigger;
        start = 0;
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int i = 0; i < count; i++) b.Encapsulate(points[(start + i) % points.Length].Position);
            float w = widthMultiplier * 0.5f;
            b.Extents += new Vector3(w, w, w);
            return b;
        }
    }
}
