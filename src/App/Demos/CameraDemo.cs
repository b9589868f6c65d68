using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using ZOQ;
using static ZOQ.UIKit;

namespace App.Demos;

/// <summary>The gameplay camera and touch controls on their own: a character on a yard with walls and crates to
/// pull the camera in, the look area over the screen (drag to turn, wheel or pinch to zoom) and the floating stick
/// in the lower left that walks the character. A tap drops a marker where it hits the world.</summary>
public sealed class CameraDemo : IDemoScene
{
    public string Name => "camera";
    public string Description => "third-person camera, look area, floating stick, world taps";

    private static readonly Color Stone = new(0.72f, 0.68f, 0.6f), Wood = new(0.66f, 0.46f, 0.28f), Red = new(0.86f, 0.3f, 0.26f);

    public void Build()
    {
        SceneLook.Apply();
        var camera = SceneLook.MainCamera(new Vector3(0, 4, -8), new Vector3(0, 1.5f, 0), 55f);

        RenderDemoKit.AddGround(120, new Color(0.47f, 0.78f, 0.36f));
        Solid("GroundBody", new Vector3(0, -0.5f, 0), new Vector3(120, 1, 120), null);
        Solid("WallBack", new Vector3(0, 2.25f, -7), new Vector3(14, 4.5f, 0.6f), Stone);
        Solid("WallLeft", new Vector3(-9, 1.5f, 2), new Vector3(0.6f, 3, 12), Stone);
        Solid("Pillar", new Vector3(5, 2.5f, 4), new Vector3(1.2f, 5, 1.2f), Stone);
        Solid("Crate", new Vector3(3, 0.6f, -3), new Vector3(1.2f, 1.2f, 1.2f), Wood);
        Solid("Crate", new Vector3(-4, 0.6f, 6), new Vector3(1.2f, 1.2f, 1.2f), Wood);
        Solid("Crate", new Vector3(-3.6f, 1.8f, 6.2f), new Vector3(1.2f, 1.2f, 1.2f), Wood);

        // The character starts near the back wall, so the camera begins pulled in against it.
        var hero = new GameObject("Player");
        hero.Transform.Position = new Vector3(0, 0, -1.5f);
        var rig = hero.AddComponent<HumanoidRig>();
        HumanoidBody.Dress(rig, HumanoidLook.Default);
        var animator = hero.AddComponent<Animator>();
        animator.controller = new HumanoidController();

        var marker = MeshRenderer.Create("TapMarker", Primitives.Sphere(0.25f), new Material(Red, "Marker"));
        marker.GameObject.SetActive(false);

        var canvas = Canvas.Create("Canvas");
        var root = canvas.RectTransform;
        var look = BuildLookArea(root);
        var stick = BuildStick(root);
        TextAt(root, "Hint", "Drag to look  ·  wheel or pinch to zoom  ·  stick to walk  ·  tap to mark", 30,
            Color.White, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1400, 50));

        var cam = camera.GameObject.AddComponent<ThirdPersonCamera>();
        cam.lookArea = look;
        cam.SetTarget(hero.Transform);
        cam.Snap();

        var walker = hero.AddComponent<DemoWalker>();
        walker.stick = stick;
        walker.view = camera.Transform;
        walker.animator = animator;

        var taps = marker.GameObject.AddComponent<DemoTapMarker>();
        taps.camera = camera;
        TouchTaps.Handler = taps.Mark;
    }

    private static void Solid(string name, Vector3 centre, Vector3 size, Color? color)
    {
        var go = color is { } c
            ? MeshRenderer.Create(name, Primitives.Box(size), new Material(c, name)).GameObject
            : new GameObject(name);
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private static TouchLookArea BuildLookArea(RectTransform root)
    {
        var area = Stretch(root, "LookArea");
        Img(area, Color.White with { A = 0 });
        return area.GameObject.AddComponent<TouchLookArea>();
    }

    private static VirtualJoystick BuildStick(RectTransform root)
    {
        var zone = Rect(root, "JoystickZone", Vector2.Zero, new Vector2(0.38f, 0.6f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Img(zone, Color.White with { A = 0 });
        var bg = Anchored(zone, "Background", Vector2.Zero, new Vector2(220, 220), new Vector2(240, 240));
        bg.Pivot = new Vector2(0.5f);
        Img(bg, Color.White with { A = 0.55f }, UiSprites.JoystickBase, raycast: false);
        var knob = Anchored(bg, "Knob", new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110));
        Img(knob, Color.White with { A = 0.9f }, UiSprites.JoystickKnob, raycast: false);
        // The stick wakes with its links set, as the interface builder leaves it.
        zone.GameObject.SetActive(false);
        var stick = zone.GameObject.AddComponent<VirtualJoystick>();
        stick.background = bg;
        stick.knob = knob;
        zone.GameObject.SetActive(true);
        return stick;
    }
}

/// <summary>Walks the demo's character with the stick, relative to the camera's view (a stand-in for the player
/// controller, which also reads the keyboard and runs on a character controller).</summary>
public sealed class DemoWalker : Component
{
    public VirtualJoystick? stick;
    public Transform? view;
    public Animator? animator;
    public float speed = 6f;

    protected override void Update()
    {
        var input = stick.IsAlive() ? stick.Value : Vector2.Zero;
        var forward = view.IsAlive() ? Mathx.NormalizedOrZero(view.Forward with { Y = 0 }) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        var direction = forward * input.Y + right * input.X;
        float dt = Time.DeltaTime;
        Transform.Position += direction * speed * dt;
        if (direction.LengthSquared() > 0.001f)
            Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(direction), 14f * dt);
        animator?.SetFloat(HumanoidController.SpeedId, direction.Length());
    }
}

/// <summary>Shows where a world tap lands: a ray from the camera through the tap, the marker at the first hit.</summary>
public sealed class DemoTapMarker : Component
{
    public Camera? camera;

    public void Mark(Vector2 screenPoint)
    {
        if (!camera.IsAlive() || !Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, 80f)) return;
        GameObject.SetActive(true);
        Transform.Position = hit.Point;
    }
}
