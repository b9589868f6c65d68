/*
 * Lays out one scene in a single Build call: camera, look, ground and quality first, then a row of
 * primitives, three circling animals, effect replays, a trail, a rich text and the audio. After
 * that the components attached here do the moving and playing, among them CircleWalker, Orbiter
 * and GalleryChimes. Label makes the captions for both the shapes and the effects. GalleryChimes
 * takes its audio source from Build and steps through its own list of clips on a timer.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.Rendering;
using Engine.Text;
using ZOQ;

namespace App.Demos;

/// <summary>Everything the renderer draws, side by side: primitives, tinted animals walking, the six effects,
/// a trail, world texts with coloured runs, and a music loop with effects (silent without a sound device).</summary>
public sealed class RenderGallery : IDemoScene
{
    public string Name => "render-gallery";
    public string Description => "primitives, animals walking, effects, a trail and world text";

    public void Build()
    {
        SceneLook.MainCamera(new Vector3(0, 9f, -16f), new Vector3(0, 1.5f, 2f));
        SceneLook.Apply();
        RenderDemoKit.AddGround(300, new Color(0.48f, 0.76f, 0.38f));
        GameManager.ApplyQuality(RenderDemoKit.QualityFromArgs());

        var white = new Material(Color.White, "Primitive");
        (string name, Mesh mesh, Color color)[] shapes =
        [
            ("Box", Primitives.Box(), new Color(0.95f, 0.4f, 0.35f)),
            ("Sphere", Primitives.Sphere(0.6f), new Color(1f, 0.78f, 0.25f)),
            ("Capsule", Primitives.Capsule(0.45f, 1.6f), new Color(0.4f, 0.8f, 0.45f)),
            ("Cylinder", Primitives.Cylinder(0.5f, 1.2f), new Color(0.35f, 0.6f, 0.95f)),
            ("Cone", Primitives.Cone(0.6f, 1.3f), new Color(0.75f, 0.45f, 0.9f)),
        ];
        // All five shapes use the same white material and get their colours through property
        // blocks, so the material itself is never changed.
        var tint = new MaterialPropertyBlock();
        for (int i = 0; i < shapes.Length; i++)
        {
            var r = MeshRenderer.Create(shapes[i].name, shapes[i].mesh, white);
            // Raising each shape by half its height rests a mesh centred on its origin on the
            // ground at y = 0. The x positions run -8, -4, 0, 4, 8.
            r.Transform.Position = new Vector3(-8f + i * 4f, shapes[i].mesh.Bounds.Extents.Y, 6f);
            tint.SetColor("_BaseColor", shapes[i].color);
            r.SetPropertyBlock(tint);
            Label(shapes[i].name, r.Transform.Position + new Vector3(0, 1.7f, 0), 6f, Color.White);
        }

        (string name, Color tint)[] mutations =
        [
            ("Normal", Color.White), ("Gold", new Color(1f, 0.85f, 0.3f)), ("Diamond", new Color(0.6f, 0.95f, 1f)),
        ];
        for (int i = 0; i < mutations.Length; i++)
        {
            // The zero position is only temporary, as CircleWalker places the animal on its circle
            // in its first Update.
            var anim = RenderDemoKit.AddAnimal(mutations[i].name, Vector3.Zero, 0);
            var walker = anim.GameObject.AddComponent<CircleWalker>();
            walker.center = new Vector3(-1f, 0, 0f);
            // Each later animal is larger and slower on a wider circle: radii 2.5, 3.9 and 5.3,
            // speeds 45, 37 and 29 degrees per second, scales 0.8, 1.05 and 1.3. Starting angles
            // of 0, 120 and 240 spread them out.
            walker.radius = 2.5f + i * 1.4f;
            walker.angle = i * 120f;
            walker.degreesPerSecond = 45f - i * 8f;
            anim.Transform.LocalScale = Vector3.One * (0.8f + i * 0.25f);
            // The first animal is left untinted and shows the plain vertex colours for comparison.
            if (i > 0) RenderDemoKit.Tint(anim.GameObject, mutations[i].tint);
        }

        // The game's own effects, replayed through its effects manager.
        ServicePrefabs.CreateEffects();
        var replays = new GameObject("Effect replays").AddComponent<EffectReplays>();
        // The start and spacing are set before the loop below asks At(i) where each caption
        // belongs.
        replays.first = new Vector3(-9f, 0.5f, -3.5f);
        replays.spacing = 3.6f;
        for (int i = 0; i < EffectReplays.Names.Length; i++)
            Label(EffectReplays.Names[i], replays.At(i) + new Vector3(0, -0.2f, -1.2f), 5f, new Color(1f, 0.95f, 0.8f));

        var flyer = MeshRenderer.Create("Food", Primitives.Sphere(0.25f), new Material(new Color(1f, 0.5f, 0.2f)));
        var orbit = flyer.GameObject.AddComponent<Orbiter>();
        orbit.center = new Vector3(7.5f, 0, 0.5f);
        var trail = flyer.GameObject.AddComponent<TrailRenderer>();
        trail.Time = 0.45f;
        trail.MinVertexDistance = 0.3f;
        // Width falls from 0.5 to 0 over the same 0 to 1 range in which the gradient's alpha falls
        // from 0.9 to 0, so the trail thins and fades together.
        trail.WidthCurve = AnimationCurve.Linear(0, 0.5f, 1, 0);
        trail.ColorGradient = new Gradient([new ColorKey(0, Color.White), new ColorKey(1, new Color(1, 0.95f, 0.6f))],
            [new AlphaKey(0, 0.9f), new AlphaKey(1, 0)]);

        var rich = new GameObject("Rich label");
        rich.Transform.Position = new Vector3(-1f, 5.2f, 2f);
        var text = rich.AddComponent<WorldText>();
        text.FontSize = 9f;
        text.FaceCamera = true;
        // Each run gives a start index and a length. "GOLD" takes indices 0 to 3, the line break
        // is index 4, and the second run covers the eight characters from index 5; changing the
        // text means recounting both.
        text.SetRuns("GOLD\n$12.5K/s", [new TextRun(0, 4, new Color(1f, 0.84f, 0.29f)), new TextRun(5, 8, new Color(0.49f, 1f, 0.42f), 0.7f)]);

        var audio = new GameObject("Audio");
        var music = audio.AddComponent<AudioSource>();
        music.Clip = MusicLoop.Generate(new MusicLoopSettings());
        music.Loop = true;
        music.Volume = 0.35f;
        // The chimes get a source of their own, so the music's looping and volume settings do not
        // apply to them. It has no clip to start with, hence no play on awake.
        var fx = audio.AddComponent<AudioSource>();
        fx.PlayOnAwake = false;
        audio.AddComponent<GalleryChimes>().source = fx;
    }

    private static void Label(string s, Vector3 at, float size, Color color)
    {
        var go = new GameObject("Label " + s);
        go.Transform.Position = at;
        var t = go.AddComponent<WorldText>();
        t.Text = s;
        t.FontSize = size;
        t.Color = color;
        t.FaceCamera = true;
        t.MaxDistance = 70f;
    }
}

/// <summary>Plays a synthesised effect every second, round the presets.</summary>
public sealed class GalleryChimes : Component
{
    public AudioSource? source;
    /// <summary>
    /// Empty until Start fills it. Update indexes it and takes a remainder by its length, so it
    /// must hold at least one clip by then.
    /// </summary>
    private AudioClip[] clips = [];
    private float timer;
    private int next;

    protected override void Start() =>
        clips = [SoundPresets.Click(), SoundPresets.Coin(), SoundPresets.Fanfare(), SoundPresets.Whoosh(), SoundPresets.Thud(),
            SoundPresets.Munch(), SoundPresets.PowerUp(), SoundPresets.Buzz(), SoundPresets.Sparkle(), SoundPresets.Blip(),
            SoundPresets.Arpeggio(), SoundPresets.Tick()];

    protected override void Update()
    {
        // The timer starts at zero, so the first chime comes in the first Update that has a
        // source. While source is null the timer keeps falling, and a source assigned later is
        // heard at once.
        timer -= Time.DeltaTime;
        if (timer > 0 || source == null) return;
        // Resetting to 1 and not adding 1 drops the overshoot, so gaps run up to a frame longer
        // than a second but a long stall causes no burst of chimes.
        timer = 1f;
        source.PlayOneShot(clips[next], 0.8f);
        next = (next + 1) % clips.Length;
    }
}
