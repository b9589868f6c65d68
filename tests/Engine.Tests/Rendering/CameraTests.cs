/*
 * Tests the mapping between world points and screen pixels, the choice of main camera and the view
 * volume. The expected pixels rest on the 1280 × 720 screen set in the constructor, whose middle
 * is (640, 360). Screen Y grows upward, and the Z of a screen point is its depth in front of the
 * camera in world units.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts from a reset engine and this
    /// screen size.
    /// </summary>
    public CameraTests()
    {
        Runtime.Reset();
        Screen.SetSize(1280, 720);
    }

    /// <summary>
    /// The position is set before LookAt because the rotation depends on where the camera stands.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void A_point_straight_ahead_lands_in_the_middle_of_the_screen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, p.X, 3);
        Assert.Equal(360f, p.Y, 3);
        Assert.Equal(10f, p.Z, 4);
    }

    [Fact]
    public void Right_and_up_in_the_world_are_right_and_up_on_screen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var p = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(p.X > 640 && p.Y > 360);
        // The top edge of a 60° view at distance d is d · tan 30°.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(30 * Mathx.Deg2Rad), 10));
        // The point is 10 · tan 30° ≈ 5.77 up at depth 10, exactly on the top edge, so Y is the
        // full height of 720.
        Assert.Equal(720f, top.Y, 2);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var cam = MakeCamera(new Vector3(0, 5, 0), new Vector3(0, 5, 10));
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 5, -3)).Z < 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 5, 3)).Z > 0);
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(0, 0)]
    [InlineData(1280, 720)]
    [InlineData(100, 650)]
    public void A_ray_through_a_screen_point_projects_back_onto_it(float x, float y)
    {
        var cam = MakeCamera(new Vector3(3, 8, -12), new Vector3(0, 0, 5));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray starts on the near plane rather than at the camera's position, so its origin has
        // the near distance as its depth.
        Assert.Equal(cam.NearClipPlane, cam.WorldToScreenPoint(ray.Origin).Z, 3);
        var p = cam.WorldToScreenPoint(ray.GetPoint(25f));
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
        // The Z of p carries the depth, which picks the one point along the ray that the pixel
        // alone leaves open.
        var back = cam.ScreenToWorldPoint(p);
        Assert.Equal(ray.GetPoint(25f), back, new Vec3Comparer(1e-2f));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_goes_when_destroyed()
    {
        var other = MakeCamera(Vector3.Zero, Vector3.UnitZ, tag: "");
        var main = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Same(main, Camera.Main);
        EngineObject.Destroy(main.GameObject);
        // Destroy counts at once, with no engine step between, and an enabled camera without the
        // tag then serves as the fallback.
        Assert.Same(other, Camera.Main);
        other.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_view_volume_keeps_what_is_in_front_and_drops_the_rest()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var f = cam.Frustum;
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 20), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -20), Vector3.One)));
        // At depth 20 the view reaches 20 · tan 30° ≈ 11.5 up and, at 16:9, about 20.5 sideways,
        // so x = 200 is far outside. The wide box below spans x from 15 to 45 and so crosses that
        // edge.
        Assert.False(f.Intersects(new Bounds(new Vector3(200, 0, 20), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 5000), Vector3.One)));
        // A big box straddling the edge still counts.
        Assert.True(f.Intersects(new Bounds(new Vector3(30, 0, 20), new Vector3(30, 1, 1))));
    }
}
