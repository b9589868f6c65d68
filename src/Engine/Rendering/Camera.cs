namespace Engine.Rendering;

/// <summary>A perspective view of the world from its object's transform (looking along +Z, +Y up).
/// Screen points are in pixels with the origin at the bottom left of the window; their z is the distance in
/// front of the camera (negative for points behind it).</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [Serialized] private float fieldOfView = 60f;
    [Serialized] private float nearClipPlane = 0.3f;
    [Serialized] private float farClipPlane = 1000f;

    public Camera() => RenderRegistry.Cameras.Add(this);

    /// <summary>The camera tagged "MainCamera" (the first live one), else the first live camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            var list = RenderRegistry.Cameras.Items;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!LiveList<Camera>.IsLive(c)) continue;
                if (c.GameObject.Tag == MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Mathx.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = MathF.Max(0.001f, value);
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = MathF.Max(nearClipPlane + 0.01f, value);
    }

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    private float YScale => 1f / MathF.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);

    /// <summary>World to camera space (left-handed, the camera looking along +Z).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>Camera space to clip space (row vectors; depth 0 at the near plane, w at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float y = YScale, x = y / Aspect, n = nearClipPlane, f = farClipPlane;
            return new Matrix4x4(
                x, 0, 0, 0,
                0, y, 0, 0,
                0, 0, f / (f - n), 1,
                0, 0, -n * f / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Frustum Frustum => new(ViewProjectionMatrix);

    /// <summary>Where a world point shows on screen, in pixels from the bottom left; z is its depth in front of the
    /// camera (negative behind it, where x and y mean nothing).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/> with x and y from 0 to 1 across the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        float depth = c.Z;
        float z = MathF.Abs(depth) < 1e-6f ? (depth < 0 ? -1e-6f : 1e-6f) : depth;
        float y = YScale, x = y / Aspect;
        return new Vector3(c.X * x / z * 0.5f + 0.5f, c.Y * y / z * 0.5f + 0.5f, depth);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight)));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float y = YScale, x = y / Aspect;
        var local = new Vector3((viewport.X * 2f - 1f) / x, (viewport.Y * 2f - 1f) / y, 1f);
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * nearClipPlane, rot);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(local, rot)));
    }

    /// <summary>The world point at a screen point and a depth (z) in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float y = YScale, x = y / Aspect;
        float vx = screen.X / Math.Max(1, PixelWidth), vy = screen.Y / Math.Max(1, PixelHeight);
        var local = new Vector3((vx * 2f - 1f) / x * screen.Z, (vy * 2f - 1f) / y * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }
}
