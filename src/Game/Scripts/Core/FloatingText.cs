using Engine.Rendering;

namespace ZOQ;

/// <summary>A short-lived note rising from a point in the world (income, XP, purchases), taken from the pool.
/// It pops in, drifts up, fades during its last 0.4 seconds and returns to the pool by deactivating.</summary>
public sealed class FloatingText : Component
{
    private const float PopSeconds = 0.15f;
    private const float FadeSeconds = 0.4f;
    private static readonly Vector3 StartVelocity = new(0, 1.8f, 0);
    private static readonly Vector3 DriftVelocity = new(0, 0.4f, 0);

    public WorldText? tmp;
    public float t;
    public float life = 1.3f;
    public Vector3 velocity;

    /// <summary>Shows <paramref name="text"/> near <paramref name="pos"/>; nothing happens without a pool.</summary>
    public static void Spawn(Vector3 pos, string text, Color color, float size = 4f)
    {
        var ft = FloatingTextPool.Next();
        if (ft == null) return;
        float dx = Rng.Range(-0.3f, 0.3f);
        float dz = Rng.Range(-0.3f, 0.3f);
        ft.Transform.Position = pos + new Vector3(dx, 0, dz);
        if (ft.tmp.IsAlive())
        {
            ft.tmp.Text = text;
            ft.tmp.FontSize = size;
            ft.tmp.Color = color;
        }
        ft.t = 0;
        ft.velocity = StartVelocity;
        ft.Transform.LocalScale = new Vector3(0.3f);
        ft.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        t += dt;
        Transform.Position += velocity * dt;
        velocity += (DriftVelocity - velocity) * Mathx.Clamp01(2f * dt);

        float s = t < PopSeconds ? Util.EaseOutBack(t / PopSeconds) : 1f;
        Transform.LocalScale = new Vector3(MathF.Max(0.05f, s));

        var cam = Camera.Main;
        if (cam != null)
        {
            var dir = Transform.Position - cam.Transform.Position;
            if (dir.LengthSquared() > 1e-8f) Transform.Rotation = Mathx.LookRotation(dir, Vector3.UnitY);
        }

        if (tmp.IsAlive())
        {
            var c = tmp.Color;
            tmp.Color = c with { A = Mathx.Clamp01((life - t) / FadeSeconds) };
        }

        if (t >= life) GameObject.SetActive(false);
    }
}
