/*
 * Fills a scene once with a fixed, repeatable set of objects and shows their number on screen; it
 * has no per-frame code of its own. Each kind of object shares its meshes and material, and crates
 * and some animals differ only by property block. The twenty animals from RenderDemoKit, each with
 * a CircleWalker, are the moving part of the load. The count comes to 300 crates, 40 trees, 20
 * posts and 20 animals of seven renderers each, 500 in all, without the ground.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using ZOQ;

namespace App.Demos;

/// <summary>About 500 drawn objects (crates of eight colours, trees, fence posts and twenty walking animals) for
/// measuring the frame rate, uncapped. "--quality 0|1|2" picks the graphics quality (2 by default).</summary>
public sealed class RenderStress : IDemoScene
{
    public string Name => "render-stress";
    public string Description => "about 500 objects for frame-rate measurements (--quality 0|1|2)";

    public void Build()
    {
        SceneLook.MainCamera(new Vector3(0, 22f, -38f), new Vector3(0, 0, 8f), 60f);
        SceneLook.Apply();
        RenderDemoKit.AddGround(400, new Color(0.5f, 0.77f, 0.38f));
        GameManager.ApplyQuality(RenderDemoKit.QualityFromArgs());
        // This has to follow ApplyQuality, or the cap belonging to the chosen quality would win.
        QualitySettings.TargetFrameRate = 0; // measure the frame rate the machine reaches, not the quality's cap

        var crate = Primitives.Box();
        var material = new Material(Color.White, "Crate");
        Color[] colors =
        [
            new(0.95f, 0.4f, 0.35f), new(1f, 0.78f, 0.25f), new(0.4f, 0.8f, 0.45f), new(0.35f, 0.6f, 0.95f),
            new(0.75f, 0.45f, 0.9f), new(1f, 0.55f, 0.2f), new(0.9f, 0.9f, 0.85f), new(0.55f, 0.4f, 0.3f),
        ];
        var block = new MaterialPropertyBlock();
        // The fixed seed gives the same layout on each run, which keeps measurements comparable.
        // Crates and trees draw from the one sequence, so an extra call in the crate loop would
        // also move the trees.
        var rng = new Random(5);
        int objects = 0;
        for (int i = 0; i < 300; i++)
        {
            var r = MeshRenderer.Create("Crate", crate, material);
            // Next excludes its upper bound: x runs from -30 to 30 and z from -10 to 44. The
            // height of 0.5 is half a crate, and crates may overlap.
            r.Transform.Position = new Vector3(rng.Next(-30, 31), 0.5f, rng.Next(-10, 45));
            r.Transform.Rotation = Mathx.Euler(0, rng.Next(0, 90), 0);
            block.SetColor("_BaseColor", colors[i % colors.Length]);
            r.SetPropertyBlock(block);
            objects++;
        }
        // Trunk and both cones go into one mesh, so a tree costs one renderer. The colours are in
        // the vertices, hence the white material, and the trunk starts at y = 0, so trees need no
        // lift.
        var tree = new MeshBuilder()
            .Cylinder(0.22f, 1.4f, new Color(0.55f, 0.36f, 0.22f), MeshBuilder.At(new Vector3(0, 0.7f, 0)), 6)
            .Cone(1.2f, 1.8f, new Color(0.25f, 0.62f, 0.3f), MeshBuilder.At(new Vector3(0, 2.0f, 0)), 7)
            .Cone(0.9f, 1.5f, new Color(0.3f, 0.7f, 0.34f), MeshBuilder.At(new Vector3(0, 2.9f, 0)), 7)
            .ToMesh("Tree");
        var treeMaterial = new Material(Color.White, "Tree");
        for (int i = 0; i < 40; i++)
        {
            var r = MeshRenderer.Create("Tree", tree, treeMaterial);
            r.Transform.Position = new Vector3(rng.Next(-40, 41), 0, rng.Next(20, 70));
            objects++;
        }
        var post = Primitives.Box(0.2f, 1.2f, 0.2f);
        var wood = new Material(new Color(0.72f, 0.52f, 0.34f), "Wood");
        for (int i = 0; i < 20; i++)
        {
            var r = MeshRenderer.Create("Post", post, wood);
            r.Transform.Position = new Vector3(-20 + i * 2f, 0.6f, -12f);
            objects++;
        }
        for (int i = 0; i < 20; i++)
        {
            var anim = RenderDemoKit.AddAnimal("Animal " + i, Vector3.Zero, 0);
            var walker = anim.GameObject.AddComponent<CircleWalker>();
            // Five columns and four rows, using integer division for the row: animal 7 is in
            // column 2, row 1, which gives x = 0 and z = 3.
            walker.center = new Vector3(-15 + (i % 5) * 7.5f, 0, -4 + (i / 5) * 7f);
            walker.radius = 1.5f;
            walker.angle = i * 37f;
            walker.degreesPerSecond = 50f;
            if (i % 3 == 1) RenderDemoKit.Tint(anim.GameObject, new Color(1f, 0.85f, 0.3f));
            // One renderer each for body, head and tail, plus four legs; keep this in step with
            // AddAnimal.
            objects += 7;
        }
        DebugText.Set(0, $"{objects} objects");
    }
}
