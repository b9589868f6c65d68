/*
 * Builds a small static scene in code, with a windmill whose rotor is the one thing that keeps
 * moving. Build runs straight through once: render settings, camera and light, then the ground,
 * boxes, windmill, trees and texts. The model helpers return merged meshes whose colours are in
 * the vertices, so they are drawn with white materials. After Build returns, motion comes from the
 * Spinner component on the rotor, whose routine advances one step a frame.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace App;

/// <summary>Until the game's scenes exist: a lit ground, a few coloured boxes, a spinning windmill driven by a
/// routine, and a sign in the game's TTF font.</summary>
public sealed class PlaceholderScene : IDemoScene
{
    public string Name => "placeholder";
    public string Description => "engine check: ground, boxes, a spinning object and a text";

    public void Build()
    {
        RenderSettings.SkyColor = new Color(0.55f, 0.8f, 0.98f);
        RenderSettings.AmbientLight = new Color(0.46f, 0.48f, 0.56f);
        RenderSettings.Fog = true;
        // Matching the fog to the sky makes distant ground fade into the background. It is fully
        // fogged at 110 units, well before the 400-unit plane ends.
        RenderSettings.FogColor = RenderSettings.SkyColor;
        RenderSettings.FogStartDistance = 35f;
        RenderSettings.FogEndDistance = 110f;

        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraGo.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cameraGo.Transform.Position = new Vector3(0, 7.5f, -15f);
        // Position is set first because the look direction is worked out from where the camera
        // stands.
        cameraGo.Transform.LookAt(new Vector3(0, 1.2f, 2f));

        var sunGo = new GameObject("Sun");
        var sun = sunGo.AddComponent<Light>();
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 0.72f;
        sunGo.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);

        var ground = new MeshBuilder().Plane(400, 400, Color.White, Matrix4x4.Identity, 20).ToMesh("Ground");
        MeshRenderer.Create("Ground", ground, new Material(new Color(0.47f, 0.78f, 0.36f), "Grass"));

        var box = Primitives.Box();
        (Vector3 pos, Vector3 size, Color color)[] boxes =
        [
            (new Vector3(-5f, 0.75f, 2f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.95f, 0.36f, 0.3f)),
            (new Vector3(-3.2f, 0.5f, -1.5f), new Vector3(1f, 1f, 1f), new Color(1f, 0.8f, 0.25f)),
            (new Vector3(4.5f, 1f, 1f), new Vector3(2f, 2f, 2f), new Color(0.3f, 0.6f, 0.95f)),
            (new Vector3(3f, 0.4f, -2.5f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.75f, 0.45f, 0.9f)),
            (new Vector3(6.5f, 0.6f, 5f), new Vector3(1.2f, 1.2f, 1.2f), new Color(1f, 0.55f, 0.2f)),
        ];
        // The boxes share one mesh and one material. Each colour goes through a property block,
        // since setting it on the material would recolour them all.
        var shared = new Material(Color.White, "Box");
        var tint = new MaterialPropertyBlock();
        for (int i = 0; i < boxes.Length; i++)
        {
            var r = MeshRenderer.Create("Box " + i, box, shared);
            // Each y is half the box's height, so it rests on the ground: size 1.5 sits at 0.75.
            r.Transform.Position = boxes[i].pos;
            r.Transform.LocalScale = boxes[i].size;
            r.Transform.Rotation = Mathx.Euler(0, i * 23f, 0);
            tint.SetColor("_BaseColor", boxes[i].color);
            r.SetPropertyBlock(tint);
        }

        var windmill = new GameObject("Windmill");
        windmill.Transform.Position = new Vector3(0, 0, 3f);
        MeshRenderer.AddTo(windmill, PlaceholderModels.Tower(), new Material(Color.White, "Tower"));
        var rotor = MeshRenderer.Create("Rotor", PlaceholderModels.Rotor(), new Material(Color.White, "Rotor"), windmill.Transform);
        // Relative to the windmill: the hub sits at the top of the 4.2-high tower wall, pushed
        // towards the camera so the blades clear it.
        rotor.Transform.LocalPosition = new Vector3(0, 4.2f, -0.75f);
        var spinner = rotor.GameObject.AddComponent<Spinner>();
        spinner.axis = Vector3.UnitZ;
        spinner.degreesPerSecond = 70f;

        for (int i = 0; i < 6; i++)
        {
            var tree = MeshRenderer.Create("Tree " + i, PlaceholderModels.Tree(), new Material(Color.White, "Tree"));
            // Six trees stand 60 degrees apart on an ellipse centred on z = 8. Tree 0 is at (13,
            // 0, 8); the float divisor avoids integer division, which would give 0 for them all.
            float a = i / 6f * MathF.Tau;
            tree.Transform.Position = new Vector3(MathF.Cos(a) * 13f, 0, 8f + MathF.Sin(a) * 6f);
            // Scales cycle through 0.9, 1.05 and 1.2.
            tree.Transform.LocalScale = Vector3.One * (0.9f + 0.15f * (i % 3));
        }

        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(0, 7.6f, 6f);
        var text = sign.AddComponent<WorldText>();
        text.Text = "Ranch Throw";
        text.FontSize = 14f;
        text.Color = new Color(1f, 0.86f, 0.3f);
        text.FaceCamera = true;

        DebugText.Set(0, "Ranch Throw — engine placeholder");
    }
}

/// <summary>Turns its object about a local axis with a routine, one step a frame.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 90f;
    public Vector3 axis = Vector3.UnitY;

    protected override void Start() => StartRoutine(Spin());

    /// <summary>
    /// Speed and axis are read afresh at each step, so values set after AddComponent, or changed
    /// later, still apply. The yield hands control back every frame; without it the loop would
    /// never return.
    /// </summary>
    private IEnumerator<Wait> Spin()
    {
        while (true)
        {
            // Scaling by the frame time keeps the speed independent of frame rate: 70 degrees a
            // second at 60 fps is about 1.17 degrees a step.
            Transform.LocalRotation *= Mathx.AngleAxis(degreesPerSecond * Time.DeltaTime, axis);
            yield return Wait.NextFrame;
        }
    }
}

/// <summary>Small models for the placeholder, merged from primitives with vertex colours.</summary>
internal static class PlaceholderModels
{
    public static Mesh Tower()
    {
        var b = new MeshBuilder();
        // Shapes are placed by their centres: the wall spans 0 to 4.2, and the roof, 1.4 high at
        // 4.9, starts exactly there.
        b.Frustum(1.3f, 0.8f, 4.2f, new Color(0.96f, 0.93f, 0.85f), MeshBuilder.At(new Vector3(0, 2.1f, 0)), 8);
        b.Cone(1.1f, 1.4f, new Color(0.85f, 0.3f, 0.25f), MeshBuilder.At(new Vector3(0, 4.9f, 0)), 8);
        // The door leans back 7 degrees to follow the wall, which narrows by 0.5 over 4.2.
        b.Box(new Vector3(0.6f, 1f, 0.1f), new Color(0.45f, 0.3f, 0.2f), MeshBuilder.At(new Vector3(0, 0.5f, -1.18f), new Vector3(-7, 0, 0)));
        return b.ToMesh("Tower");
    }

    public static Mesh Rotor()
    {
        var b = new MeshBuilder();
        var blade = new Color(1f, 0.97f, 0.9f);
        for (int i = 0; i < 4; i++)
        {
            var rot = Mathx.Euler(0, 0, i * 90f);
            // The offset is turned by the same rotation as the blade, so each points outwards from
            // the hub, spanning 0.05 to 2.65. Longer blades need checking against the ground, 4.2
            // below the hub.
            b.Box(new Vector3(0.45f, 2.6f, 0.08f), blade, MeshBuilder.TRS(Vector3.Transform(new Vector3(0, 1.35f, 0), rot), rot, Vector3.One));
        }
        // Tipped 90 degrees so the hub's length lies along z, the axis the scene spins it about.
        b.Cylinder(0.25f, 0.4f, new Color(0.5f, 0.35f, 0.25f), MeshBuilder.At(Vector3.Zero, new Vector3(90, 0, 0)), 8);
        return b.ToMesh("Rotor");
    }

    /// <summary>
    /// The origin is at the trunk's foot, so scaling a tree keeps it on the ground. The crowns
    /// overlap the parts below: the lower starts at 1.1, under the trunk's top at 1.4.
    /// </summary>
    public static Mesh Tree()
    {
        var b = new MeshBuilder();
        b.Cylinder(0.22f, 1.4f, new Color(0.55f, 0.36f, 0.22f), MeshBuilder.At(new Vector3(0, 0.7f, 0)), 6);
        b.Cone(1.2f, 1.8f, new Color(0.25f, 0.62f, 0.3f), MeshBuilder.At(new Vector3(0, 2.0f, 0)), 7);
        b.Cone(0.9f, 1.5f, new Color(0.3f, 0.7f, 0.34f), MeshBuilder.At(new Vector3(0, 2.9f, 0)), 7);
        return b.ToMesh("Tree");
    }
}
