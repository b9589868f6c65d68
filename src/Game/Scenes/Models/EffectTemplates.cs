/*
 * Builds the particle effects as template objects and hands them to the effects manager. Assign
 * looks up each id in ModelLibrary; on the first request the library calls back into Build, which
 * runs one builder method, and the library then keeps the result under its hidden, inactive root.
 * A builder makes the main system with System, hangs further layers under it with Child, and
 * overrides the defaults those two have set. The two sprite materials are made on first use and
 * shared by all the systems, so colour belongs in a system's start colour and not in the material.
 */
using Engine.Effects;
using Engine.Rendering;

namespace ZOQ;

/// <summary>The six particle effects as templates, authored in code: a main system with child systems for the
/// layers of each effect. Bright colours and big, short-lived particles so they read at a glance from the camera.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// The part before the slash matters: ModelLibrary.Build picks the builder by it, and for "fx"
    /// passes on the whole id, so these constants match the switch in Build as they stand. An id
    /// with another prefix would not reach that switch, and the library would remember the null it
    /// got.
    /// </summary>
    public const string Poof = "fx/poof";
    public const string Sparkle = "fx/sparkle";
    public const string Confetti = "fx/confetti";
    public const string Coins = "fx/coins";
    public const string Land = "fx/land";
    public const string LevelUp = "fx/level_up";

    /// <summary>
    /// ModelLibrary.KnownIds lists the effects from this array. A new effect needs an entry here, a
    /// case in Build and a line in Assign; without the entry it can still be built on request but
    /// is missing from the known ids.
    /// </summary>
    public static readonly string[] All = [Poof, Sparkle, Confetti, Coins, Land, LevelUp];

    /// <summary>
    /// Filled on the first read of TrailMaterial and reused after that, so a change made to the
    /// material shows on every trail that uses it.
    /// </summary>
    private static Material? trail;

    /// <summary>The material the throws give their food trails.</summary>
    public static Material TrailMaterial => trail ??= new Material(Color.White, "FoodTrail")
    {
        Shading = ShadingMode.Unlit,
        Blend = BlendMode.Transparent,
        DoubleSided = true,
    };

    /// <summary>Gives the effects manager its six templates and the trail material.</summary>
    public static void Assign(FxManager fx)
    {
        // Each field receives the ParticleSystem on the template's root object, the shared
        // template itself and not a copy. The other layers are children of that same object, so
        // they come along when the whole object is instantiated.
        fx.poofPrefab = Get(Poof);
        fx.sparklePrefab = Get(Sparkle);
        fx.confettiPrefab = Get(Confetti);
        fx.coinPrefab = Get(Coins);
        fx.landPrefab = Get(Land);
        fx.levelUpPrefab = Get(LevelUp);
        fx.trailMaterial = TrailMaterial;
    }

    /// <summary>
    /// The first call for an id builds the template through ModelLibrary, and later calls return
    /// the same one while it is alive. The result is null when the library has nothing for the id
    /// or the object carries no ParticleSystem. GetComponent finds the main system because System
    /// puts it on the root object.
    /// </summary>
    private static ParticleSystem? Get(string id) => ModelLibrary.Get(id)?.GetComponent<ParticleSystem>();

    /// <summary>Builds the template for <paramref name="id"/>, or null for an id that is not an effect.</summary>
    internal static GameObject? Build(string id) => id switch
    {
        Poof => BuildPoof(),
        Sparkle => BuildSparkle(),
        Confetti => BuildConfetti(),
        Coins => BuildCoins(),
        Land => BuildLand(),
        LevelUp => BuildLevelUp(),
        _ => null,
    };

    // ---- the effects ----------------------------------------------------------------------------

    /// <summary>A round puff of white cloud with a few stars popping out of it (an animal arriving or leaving).</summary>
    private static GameObject BuildPoof()
    {
        // The cloud uses normal transparency because additive blending can only brighten what is
        // behind it, which would turn a soft white puff into a glare over a light background.
        var root = System("Poof", null, out var ps, ParticleSprite.Soft, additive: false);
        ps.Main.Duration = 0.9f;
        ps.Main.StartLifetime = new FloatRange(0.45f, 0.75f);
        ps.Main.StartSpeed = new FloatRange(2f, 3.6f);
        ps.Main.StartSize = new FloatRange(0.7f, 1.15f);
        ps.Main.StartColor = new ColorRange(Color.White, new Color(0.93f, 0.92f, 1f));
        // High drag against a start speed of 2 to 3.6 makes the puff burst outward and then hang,
        // while the slightly negative gravity lets it drift up instead of sinking.
        ps.Main.Drag = 4.5f;
        ps.Main.GravityModifier = -0.08f;
        ps.Shape.Shape = EmitterShape.Sphere;
        ps.Shape.Radius = 0.35f;
        ps.Emission.Bursts = [new ParticleBurst(0, new FloatRange(16, 20))];
        // The curve runs from 0.7 at birth to 1.5 at death, so the cloud keeps swelling after drag
        // has stopped it. The fade in the next step starts at 55% of the life, so it thins out
        // while still growing.
        ps.SizeOverLifetime = Grow(0.7f, 1.5f);
        ps.ColorOverLifetime = Fade(Color.White, new Color(0.9f, 0.9f, 0.97f), 0.55f);

        // The stars start faster than the cloud and have less drag, 3 against 4.5, so they fly
        // clear of it. With equal values they would stay hidden inside the puff.
        var stars = Child(root, "Stars", ParticleSprite.Star, additive: true);
        stars.Main.Duration = 0.5f;
        stars.Main.StartLifetime = new FloatRange(0.35f, 0.55f);
        stars.Main.StartSpeed = new FloatRange(3.5f, 5.5f);
        stars.Main.StartSize = new FloatRange(0.22f, 0.34f);
        stars.Main.StartColor = new ColorRange(new Color(1f, 0.95f, 0.55f), new Color(1f, 1f, 1f));
        stars.Main.Drag = 3f;
        stars.Main.StartRotation = new FloatRange(0, 72);
        stars.Shape.Shape = EmitterShape.Sphere;
        stars.Shape.Radius = 0.2f;
        stars.Emission.Bursts = [new ParticleBurst(0, 7)];
        stars.ColorOverLifetime = Fade(Color.White, Color.White, 0.4f);
        return root;
    }

    /// <summary>A shower of golden stars with glitter drifting up (something new arrives).</summary>
    private static GameObject BuildSparkle()
    {
        var root = System("Sparkle", null, out var ps, ParticleSprite.Star, additive: true);
        ps.Main.Duration = 0.8f;
        ps.Main.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.Main.StartSpeed = new FloatRange(1.5f, 3.2f);
        ps.Main.StartSize = new FloatRange(0.35f, 0.6f);
        ps.Main.StartColor = new ColorRange(new Color(1f, 0.92f, 0.35f), new Color(1f, 0.75f, 0.15f));
        ps.Main.StartRotation = new FloatRange(0, 72);
        ps.Main.Drag = 2f;
        ps.Shape.Shape = EmitterShape.Sphere;
        ps.Shape.Radius = 0.4f;
        // Two bursts, 14 stars at once and 8 more after 0.15 s, make a shower of 22 instead of a
        // single pop. The total has to stay under the limit of 64 particles set in System.
        ps.Emission.Bursts = [new ParticleBurst(0, 14), new ParticleBurst(0.15f, 8)];
        // Each star swells from 0.4 to 1.2 in the first fifth of its life and then shrinks to 0.2.
        // A star that lives 0.5 s is therefore at its largest after 0.1 s.
        ps.SizeOverLifetime = new SizeOverLifetimeModule
        {
            Enabled = true,
            Size = new AnimationCurve(new CurveKey(0, 0.4f), new CurveKey(0.2f, 1.2f), new CurveKey(1, 0.2f)),
        };
        // The range runs from negative to positive so that some stars turn one way and some the
        // other.
        ps.RotationOverLifetime = new RotationOverLifetimeModule { Enabled = true, AngularVelocity = new FloatRange(-180, 180) };
        ps.ColorOverLifetime = Fade(Color.White, Color.White, 0.6f);

        var glitter = Child(root, "Glitter", ParticleSprite.Circle, additive: true);
        glitter.Main.Duration = 0.8f;
        glitter.Main.StartLifetime = new FloatRange(0.7f, 1.1f);
        glitter.Main.StartSpeed = new FloatRange(0.6f, 1.4f);
        glitter.Main.StartSize = new FloatRange(0.08f, 0.16f);
        glitter.Main.StartColor = new ColorRange(new Color(1f, 1f, 0.8f), new Color(0.75f, 0.95f, 1f));
        // Negative gravity lifts the glitter, which lives longer than the stars (up to 1.1 s
        // against 0.9 s), so it is still rising when the last star of the first burst has gone.
        glitter.Main.GravityModifier = -0.12f;
        glitter.Shape.Shape = EmitterShape.Hemisphere;
        glitter.Shape.Radius = 0.6f;
        glitter.Emission.Bursts = [new ParticleBurst(0, 18)];
        glitter.ColorOverLifetime = Fade(Color.White, Color.White, 0.5f);
        return root;
    }

    /// <summary>Paper squares in five party colours shot up in a cone, tumbling as they fall.</summary>
    private static GameObject BuildConfetti()
    {
        // A start colour range has just two ends, so five distinct paper colours need five
        // systems. The first entry goes to the root system and the loop makes a child for each of
        // the others, "Paper1" to "Paper4".
        Color[] colours =
        [
            new(1f, 0.3f, 0.38f), new(1f, 0.82f, 0.2f), new(0.35f, 0.85f, 0.4f), new(0.3f, 0.62f, 1f), new(0.9f, 0.45f, 1f),
        ];
        var root = System("Confetti", null, out var ps, ParticleSprite.Square, additive: false);
        // The root must carry a colour of its own, since it is the main system of the effect.
        // Starting the loop at 1 keeps this colour from being emitted twice.
        Paper(ps, colours[0]);
        for (int i = 1; i < colours.Length; i++)
        {
            var child = Child(root, "Paper" + i, ParticleSprite.Square, additive: false);
            Paper(child, colours[i]);
        }
        // The streamers leave at up to 7 and are gone within 0.8 s, while paper lives at least 1.3
        // s, so they mark the shot and leave the slow fall to the paper.
        var streamers = Child(root, "Streamers", ParticleSprite.Star, additive: true);
        streamers.Main.Duration = 0.6f;
        streamers.Main.StartLifetime = new FloatRange(0.5f, 0.8f);
        streamers.Main.StartSpeed = new FloatRange(4f, 7f);
        streamers.Main.StartSize = new FloatRange(0.25f, 0.4f);
        streamers.Main.StartColor = new Color(1f, 1f, 0.85f);
        streamers.Main.Drag = 2f;
        streamers.Shape.Shape = EmitterShape.Cone;
        streamers.Shape.Angle = 30f;
        streamers.Shape.Radius = 0.2f;
        streamers.Emission.Bursts = [new ParticleBurst(0, 8)];
        streamers.ColorOverLifetime = Fade(Color.White, Color.White, 0.5f);
        return root;
    }

    /// <summary>
    /// Sets up one colour of paper on a system already prepared by System or Child, whose settings
    /// for looping, space and particle limit it leaves alone. It runs once per colour, so a change
    /// to a count here is multiplied by five.
    /// </summary>
    private static void Paper(ParticleSystem ps, Color colour)
    {
        ps.Main.Duration = 1.6f;
        ps.Main.StartLifetime = new FloatRange(1.3f, 1.9f);
        ps.Main.StartSpeed = new FloatRange(5.5f, 9f);
        ps.Main.StartSize = new FloatRange(0.16f, 0.28f);
        // The second end of the range is the colour moved 30% toward white, which gives sheets of
        // one colour slightly different shades. The red (1, 0.3, 0.38) becomes about (1, 0.51,
        // 0.57).
        ps.Main.StartColor = new ColorRange(colour, Color.Lerp(colour, Color.White, 0.3f));
        // A square looks the same after a quarter turn, so 0 to 90 already covers every starting
        // angle.
        ps.Main.StartRotation = new FloatRange(0, 90);
        ps.Main.GravityModifier = 0.55f;
        ps.Main.Drag = 1.4f;
        ps.Shape.Shape = EmitterShape.Cone;
        ps.Shape.Angle = 38f;
        ps.Shape.Radius = 0.25f;
        // Each system throws 9 to 12 sheets, so the five together give 45 to 60. The particle
        // limit applies to each system, not to that sum.
        ps.Emission.Bursts = [new ParticleBurst(0, new FloatRange(9, 12))];
        ps.RotationOverLifetime = new RotationOverLifetimeModule { Enabled = true, AngularVelocity = new FloatRange(-420, 420) };
        ps.ColorOverLifetime = Fade(Color.White, Color.White, 0.8f);
    }

    /// <summary>Gold coins tossed up and falling back, with a glint (income paid).</summary>
    private static GameObject BuildCoins()
    {
        var root = System("Coins", null, out var ps, ParticleSprite.Circle, additive: false);
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = new FloatRange(0.8f, 1.1f);
        ps.Main.StartSpeed = new FloatRange(4.5f, 6.5f);
        ps.Main.StartSize = new FloatRange(0.3f, 0.4f);
        ps.Main.StartColor = new ColorRange(new Color(1f, 0.84f, 0.2f), new Color(1f, 0.72f, 0.1f));
        // The strongest pull of the main layers, with no drag set, so the coins drop back fast
        // like something heavy and do not float like the confetti.
        ps.Main.GravityModifier = 1.3f;
        ps.Shape.Shape = EmitterShape.Cone;
        ps.Shape.Angle = 24f;
        ps.Shape.Radius = 0.2f;
        // The second handful leaves 0.12 s after the first. Its coins can live until 0.12 + 1.1 =
        // 1.22 s, which is longer than the Duration of 1 s, so an instance removed at the end of
        // its Duration would lose them early.
        ps.Emission.Bursts = [new ParticleBurst(0, 10), new ParticleBurst(0.12f, 6)];
        ps.ColorOverLifetime = Fade(Color.White, Color.White, 0.85f);

        // The glint is a separate additive layer because one system has one sprite and one blend
        // mode, and the coins themselves need to look solid.
        var rims = Child(root, "Shine", ParticleSprite.Star, additive: true);
        rims.Main.Duration = 0.6f;
        rims.Main.StartLifetime = new FloatRange(0.3f, 0.5f);
        rims.Main.StartSpeed = new FloatRange(1f, 2.5f);
        rims.Main.StartSize = new FloatRange(0.3f, 0.5f);
        rims.Main.StartColor = new Color(1f, 0.97f, 0.7f);
        rims.Main.StartRotation = new FloatRange(0, 72);
        rims.Shape.Shape = EmitterShape.Hemisphere;
        rims.Shape.Radius = 0.3f;
        rims.Emission.Bursts = [new ParticleBurst(0, 6)];
        rims.ColorOverLifetime = Fade(Color.White, Color.White, 0.3f);
        return root;
    }

    /// <summary>A ring of dust kicked out along the ground with a few clods thrown up (the food lands).</summary>
    private static GameObject BuildLand()
    {
        var root = System("Land", null, out var ps, ParticleSprite.Soft, additive: false);
        ps.Main.Duration = 0.7f;
        ps.Main.StartLifetime = new FloatRange(0.45f, 0.7f);
        ps.Main.StartSpeed = new FloatRange(2.5f, 4f);
        ps.Main.StartSize = new FloatRange(0.45f, 0.7f);
        ps.Main.StartColor = new ColorRange(new Color(0.86f, 0.76f, 0.58f), new Color(0.96f, 0.9f, 0.76f));
        ps.Main.Drag = 4.5f;
        ps.Main.GravityModifier = -0.05f;
        // A circle emitter sends the dust outward as a flat ring, where a sphere would make a puff
        // like the one in BuildPoof. The high drag then stops the ring close to the landing point.
        ps.Shape.Shape = EmitterShape.Circle;
        ps.Shape.Radius = 0.35f;
        ps.Emission.Bursts = [new ParticleBurst(0, 18)];
        ps.SizeOverLifetime = Grow(0.6f, 1.5f);
        ps.ColorOverLifetime = Fade(Color.White, Color.White, 0.45f);

        // Clods are drawn without additive blending, since dark earth colours would otherwise show
        // up as a faint glow. Strong gravity brings them down again while the dust still hangs.
        var clods = Child(root, "Clods", ParticleSprite.Square, additive: false);
        clods.Main.Duration = 0.5f;
        clods.Main.StartLifetime = new FloatRange(0.45f, 0.7f);
        clods.Main.StartSpeed = new FloatRange(3f, 5f);
        clods.Main.StartSize = new FloatRange(0.1f, 0.18f);
        clods.Main.StartColor = new ColorRange(new Color(0.55f, 0.4f, 0.25f), new Color(0.45f, 0.75f, 0.3f));
        clods.Main.StartRotation = new FloatRange(0, 90);
        clods.Main.GravityModifier = 1.4f;
        clods.Shape.Shape = EmitterShape.Cone;
        clods.Shape.Angle = 40f;
        clods.Shape.Radius = 0.3f;
        clods.Emission.Bursts = [new ParticleBurst(0, 9)];
        clods.RotationOverLifetime = new RotationOverLifetimeModule { Enabled = true, AngularVelocity = new FloatRange(-360, 360) };
        return root;
    }

    /// <summary>A column of green and cyan stars rising round the player with a golden burst on top.</summary>
    private static GameObject BuildLevelUp()
    {
        var root = System("LevelUp", null, out var ps, ParticleSprite.Star, additive: true);
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = new FloatRange(0.8f, 1.2f);
        ps.Main.StartSpeed = new FloatRange(2.2f, 3.8f);
        ps.Main.StartSize = new FloatRange(0.25f, 0.42f);
        ps.Main.StartColor = new ColorRange(new Color(0.5f, 1f, 0.45f), new Color(0.4f, 0.95f, 1f));
        ps.Main.StartRotation = new FloatRange(0, 72);
        ps.Shape.Shape = EmitterShape.Cone;
        ps.Shape.Angle = 4f;
        ps.Shape.Radius = 0.9f;
        // With stars starting on the surface of a shape 0.9 in radius and an angle of 4 degrees,
        // they rise almost straight up around the player and leave the middle free.
        ps.Shape.FromSurface = true;
        // The steady rate fills the column over the whole second: about 45 stars plus the 12 of
        // the burst make 57, just under the limit of 64 from System. A higher rate or a longer
        // Duration needs a higher MaxParticles too.
        ps.Emission.RateOverTime = 45;
        ps.Emission.Bursts = [new ParticleBurst(0, 12)];
        ps.ColorOverLifetime = Fade(Color.White, Color.White, 0.6f);

        var burst = Child(root, "Burst", ParticleSprite.Star, additive: true);
        // Child places a layer at the root's origin, so the burst has to be lifted to the top of
        // the column here. Its delay of 0.25 s lets the column begin to rise first.
        burst.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        burst.Main.Duration = 0.6f;
        burst.Main.StartDelay = 0.25f;
        burst.Main.StartLifetime = new FloatRange(0.5f, 0.8f);
        burst.Main.StartSpeed = new FloatRange(3f, 5f);
        burst.Main.StartSize = new FloatRange(0.3f, 0.5f);
        burst.Main.StartColor = new ColorRange(new Color(1f, 0.9f, 0.3f), new Color(1f, 0.98f, 0.7f));
        burst.Main.Drag = 2.5f;
        burst.Shape.Shape = EmitterShape.Sphere;
        burst.Shape.Radius = 0.2f;
        burst.Emission.Bursts = [new ParticleBurst(0, 20)];
        burst.ColorOverLifetime = Fade(Color.White, Color.White, 0.5f);

        var glow = Child(root, "Glow", ParticleSprite.Soft, additive: true);
        glow.Main.Duration = 0.8f;
        glow.Main.StartLifetime = new FloatRange(0.7f, 0.9f);
        glow.Main.StartSpeed = new FloatRange(0.8f, 1.4f);
        glow.Main.StartSize = new FloatRange(1f, 1.4f);
        // Alpha starts at one half because six large, overlapping additive sprites add up and
        // would wash out the stars at full strength.
        glow.Main.StartColor = new Color(0.55f, 1f, 0.6f, 0.5f);
        glow.Shape.Shape = EmitterShape.Circle;
        glow.Shape.Radius = 0.5f;
        glow.Emission.Bursts = [new ParticleBurst(0, 6)];
        glow.ColorOverLifetime = Fade(Color.White, Color.White, 0.3f);
        return root;
    }

    // ---- building blocks ------------------------------------------------------------------------

    private static GameObject System(string name, Transform? parent, out ParticleSystem ps, ParticleSprite sprite, bool additive)
    {
        // Order matters in this method: the Default modules replace Main and Emission as a whole,
        // so they must be assigned before any single setting, here or in the builders.
        var go = new GameObject(name);
        // Passing false keeps the child's local position, so it sits at the parent's origin
        // wherever the parent is.
        if (parent != null) go.Transform.SetParent(parent, false);
        ps = go.AddComponent<ParticleSystem>();
        ps.Main = MainModule.Default;
        // An instance stays silent until its spawner starts it, and with looping off it plays
        // through once.
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        // Particles in world space stay where they were emitted when the effect's object moves.
        ps.Main.SimulationSpace = SimulationSpace.World;
        ps.Main.MaxParticles = 64;
        ps.Emission = EmissionModule.Default;
        var r = ps.Renderer;
        r.Sprite = sprite;
        r.Additive = additive;
        // The flag on the renderer and the material's blend mode both follow from the one
        // argument, so they cannot disagree.
        r.SharedMaterial = additive ? Glow : Sprite;
        return go;
    }

    /// <summary>
    /// The new object can be dropped because System has already attached it to the root; a caller
    /// that needs it reaches it through the returned component.
    /// </summary>
    private static ParticleSystem Child(GameObject root, string name, ParticleSprite sprite, bool additive)
    {
        System(name, root.Transform, out var ps, sprite, additive);
        return ps;
    }

    /// <summary>
    /// One material for each blend mode, shared by every system that uses that mode.
    /// </summary>
    private static Material? sprite, glow;
    private static Material Sprite => sprite ??= new Material(Color.White, "FxSprite") { Shading = ShadingMode.Unlit, Blend = BlendMode.Transparent };
    private static Material Glow => glow ??= new Material(Color.White, "FxGlow") { Shading = ShadingMode.Unlit, Blend = BlendMode.Additive };

    /// <summary>
    /// The curve is a straight line over the particle's life, so halfway through Grow(0.7, 1.5)
    /// gives 1.1.
    /// </summary>
    private static SizeOverLifetimeModule Grow(float from, float to) =>
        new() { Enabled = true, Size = AnimationCurve.Linear(0, from, 1, to) };

    /// <summary>Full colour until <paramref name="holdUntil"/> of the life, then fading out.</summary>
    private static ColorOverLifetimeModule Fade(Color from, Color to, float holdUntil) => new()
    {
        Enabled = true,
        Color = new Gradient([new ColorKey(0, from), new ColorKey(1, to)],
            [new AlphaKey(0, 1), new AlphaKey(holdUntil, 1), new AlphaKey(1, 0)]),
    };
}
