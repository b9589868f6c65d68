/*
 * Turns a species id into a finished model template. Build fetches the look, creates a Rig, lets
 * the builder for the look's body plan fill in the rig's joints and height, and only then copies
 * them to the walk animator and the AnimalModel component, so that order matters. The shared
 * pieces (eyes, ears, horns, tails, legs, bolts) add shapes to a ModelKit, sized from the head
 * size, tail scale or leg measurements they are given. Horns also reports how high it reaches,
 * which feeds the label height.
 */
using Engine.Animation;
using Engine.Rendering;

namespace ZOQ;

/// <summary>Builds a species' model template from its look: a root with the walk-cycle animator, a "Model" child
/// that mutations tint, and under it a body that bobs, a head that nods, a tail that wags and legs (or wings and
/// tentacles) that swing from their joints. Each part is one merged, faceted mesh; meshes are made once per species.</summary>
public static partial class AnimalBuilder
{
    /// <summary>The parts of a model under construction.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// Prefix for mesh cache keys and mesh names. It holds the species id, so two species with
        /// a part of the same name do not share a mesh.
        /// </summary>
        public readonly string Key;
        public readonly AnimalLook Look;
        public readonly GameObject Root;
        public readonly Transform Model;
        /// <summary>
        /// Left null by the constructor; the plan builder has to set it before Build copies it to
        /// the animator.
        /// </summary>
        public Transform Body = null!;
        public Transform? Head, Tail;
        /// <summary>
        /// Slots a plan does not fill stay null and reach the animator as null.
        /// </summary>
        public readonly Transform?[] Legs = new Transform?[4];
        /// <summary>
        /// Starts at 0 and only grows through Reach, so parts may report their heights in any
        /// order.
        /// </summary>
        public float Top;

        public Rig(string key, AnimalLook look, string name)
        {
            Key = key;
            Look = look;
            Root = new GameObject(name);
            Model = new GameObject("Model").Transform;
            Model.SetParent(Root.Transform, false);
        }

        /// <summary>A part drawing the mesh made by <paramref name="make"/> (once per species).</summary>
        public Transform Part(string name, Transform parent, Vector3 localPos, Func<ModelKit, ModelKit> make)
        {
            // The cache key is species plus part name, for example "animals/frost_wolf#Body". Two
            // differently shaped parts of one species therefore need different names, and a shape
            // may depend only on the species and the part name.
            var mesh = ModelLibrary.CachedMesh(Key + "#" + name, () => make(new ModelKit()).ToMesh(Key + "/" + name));
            var r = MeshRenderer.Create(name, mesh, ModelLibrary.SharedMaterial, parent);
            r.Transform.LocalPosition = localPos;
            return r.Transform;
        }

        /// <summary>Notes the highest point of a part, in root space.</summary>
        public void Reach(float y) => Top = MathF.Max(Top, y);
    }

    /// <summary>The template of species <paramref name="speciesId"/>, named <paramref name="name"/>.</summary>
    public static GameObject Build(string speciesId, string name)
    {
        var look = AnimalLooks.For(speciesId);
        var rig = new Rig("animals/" + speciesId, look, name);
        var anim = rig.Root.AddComponent<WalkCycleAnimator>();
        switch (look.Plan)
        {
            case BodyPlan.Quadruped: Quadruped(rig); break;
            case BodyPlan.Bird: Bird(rig); break;
            case BodyPlan.Sea: Sea(rig); break;
            case BodyPlan.Serpent: Serpent(rig); break;
            case BodyPlan.Biped: Biped(rig); break;
            case BodyPlan.Flyer: Flyer(rig, anim); break;
            case BodyPlan.Seahorse: Seahorse(rig); break;
            // Serves BodyPlan.Critter and any plan that has no case above.
            default: Critter(rig); break;
        }
        // Read only after the plan builder has run, since that is what creates these joints.
        anim.body = rig.Body;
        anim.head = rig.Head;
        anim.tail = rig.Tail;
        for (int i = 0; i < 4; i++) anim.legs[i] = rig.Legs[i];
        // A flyer's builder was handed the animator itself, so the leg-based timing below must not
        // overwrite its settings.
        if (look.Plan != BodyPlan.Flyer)
        {
            // Short legs step faster than long ones.
            float stride = MathF.Max(0.1f, look.LegLength);
            // The square root softens the effect of leg length. A bunny's 0.16 gives 1.25 /
            // sqrt(0.28), about 2.4 cycles a second; a giraffe's 1.15 gives about 1.1 and is
            // raised to 1.3. A snail's 0 counts as 0.1, which gives about 2.7.
            anim.cyclesPerSecond = Mathx.Clamp(1.25f / MathF.Sqrt(stride + 0.12f), 1.3f, 3.2f);
            // Short legs also swing wider, as a small angle on them would hardly show. The test
            // uses the raw leg length, not the floored stride.
            anim.strideDegrees = look.LegLength < 0.2f ? 34f : 26f;
        }

        var info = rig.Root.AddComponent<AnimalModel>();
        info.model = rig.Model;
        info.anim = anim;
        info.walkSpeed = look.WalkSpeed;
        // Leaves a gap of 0.55 above the highest point reported through Reach.
        info.labelHeight = rig.Top + 0.55f;
        info.family = look.Family;
        return rig.Root;
    }

    // ---- shared pieces --------------------------------------------------------------------------

    private static readonly Color EyeWhite = new(1f, 1f, 1f);
    private static readonly Color Pupil = new(0.08f, 0.07f, 0.1f);
    private static readonly Color Nose = new(0.18f, 0.12f, 0.12f);
    private static readonly Color Cheek = new(1f, 0.6f, 0.7f);

    /// <summary>Two cartoon eyes looking forward, centred at ±x of <paramref name="at"/>.</summary>
    private static void Eyes(ModelKit k, Vector3 at, float radius, float spread, bool big = false)
    {
        float r = big ? radius * 1.3f : radius;
        // s is the side, -1 or +1; multiplying x offsets by it mirrors a shape. Ears and the
        // paired horns use the same scheme.
        for (int s = -1; s <= 1; s += 2)
        {
            var c = at + new Vector3(s * spread, 0, 0);
            k.Ellipsoid(c, new Vector3(r, r * 1.1f, r * 0.7f), EyeWhite, 8, 6);
            // The pupil's front lies at 0.45r + 0.4r = 0.85r, ahead of the white's 0.7r; any less
            // forward and the white would swallow it.
            k.Ellipsoid(c + new Vector3(s * r * 0.1f, -r * 0.05f, r * 0.45f), new Vector3(r * 0.62f, r * 0.72f, r * 0.4f), Pupil, 8, 6);
            // The -0.2r shift is not multiplied by s, so both highlights sit toward -x, as if lit
            // from one side.
            k.Sphere(c + new Vector3(s * r * 0.05f - r * 0.2f, r * 0.3f, r * 0.78f), r * 0.2f, EyeWhite, 6, 4);
        }
    }

    /// <summary>Ears on a head whose centre is <paramref name="hc"/> and size <paramref name="hs"/>.</summary>
    private static void Ears(ModelKit k, AnimalLook l, Vector3 hc, float hs)
    {
        var main = l.Main;
        // Quadruped foxes and cats show the second colour inside the ear; ears without a special
        // colour get a slightly darker main.
        var inner = l.Plan == BodyPlan.Quadruped && l.Family is "bunny" or "fox" or "cat" or "bat" ? l.Second : ModelKit.Dark(main, 0.12f);
        if (l.Family == "bunny") inner = l.Second;
        for (int s = -1; s <= 1; s += 2)
        {
            // EarKind.None has no case, so the kit is left as it was.
            switch (l.Ears)
            {
                case EarKind.Long:
                {
                    var basePos = hc + new Vector3(s * hs * 0.2f, hs * 0.38f, -hs * 0.05f);
                    var rot = Mathx.Euler(-8, 0, -s * 12);
                    // The centre is turned by the same rotation as the ellipsoid, so the ear leans
                    // about its base and not its middle. With the centre 0.45hs up and a
                    // half-height of 0.5hs, the lower end sinks into the head.
                    k.Ellipsoid(basePos + Vector3.Transform(new Vector3(0, hs * 0.45f, 0), rot), new Vector3(hs * 0.13f, hs * 0.5f, hs * 0.07f), main, rot, 8, 6);
                    // Thinner than the outer ear but moved 0.04hs forward, so its front reaches
                    // 0.09hs against 0.07hs and stays visible.
                    k.Ellipsoid(basePos + Vector3.Transform(new Vector3(0, hs * 0.45f, hs * 0.04f), rot), new Vector3(hs * 0.08f, hs * 0.4f, hs * 0.05f), inner, rot, 8, 6);
                    break;
                }
                case EarKind.Pointy:
                {
                    var b = hc + new Vector3(s * hs * 0.27f, hs * 0.3f, -hs * 0.05f);
                    k.Cone(b, b + new Vector3(s * hs * 0.12f, hs * 0.34f, -hs * 0.02f), hs * 0.13f, main, 6);
                    k.Cone(b + new Vector3(0, 0, hs * 0.05f), b + new Vector3(s * hs * 0.1f, hs * 0.26f, hs * 0.03f), hs * 0.08f, inner, 6);
                    break;
                }
                // Has to stand before the plain Big case. An elephant gets broad flat discs at the
                // sides of the head; big-eared animals without a trunk get tall cones.
                case EarKind.Big when l.Has(Feature.Trunk):
                {
                    var c = hc + new Vector3(s * hs * 0.55f, hs * 0.05f, -hs * 0.1f);
                    k.Ellipsoid(c, new Vector3(hs * 0.08f, hs * 0.5f, hs * 0.42f), main, Mathx.Euler(0, s * 20, s * 10), 10, 7);
                    k.Ellipsoid(c + new Vector3(s * hs * 0.03f, 0, hs * 0.03f), new Vector3(hs * 0.06f, hs * 0.38f, hs * 0.3f), l.Second, Mathx.Euler(0, s * 20, s * 10), 10, 7);
                    break;
                }
                case EarKind.Big:
                {
                    var b = hc + new Vector3(s * hs * 0.28f, hs * 0.28f, -hs * 0.05f);
                    k.Cone(b, b + new Vector3(s * hs * 0.25f, hs * 0.55f, -hs * 0.02f), hs * 0.2f, main, 6);
                    k.Cone(b + new Vector3(0, 0, hs * 0.07f), b + new Vector3(s * hs * 0.2f, hs * 0.42f, hs * 0.05f), hs * 0.12f, inner, 6);
                    break;
                }
                case EarKind.Round:
                    k.Ellipsoid(hc + new Vector3(s * hs * 0.33f, hs * 0.36f, -hs * 0.05f), new Vector3(hs * 0.15f, hs * 0.15f, hs * 0.07f), main, 8, 6);
                    // Same centre in x and y as the outer ear, but its front lies 0.02hs further
                    // forward, so it shows as a disc inside a rim.
                    k.Ellipsoid(hc + new Vector3(s * hs * 0.33f, hs * 0.36f, -hs * 0.01f), new Vector3(hs * 0.09f, hs * 0.09f, hs * 0.05f), inner, 8, 6);
                    break;
                case EarKind.Floppy:
                {
                    var rot = Mathx.Euler(0, 0, s * 65);
                    k.Ellipsoid(hc + new Vector3(s * hs * 0.45f, hs * 0.12f, -hs * 0.05f), new Vector3(hs * 0.1f, hs * 0.28f, hs * 0.12f), l.Family == "lamb" ? l.Second : main, rot, 8, 6);
                    break;
                }
            }
        }
    }

    /// <summary>Horns, antlers and head ornaments.</summary>
    private static void Horns(ModelKit k, AnimalLook l, Vector3 hc, float hs, Rig rig, Vector3 headAt)
    {
        var a = l.Accent;
        // In the cases below hc is the head centre within the mesh and headAt places that mesh, so
        // headAt.Y plus a mesh height gives the root-space height that Reach expects.
        switch (l.Horns)
        {
            case HornKind.Unicorn:
            {
                var b = hc + new Vector3(0, hs * 0.35f, hs * 0.22f);
                var tip = b + new Vector3(0, hs * 0.75f, hs * 0.35f);
                k.Cone(b, tip, hs * 0.1f, a, 8);
                // Pale bands around the horn. Each is a little thicker than the cone at that point
                // (0.085hs against 0.075hs at a quarter of the way up), or it would vanish inside.
                k.Limb(b + (tip - b) * 0.25f, b + (tip - b) * 0.3f, hs * 0.085f, ModelKit.Light(a, 0.6f), 8);
                k.Limb(b + (tip - b) * 0.55f, b + (tip - b) * 0.6f, hs * 0.055f, ModelKit.Light(a, 0.6f), 8);
                rig.Reach(headAt.Y + tip.Y);
                break;
            }
            case HornKind.Antlers:
                for (int s = -1; s <= 1; s += 2)
                {
                    var b = hc + new Vector3(s * hs * 0.2f, hs * 0.35f, -hs * 0.05f);
                    var mid = b + new Vector3(s * hs * 0.35f, hs * 0.55f, -hs * 0.1f);
                    var top = mid + new Vector3(s * hs * 0.15f, hs * 0.55f, -hs * 0.1f);
                    k.Limb(b, mid, hs * 0.06f, hs * 0.05f, a, 6);
                    k.Limb(mid, top, hs * 0.05f, hs * 0.03f, a, 6);
                    // This tine ends 0.2hs below the antler's top, so only top has to be reported
                    // to Reach.
                    k.Limb(mid, mid + new Vector3(s * hs * 0.05f, hs * 0.35f, hs * 0.2f), hs * 0.04f, hs * 0.025f, a, 6);
                    k.Limb(b + (mid - b) * 0.5f, b + (mid - b) * 0.5f + new Vector3(s * hs * 0.3f, hs * 0.18f, hs * 0.05f), hs * 0.04f, hs * 0.025f, a, 6);
                    rig.Reach(headAt.Y + top.Y);
                }
                break;
            case HornKind.Goat:
                for (int s = -1; s <= 1; s += 2)
                {
                    var b = hc + new Vector3(s * hs * 0.18f, hs * 0.32f, hs * 0.02f);
                    // The horn rises to p1, then bends back and down through p2 to p3, which makes
                    // p1 the point to report.
                    var p1 = b + new Vector3(s * hs * 0.12f, hs * 0.3f, -hs * 0.2f);
                    var p2 = p1 + new Vector3(s * hs * 0.12f, -hs * 0.05f, -hs * 0.28f);
                    var p3 = p2 + new Vector3(s * hs * 0.05f, -hs * 0.25f, hs * 0.02f);
                    k.Limb(b, p1, hs * 0.09f, hs * 0.075f, a, 6);
                    k.Limb(p1, p2, hs * 0.075f, hs * 0.055f, a, 6);
                    k.Cone(p2, p3, hs * 0.055f, a, 6);
                    rig.Reach(headAt.Y + p1.Y);
                }
                break;
            case HornKind.Tusks:
                // Tusks stay below the head centre, so they do not call Reach.
                for (int s = -1; s <= 1; s += 2)
                {
                    var b = hc + new Vector3(s * hs * 0.22f, -hs * 0.3f, hs * 0.35f);
                    var p1 = b + new Vector3(s * hs * 0.1f, -hs * 0.25f, hs * 0.35f);
                    k.Limb(b, p1, hs * 0.07f, hs * 0.06f, a, 6);
                    k.Cone(p1, p1 + new Vector3(-s * hs * 0.05f, hs * 0.2f, hs * 0.25f), hs * 0.06f, a, 6);
                }
                break;
            case HornKind.Ossicones:
                for (int s = -1; s <= 1; s += 2)
                {
                    var b = hc + new Vector3(s * hs * 0.15f, hs * 0.3f, -hs * 0.1f);
                    k.Limb(b, b + new Vector3(0, hs * 0.35f, 0), hs * 0.05f, ModelKit.Dark(l.Second, 0.1f), 6);
                    k.Sphere(b + new Vector3(0, hs * 0.38f, 0), hs * 0.08f, ModelKit.Dark(l.Second, 0.25f), 6, 4);
                    // The knob's centre is 0.38hs above b and its radius 0.08hs, hence 0.46hs.
                    rig.Reach(headAt.Y + b.Y + hs * 0.46f);
                }
                break;
            case HornKind.Mushrooms:
                for (int s = -1; s <= 1; s += 2)
                {
                    var b = hc + new Vector3(s * hs * 0.22f, hs * 0.32f, -hs * 0.05f);
                    var top = b + new Vector3(s * hs * 0.12f, hs * 0.35f, 0);
                    k.Limb(b, top, hs * 0.06f, hs * 0.05f, new Color(1f, 0.97f, 0.9f), 6);
                    k.Ellipsoid(top + new Vector3(0, hs * 0.05f, 0), new Vector3(hs * 0.2f, hs * 0.11f, hs * 0.2f), a, 8, 5);
                    // The white dots are not mirrored, so both caps carry the same pattern.
                    k.Sphere(top + new Vector3(hs * 0.08f, hs * 0.14f, hs * 0.04f), hs * 0.035f, Color.White, 5, 3);
                    k.Sphere(top + new Vector3(-hs * 0.07f, hs * 0.13f, -hs * 0.06f), hs * 0.03f, Color.White, 5, 3);
                    // The upper dot ends 0.175hs above top (0.14 + 0.035), higher than the cap's
                    // 0.16hs; 0.18hs covers both.
                    rig.Reach(headAt.Y + top.Y + hs * 0.18f);
                }
                break;
            case HornKind.Crystal:
            {
                var b = hc + new Vector3(0, hs * 0.35f, 0);
                k.Cone(b, b + new Vector3(0, hs * 0.6f, hs * 0.05f), hs * 0.14f, ModelKit.Light(a, 0.2f), 5);
                k.Cone(b + new Vector3(hs * 0.15f, -hs * 0.05f, 0), b + new Vector3(hs * 0.35f, hs * 0.35f, 0), hs * 0.09f, a, 5);
                k.Cone(b + new Vector3(-hs * 0.15f, -hs * 0.05f, 0), b + new Vector3(-hs * 0.32f, hs * 0.4f, -hs * 0.05f), hs * 0.09f, a, 5);
                // The middle crystal is the tallest; the side ones end 0.35hs and 0.4hs above b.
                rig.Reach(headAt.Y + b.Y + hs * 0.6f);
                break;
            }
            case HornKind.Stars:
                for (int s = -1; s <= 1; s += 2)
                {
                    var b = hc + new Vector3(s * hs * 0.2f, hs * 0.32f, -hs * 0.05f);
                    var top = b + new Vector3(s * hs * 0.3f, hs * 0.55f, -hs * 0.05f);
                    k.Limb(b, top, hs * 0.045f, hs * 0.03f, ModelKit.Light(a, 0.3f), 6);
                    k.Star(top, hs * 0.22f, hs * 0.08f, a, 5, s * 12);
                    // Adds the star's outer radius, since top is its centre.
                    rig.Reach(headAt.Y + top.Y + hs * 0.22f);
                }
                break;
        }
    }

    /// <summary>A tail hanging from the origin toward −z.</summary>
    private static ModelKit TailMesh(ModelKit k, AnimalLook l, float scale)
    {
        var m = l.Main;
        var tip = l.Family is "fox" or "wolf" ? l.Second : l.Main;
        float s = scale;
        // TailKind.None matches no case, and the kit is returned unchanged.
        switch (l.Tail)
        {
            case TailKind.Puff:
                // The ball reaches 0.05s in front of the origin, so it is sunk into the body and
                // leaves no gap.
                k.Sphere(new Vector3(0, 0, -0.06f * s), 0.11f * s, l.Family is "bunny" or "deer" ? l.Second : m, 8, 6);
                break;
            case TailKind.Curly:
                // Six balls at steps of 1.1 radians make almost one full turn (5.5 radians) while
                // drifting backward. Neighbours are about 0.065s apart and 0.08s wide, so they
                // overlap into one coil.
                for (int i = 0; i < 6; i++)
                {
                    float a = i * 1.1f;
                    k.Sphere(new Vector3(MathF.Sin(a) * 0.06f * s, MathF.Cos(a) * 0.06f * s + 0.04f * s, -0.03f * s - i * 0.018f * s), 0.04f * s, m, 6, 4);
                }
                break;
            // Must precede the general Bushy case: a squirrel's tail stands up behind it, the
            // others trail down and back.
            case TailKind.Bushy when l.Family == "squirrel":
                k.Ellipsoid(new Vector3(0, 0.22f * s, -0.2f * s), new Vector3(0.16f * s, 0.3f * s, 0.14f * s), m, Mathx.Euler(-25, 0, 0), 10, 7);
                k.Ellipsoid(new Vector3(0, 0.5f * s, -0.14f * s), new Vector3(0.14f * s, 0.14f * s, 0.13f * s), ModelKit.Light(m, 0.15f), 10, 7);
                break;
            case TailKind.Bushy:
                k.Ellipsoid(new Vector3(0, -0.06f * s, -0.28f * s), new Vector3(0.13f * s, 0.13f * s, 0.3f * s), m, Mathx.Euler(25, 0, 0), 10, 7);
                k.Ellipsoid(new Vector3(0, -0.2f * s, -0.52f * s), new Vector3(0.1f * s, 0.1f * s, 0.12f * s), tip, Mathx.Euler(25, 0, 0), 8, 6);
                break;
            case TailKind.Long:
                k.Limb(Vector3.Zero, new Vector3(0, -0.3f * s, -0.25f * s), 0.04f * s, 0.03f * s, m, 6);
                // The tuft matches a mane when the look has one; lion_cub drops the Mane feature
                // and so gets a darkened main colour.
                k.Ellipsoid(new Vector3(0, -0.38f * s, -0.3f * s), new Vector3(0.07f * s, 0.14f * s, 0.07f * s), l.Has(Feature.Mane) ? l.Second : ModelKit.Dark(m, 0.3f), 8, 6);
                break;
            case TailKind.Thin:
                k.Limb(Vector3.Zero, new Vector3(0, -0.2f * s, -0.3f * s), 0.03f * s, 0.015f * s, m, 6);
                break;
            case TailKind.Spiked:
            {
                var p = Vector3.Zero;
                float r = 0.13f * s;
                for (int i = 0; i < 4; i++)
                {
                    var q = p + new Vector3(0, -0.04f * s, -0.2f * s);
                    // Each segment ends at 0.72 of its starting radius, and r is cut by the same
                    // factor below, so the joints meet without a step. Over four segments the
                    // radius falls from 0.13s to about 0.035s.
                    k.Limb(p, q, r, r * 0.72f, m, 8);
                    if (l.Has(Feature.Spikes) || l.Family == "lizard")
                        k.Cone(q + new Vector3(0, r * 0.6f, 0.05f * s), q + new Vector3(0, r * 0.6f + 0.1f * s, 0), r * 0.5f, l.Accent, 4);
                    p = q;
                    r *= 0.72f;
                }
                k.Cone(p, p + new Vector3(0, 0, -0.12f * s), r, m, 6);
                break;
            }
            case TailKind.Plume:
                for (int i = -2; i <= 2; i++)
                {
                    // Comparing with 0 also works for negative i, where i % 2 can be -1. Feathers
                    // -2, 0 and 2 take the second colour, -1 and 1 the accent.
                    var c = i % 2 == 0 ? l.Second : l.Accent;
                    var rot = Mathx.Euler(30, i * 14, 0);
                    k.Ellipsoid(Vector3.Transform(new Vector3(0, 0, -0.3f * s), rot), new Vector3(0.06f * s, 0.03f * s, 0.32f * s), c, rot, 8, 5);
                }
                break;
        }
        return k;
    }

    /// <summary>A leg hanging from its hip at the origin down to the ground, with a hoof or paw.</summary>
    private static ModelKit LegMesh(ModelKit k, AnimalLook l, float length, float thickness, Color color, Color foot)
    {
        float r = thickness * 0.5f;
        // The shaft stops 0.6r above the ground, where the foot is centred. The length has to
        // exceed 0.6r, or the shaft would point upward from the hip.
        k.Limb(Vector3.Zero, new Vector3(0, -length + r * 0.6f, 0), r * 1.15f, r * 0.9f, color, 8);
        // With a half-height of 0.7r the sole dips 0.1r below the ground line, so the foot does
        // not appear to hover.
        k.Ellipsoid(new Vector3(0, -length + r * 0.6f, r * 0.25f), new Vector3(r * 1.05f, r * 0.7f, r * 1.3f), foot, 8, 5);
        // Three claws start at z = 1.3r, inside the foot, whose front is at 1.55r, and end at
        // 1.85r, so just the tips stick out.
        if (l.Has(Feature.Claws))
            for (int i = -1; i <= 1; i++)
                k.Cone(new Vector3(i * r * 0.55f, -length + r * 0.35f, r * 1.3f), new Vector3(i * r * 0.6f, -length + r * 0.15f, r * 1.85f), r * 0.22f, new Color(0.97f, 0.95f, 0.9f), 4);
        return k;
    }

    /// <summary>A zig-zag lightning bolt on the side of a body.</summary>
    private static void Bolt(ModelKit k, Vector3 at, float size, Color color)
    {
        // All four points share one x, so the bolt lies flat against a side of the body. p1 and p2
        // are level, which makes the middle stroke horizontal and gives the zig-zag.
        var p0 = at + new Vector3(0, size * 0.5f, size * 0.15f);
        var p1 = at + new Vector3(0, size * 0.05f, -size * 0.1f);
        var p2 = at + new Vector3(0, size * 0.05f, size * 0.12f);
        var p3 = at + new Vector3(0, -size * 0.5f, -size * 0.15f);
        float t = size * 0.12f;
        k.Beam(p0, p1, t, t, color).Beam(p1, p2, t, t, color).Beam(p2, p3, t, t, color);
    }
}
