/*
 * Supplies the static helpers that rendering scenes call while they build, plus two components
 * that move objects once the scene runs. AddAnimal assembles each animal from four meshes and one
 * white material held in static fields, so geometry is built for the first animal and shared
 * afterwards. Tint gives one animal its own colour through property blocks and leaves that shared
 * material alone. CircleWalker and Orbiter work out a position from an accumulated angle in every
 * Update, around a centre the caller sets after adding them; CircleWalker also turns its object
 * and switches on the walk cycle that AddAnimal attached.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace App.Demos;

/// <summary>What the rendering demos share beside the game's own look (<see cref="ZOQ.SceneLook"/>) and quality
/// (<see cref="ZOQ.GameManager.ApplyQuality"/>): a ground, the quality asked for and a little four-legged animal
/// with a walk cycle.</summary>
internal static class RenderDemoKit
{
    public static MeshRenderer AddGround(float size, Color color)
    {
        // The mesh keeps white vertices, so the ground's colour comes from the material alone.
        var mesh = new MeshBuilder().Plane(size, size, Color.White, Matrix4x4.Identity, 16).ToMesh("Ground");
        var r = MeshRenderer.Create("Ground", mesh, new Material(color, "Ground"));
        r.CastShadows = false;
        return r;
    }

    /// <summary>The quality given as "--quality N" on the command line, else high.</summary>
    public static int QualityFromArgs()
    {
        var args = Application.CommandLineArgs;
        // Stopping one short of the end keeps args[i + 1] in range, so a trailing "--quality" is
        // ignored. A value that is not a whole number is passed over and the search goes on; 7 is
        // clamped to 2 and -1 to 0.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--quality" && int.TryParse(args[i + 1], out int q)) return Math.Clamp(q, 0, 2);
        return 2;
    }

    // ---- an animal ------------------------------------------------------------------------------

    private static Mesh? body, head, leg, tail;
    private static readonly Material animalMaterial = new(Color.White, "Animal");

    /// <summary>A woolly four-legged animal: a body, a head, four legs that swing from the hip and a tail.</summary>
    public static WalkCycleAnimator AddAnimal(string name, Vector3 position, float yaw, Transform? parent = null)
    {
        body ??= new MeshBuilder()
            .Box(new Vector3(0.9f, 0.7f, 1.3f), new Color(0.97f, 0.96f, 0.92f))
            .Box(new Vector3(0.95f, 0.25f, 1.1f), new Color(1f, 1f, 0.97f), MeshBuilder.At(new Vector3(0, 0.4f, 0)))
            .ToMesh("AnimalBody");
        head ??= new MeshBuilder()
            .Box(new Vector3(0.45f, 0.45f, 0.5f), new Color(0.35f, 0.3f, 0.3f), MeshBuilder.At(new Vector3(0, 0, 0.2f)))
            .Box(new Vector3(0.5f, 0.18f, 0.3f), new Color(1f, 1f, 0.97f), MeshBuilder.At(new Vector3(0, 0.25f, 0.1f)))
            .Box(new Vector3(0.08f, 0.08f, 0.02f), new Color(0.05f, 0.05f, 0.05f), MeshBuilder.At(new Vector3(-0.12f, 0.06f, 0.46f)))
            .Box(new Vector3(0.08f, 0.08f, 0.02f), new Color(0.05f, 0.05f, 0.05f), MeshBuilder.At(new Vector3(0.12f, 0.06f, 0.46f)))
            .Box(new Vector3(0.25f, 0.1f, 0.12f), new Color(0.3f, 0.25f, 0.25f), MeshBuilder.At(new Vector3(-0.3f, 0.12f, 0.05f), new Vector3(0, 0, 25)))
            .Box(new Vector3(0.25f, 0.1f, 0.12f), new Color(0.3f, 0.25f, 0.25f), MeshBuilder.At(new Vector3(0.3f, 0.12f, 0.05f), new Vector3(0, 0, -25)))
            .ToMesh("AnimalHead");
        // The box is 0.5 high and centred 0.25 below the origin, which puts its top at the pivot.
        // Rotating the leg's transform therefore swings it from the hip and not about its middle.
        leg ??= new MeshBuilder()
            .Box(new Vector3(0.16f, 0.5f, 0.16f), new Color(0.35f, 0.3f, 0.3f), MeshBuilder.At(new Vector3(0, -0.25f, 0)))
            .ToMesh("AnimalLeg");
        tail ??= new MeshBuilder()
            .Box(new Vector3(0.16f, 0.16f, 0.25f), new Color(1f, 1f, 0.97f), MeshBuilder.At(new Vector3(0, 0, -0.1f)))
            .ToMesh("AnimalTail");

        var root = new GameObject(name);
        // Parenting comes before the position and rotation, which are set in world space;
        // attaching afterwards without keeping the world pose would shift the animal by its
        // parent's transform.
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = position;
        root.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var bodyR = MeshRenderer.Create("Body", body, animalMaterial, model.Transform);
        bodyR.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        // The animator sits on the root but drives transforms further down. Head, tail and legs
        // are children of the body, so they follow whatever motion it gets.
        var anim = root.AddComponent<WalkCycleAnimator>();
        anim.body = bodyR.Transform;
        var headR = MeshRenderer.Create("Head", head, animalMaterial, bodyR.Transform);
        headR.Transform.LocalPosition = new Vector3(0, 0.25f, 0.7f);
        anim.head = headR.Transform;
        var tailR = MeshRenderer.Create("Tail", tail, animalMaterial, bodyR.Transform);
        tailR.Transform.LocalPosition = new Vector3(0, 0.15f, -0.65f);
        anim.tail = tailR.Transform;
        (float x, float z)[] hips = [(-0.28f, 0.45f), (0.28f, 0.45f), (-0.28f, -0.45f), (0.28f, -0.45f)];
        // Legs 0 and 1 are the front pair, on the head's +z side, and 2 and 3 the rear pair; the
        // order in hips decides which leg lands in which slot of anim.legs.
        for (int i = 0; i < 4; i++)
        {
            var legR = MeshRenderer.Create("Leg" + i, leg, animalMaterial, bodyR.Transform);
            legR.Transform.LocalPosition = new Vector3(hips[i].x, -0.3f, hips[i].z);
            anim.legs[i] = legR.Transform;
        }
        return anim;
    }

    /// <summary>Tints every mesh renderer under <paramref name="root"/> through one reused block.</summary>
    public static void Tint(GameObject root, Color color)
    {
        var block = new MaterialPropertyBlock();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // The renderer's current block is read first, so that other properties set on it
            // earlier survive the write back.
            r.GetPropertyBlock(block);
            block.SetColor("_BaseColor", color);
            block.SetColor("_Color", color);
            r.SetPropertyBlock(block);
        }
    }
}

/// <summary>Walks its object round a circle, with its walk cycle on.</summary>
public sealed class CircleWalker : Component
{
    public Vector3 center;
    public float radius = 3f;
    public float degreesPerSecond = 40f;
    /// <summary>
    /// In degrees. The value set by the caller is the starting place on the circle, which lets
    /// several walkers share a centre without bunching up.
    /// </summary>
    public float angle;

    protected override void Update()
    {
        angle += degreesPerSecond * Time.DeltaTime;
        float a = angle * Mathx.Deg2Rad;
        var pos = center + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
        // The step from the old place to the new one gives the heading, so it has to be taken
        // before Position is overwritten.
        var dir = pos - Transform.Position;
        Transform.Position = pos;
        // With no time passing the step is zero and has no direction; the object then keeps its
        // last rotation.
        if (dir.LengthSquared() > 1e-8f) Transform.Rotation = Mathx.LookRotation(dir);
        GetComponent<WalkCycleAnimator>()?.SetBool("IsMoving", true);
    }
}

/// <summary>Flies its object in a loop so its trail shows.</summary>
public sealed class Orbiter : Component
{
    public Vector3 center;
    public float radius = 2f;
    public float speed = 2f;
    private float t;

    protected override void Update()
    {
        t += Time.DeltaTime * speed;
        // t is in radians, so at speed 2 a lap takes about 3.1 seconds. The doubled angle gives
        // two rises and dips per lap, between 0.6 and 1.8 above the centre.
        Transform.Position = center + new Vector3(MathF.Cos(t) * radius, 1.2f + MathF.Sin(t * 2f) * 0.6f, MathF.Sin(t) * radius);
    }
}
