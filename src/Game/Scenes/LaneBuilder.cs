using Engine.Physics;
using Engine.Rendering;

namespace ZOQ;

/// <summary>The throw lane and the land around it: one ground mesh following the configured lane heights, in each
/// biome's colour (blended across the borders, a little lighter on the lane itself), rising into hills away from
/// the lane; the flat ranch ground behind the throw line; lane edges, distance posts, biome gates and scenery.</summary>
public static class LaneBuilder
{
    private const float LaneEdge = 11f;
    private const float BlendMeters = 5f;

    public static void Build(GameConfig config, Transform parent)
    {
        var root = new GameObject("Lane", null, parent).Transform;
        var groundMaterial = new Material(Color.White, "Ground");
        var laneMesh = GroundMesh(config);
        var ground = MeshRenderer.Create("LaneGround", laneMesh, groundMaterial, root);
        ground.CastShadows = false;
        ground.GameObject.AddComponent<MeshCollider>().Mesh = laneMesh;

        var ranch = RanchGround();
        var ranchRenderer = MeshRenderer.Create("RanchGround", ranch, groundMaterial, root);
        ranchRenderer.CastShadows = false;
        var floor = ranchRenderer.GameObject.AddComponent<BoxCollider>();
        floor.Size = new Vector3(WorldLayout.WorldHalfWidth * 2, 1f, WorldLayout.ThrowLineZ - WorldLayout.RanchGroundBackZ + 2f);
        floor.Center = new Vector3(0, -0.5f, (WorldLayout.ThrowLineZ + WorldLayout.RanchGroundBackZ) / 2f);

        Edges(config, root);
        DistancePosts(config, root);
        BiomeGates(config, root);
        Scenery(config, root);
    }

    /// <summary>Height of the world's ground: the lane's own profile, rising into soft hills away from it.</summary>
    public static float HeightAt(GameConfig config, float x, float z)
    {
        float lane = config.LaneGroundAt(z);
        float away = MathF.Max(0, MathF.Abs(x) - LaneEdge - 6f);
        float hills = Mathx.SmoothStep(0, 1, away / 60f) * (5f + 3f * MathF.Sin(z * 0.031f + x * 0.05f));
        return lane + hills;
    }

    private static Mesh GroundMesh(GameConfig config)
    {
        var xs = new List<float>();
        for (float x = -WorldLayout.WorldHalfWidth; x <= WorldLayout.WorldHalfWidth + 0.01f; x += x is >= -16 and < 16 ? 4f : 16f)
            xs.Add(x);
        var zs = new List<float>();
        for (float z = WorldLayout.ThrowLineZ - 2f; z <= config.maxLaneZ + 60f; z += 2.5f) zs.Add(z);

        var vertices = new Vector3[xs.Count * zs.Count];
        var colors = new Color[vertices.Length];
        for (int r = 0; r < zs.Count; r++)
        for (int c = 0; c < xs.Count; c++)
        {
            float x = xs[c], z = zs[r];
            int i = r * xs.Count + c;
            vertices[i] = new Vector3(x, HeightAt(config, x, z), z);
            var biome = BiomeColorAt(config, z);
            bool onLane = MathF.Abs(x) <= LaneEdge;
            // Mown stripes across the lane help the eye judge distance; the land outside is a touch darker.
            float stripe = onLane ? ((int)MathF.Floor(z / 10f) % 2 == 0 ? 1.1f : 0.9f) : 0.86f - 0.04f * (c % 2);
            colors[i] = new Color(Mathx.Clamp01(biome.R * stripe), Mathx.Clamp01(biome.G * stripe), Mathx.Clamp01(biome.B * stripe));
        }
        var triangles = new int[(xs.Count - 1) * (zs.Count - 1) * 6];
        int t = 0;
        for (int r = 0; r < zs.Count - 1; r++)
        for (int c = 0; c < xs.Count - 1; c++)
        {
            int a = r * xs.Count + c, b = a + 1, d = a + xs.Count, e = d + 1;
            // Clockwise seen from above (+Y), the engine's front-face winding.
            triangles[t++] = a; triangles[t++] = d; triangles[t++] = e;
            triangles[t++] = a; triangles[t++] = e; triangles[t++] = b;
        }
        var mesh = new Mesh { Name = "LaneGround" };
        mesh.Set(vertices, triangles, colors: colors);
        return mesh;
    }

    private static Color BiomeColorAt(GameConfig config, float z)
    {
        var biomes = config.biomes;
        if (biomes.Count == 0) return new Color(0.48f, 0.8f, 0.36f);
        int i = 0;
        while (i + 1 < biomes.Count && biomes[i + 1].startZ <= z) i++;
        var color = biomes[i].color;
        if (i + 1 < biomes.Count)
        {
            float toNext = biomes[i + 1].startZ - z;
            if (toNext < BlendMeters) color = Color.Lerp(color, biomes[i + 1].color, 0.5f * (1f - toNext / BlendMeters));
        }
        if (i > 0)
        {
            float fromStart = z - biomes[i].startZ;
            if (fromStart < BlendMeters) color = Color.Lerp(biomes[i - 1].color, color, 0.5f + 0.5f * fromStart / BlendMeters);
        }
        return color with { A = 1 };
    }

    private static Mesh RanchGround()
    {
        var b = new MeshBuilder();
        float depth = WorldLayout.ThrowLineZ - 2f - WorldLayout.RanchGroundBackZ;
        var grass = new Color(0.5f, 0.82f, 0.38f);
        b.Plane(WorldLayout.WorldHalfWidth * 2, depth, grass,
            MeshBuilder.At(new Vector3(0, 0, WorldLayout.RanchGroundBackZ + depth / 2f)), 8);
        // A sandy throw area in front of the lane, and paths from each ranch to it.
        b.Plane(34f, 9f, new Color(0.93f, 0.83f, 0.6f), MeshBuilder.At(new Vector3(0, 0.02f, WorldLayout.ThrowPadZ)));
        for (int i = 0; i < 5; i++)
        {
            float bx = WorldLayout.BaseX(i);
            b.Plane(4f, 14f, new Color(0.86f, 0.76f, 0.55f), MeshBuilder.At(new Vector3(bx, 0.015f, -2f)));
        }
        b.Plane(130f, 4f, new Color(0.86f, 0.76f, 0.55f), MeshBuilder.At(new Vector3(0, 0.012f, -6f)));
        return b.ToMesh("RanchGround");
    }

    /// <summary>White rope posts along both sides of the lane, so its width reads at any distance.</summary>
    private static void Edges(GameConfig config, Transform root)
    {
        var b = new MeshBuilder();
        var white = new Color(0.98f, 0.97f, 0.92f);
        var red = new Color(0.93f, 0.3f, 0.28f);
        for (float z = WorldLayout.ThrowLineZ; z <= config.maxLaneZ; z += 8f)
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * LaneEdge, y = HeightAt(config, x, z);
            b.Box(new Vector3(0.18f, 0.8f, 0.18f), (int)(z / 8f) % 2 == 0 ? white : red, MeshBuilder.At(new Vector3(x, y + 0.4f, z)));
        }
        // The throw line itself.
        b.Box(new Vector3(LaneEdge * 2f, 0.05f, 0.35f), white, MeshBuilder.At(new Vector3(0, config.LaneGroundAt(WorldLayout.ThrowLineZ) + 0.03f, WorldLayout.ThrowLineZ)));
        var r = MeshRenderer.Create("LaneEdges", b.ToMesh("LaneEdges"), ModelLibrary.SharedMaterial, root);
        r.CastShadows = false;
    }

    /// <summary>A post with its distance every 50 m.</summary>
    private static void DistancePosts(GameConfig config, Transform root)
    {
        var post = new MeshBuilder()
            .Box(new Vector3(0.25f, 2.2f, 0.25f), new Color(0.95f, 0.95f, 0.95f), MeshBuilder.At(new Vector3(0, 1.1f, 0)))
            .Box(new Vector3(1.6f, 0.7f, 0.12f), new Color(0.2f, 0.3f, 0.45f), MeshBuilder.At(new Vector3(0, 2.3f, 0)))
            .ToMesh("DistancePost");
        for (float d = 50f; WorldLayout.ThrowLineZ + d <= config.maxLaneZ; d += 50f)
        {
            float z = WorldLayout.ThrowPadZ + d, x = LaneEdge + 1.2f;
            var r = MeshRenderer.Create("Post" + d, post, ModelLibrary.SharedMaterial, root);
            r.Transform.Position = new Vector3(x, HeightAt(config, x, z), z);
            var label = WorldLabel.Create(r.Transform, new Vector3(0, 2.3f, -0.1f), 5f, Color.White);
            label.maxDistance = 160f;
            label.minDistance = 1f;
            label.Set(d.ToString("0", System.Globalization.CultureInfo.CurrentCulture) + " m");
        }
    }

    /// <summary>An arch over the lane where each biome begins, with the biome's name on it.</summary>
    private static void BiomeGates(GameConfig config, Transform root)
    {
        foreach (var biome in config.biomes)
        {
            float z = biome.startZ, y = config.LaneGroundAt(z);
            var c = biome.color;
            var dark = Color.Lerp(c, Color.Black, 0.35f) with { A = 1 };
            var b = new MeshBuilder()
                .Box(new Vector3(0.6f, 6f, 0.6f), dark, MeshBuilder.At(new Vector3(-LaneEdge - 0.5f, 3f, 0)))
                .Box(new Vector3(0.6f, 6f, 0.6f), dark, MeshBuilder.At(new Vector3(LaneEdge + 0.5f, 3f, 0)))
                .Box(new Vector3(LaneEdge * 2f + 2.4f, 1.3f, 0.5f), Color.Lerp(c, Color.White, 0.25f) with { A = 1 },
                    MeshBuilder.At(new Vector3(0, 6.2f, 0)));
            var gate = MeshRenderer.Create("Gate " + biome.displayName, b.ToMesh("Gate"), ModelLibrary.SharedMaterial, root);
            gate.Transform.Position = new Vector3(0, y, z);
            // Painted on the beam's lane side (it faces the throw line and stays flat on the beam).
            var label = WorldLabel.Create(gate.Transform, new Vector3(0, 6.2f, -0.3f), 9f, Color.White);
            label.faceCamera = false;
            label.maxDistance = 260f;
            label.minDistance = 2f;
            label.Set(biome.displayName);
        }
    }

    /// <summary>Each biome's trees, rocks and flowers scattered beside the lane (a fixed seed: the world looks
    /// the same every run and the game's own random sequence is left alone).</summary>
    private static void Scenery(GameConfig config, Transform root)
    {
        var random = new Random(1234);
        var biomes = config.biomes;
        for (int i = 0; i < biomes.Count; i++)
        {
            var biome = biomes[i];
            float z0 = biome.startZ, z1 = i + 1 < biomes.Count ? biomes[i + 1].startZ : config.maxLaneZ;
            var parent = new GameObject("Scenery " + biome.id, null, root).Transform;
            int count = (int)((z1 - z0) / 3.2f);
            for (int n = 0; n < count; n++)
            {
                string kind = n % 5 == 0 ? "rock" : n % 3 == 0 ? "flower" : "tree";
                var template = ModelLibrary.Scenery(biome.id, kind);
                if (template == null) continue;
                float side = random.Next(2) == 0 ? -1f : 1f;
                float x = side * (LaneEdge + 3f + (float)Math.Pow(random.NextDouble(), 1.6) * 55f);
                float z = z0 + (float)random.NextDouble() * (z1 - z0);
                var pos = new Vector3(x, HeightAt(config, x, z), z);
                var copy = EngineObject.Instantiate(template, pos, Mathx.Euler(0, random.Next(360), 0), parent);
                float s = 0.8f + (float)random.NextDouble() * 0.7f;
                copy.Transform.LocalScale = new Vector3(s, s, s);
                copy.SetActive(true);
            }
        }
    }
}
