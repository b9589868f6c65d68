using Engine.Animation;

namespace ZOQ;

/// <summary>An animal walking in the world. It moves its own transform (no physics, no navigation): walks to a
/// target and reports arrival once, wanders around its home or inside its pen, stays inside the pen, is scaled by
/// its size class, tinted by its mutation and can carry a label with its income.</summary>
public sealed class AnimalAgent : Component
{
    public static readonly int RunId = WalkCycleAnimator.StringToHash("Run");
    public static readonly int MovingId = WalkCycleAnimator.StringToHash("IsMoving");

    private const float ArriveDistance = 0.15f;
    private const float PenSpeedFactor = 0.55f;

    /// <summary>The walk animation; may be absent.</summary>
    public WalkCycleAnimator? anim;
    /// <summary>The visual child that is tinted; the agent's own object without one.</summary>
    public Transform? model;
    public float walkSpeed = 3.2f;
    /// <summary>Height of the label above the agent's origin, in its local units.</summary>
    public float labelHeight = 2.2f;

    public AnimalDefinition? def;
    /// <summary>The saved animal's id for animals on a ranch, -1 otherwise.</summary>
    public int uid = -1;
    public Mutation mutation = Mutation.Normal;
    public SizeClass size = SizeClass.Normal;
    public WorldLabel? label;

    /// <summary>Whether <paramref name="c"/> is part of an animal (the camera is never pulled in by one).</summary>
    public static bool Owns(Engine.Physics.Collider c) => c.GetComponentInParent<AnimalAgent>(includeInactive: true) != null;

    internal Rect roam;
    internal bool hasRoam;
    internal Vector3 target;
    internal Vector3 home;
    internal bool moving;
    internal bool wander;
    internal Action? arrived;
    // The walk-in's poof at the pen spot, made with the agent so a catch's walk-in makes no closure.
    private readonly Action poofAtTarget;
    internal float nextWander;
    internal float rainbowT;
    // 0 not searched yet, -1 none found, else the parameter's hash.
    internal int moveParam;

    /// <summary>How far from its pivot an animal may reach and still keep out of the fence within the pen's margin.</summary>
    public const float MarginCovers = 1.0f;

    public bool HasRoam => hasRoam;
    public Rect Roam => roam;
    public bool WalkingIn => moving && arrived != null;
    public bool IsMoving => moving;
    public Vector3 Target => target;
    public Vector3 Home => home;

    private GameObject Tinted => model.IsAlive() ? model.GameObject : GameObject;

    // The labels' texts are written on the main thread, one at a time.
    private static readonly TextBuffer labelText = new();
    // "<color=#FFD133>GOLD</color>\n" and the like: each coat's line above the income, made once.
    private static readonly string[] coatLines = [.. Enum.GetValues<Mutation>().Select(CoatLine)];

    private static string CoatLine(Mutation m) => m == Mutation.Normal
        ? ""
        : "<color=#" + Fmt.Hex(Fmt.MutationColor(m)) + ">" + m.ToString().ToUpperInvariant() + "</color>\n";

    public void Setup(AnimalDefinition d, Mutation m, SizeClass s, bool showLabel, double income)
    {
        def = d;
        mutation = m;
        size = s;

        var scales = GameConfig.Current?.sizeScale;
        int si = (int)s;
        float scale = scales != null && si >= 0 && si < scales.Length ? scales[si] : 1f;
        Transform.LocalScale = new Vector3(scale, scale, scale);

        var mutationColor = Fmt.MutationColor(m);
        if (m != Mutation.Normal) Util.Tint(Tinted, FromWhite(mutationColor, 0.75f));

        // The label is made with the model and written for every use, shown or not: the animal of a throw becomes
        // a pen animal at its catch, and that frame then makes no label and no text.
        if (!label.IsAlive())
            label = WorldLabel.Create(Transform, new Vector3(0, labelHeight, 0), 2.4f, new Color(0.45f, 1f, 0.35f, 1f),
                WorldLabel.DefaultFont);
        label.maxDistance = 28;
        float inverse = 1f / MathF.Max(0.1f, Transform.LocalScale.X);
        label.Transform.LocalScale = new Vector3(inverse, inverse, inverse);
        int coat = (int)m;
        labelText.Clear().Append(coat >= 0 && coat < coatLines.Length ? coatLines[coat] : CoatLine(m));
        label.Set(labelText.Append('$').AppendShort(income).Append("/s").Chars);
        if (label.GameObject.ActiveSelf != showLabel) label.GameObject.SetActive(showLabel);

        if (anim.IsAlive())
        {
            anim.applyRootMotion = false;
            anim.cullingMode = AnimatorCullingMode.CullCompletely;
            // Looked up with the animal's making: the lookup builds the animator's parameter list, which its first
            // wander in the middle of play would otherwise allocate.
            if (moveParam == 0 && anim.HasController) moveParam = FindMoveParameter(anim);
        }
    }

    /// <summary>Forgets the walk, the pen and the owner's id of an earlier life (a copy kept for reuse).</summary>
    internal void ResetForReuse()
    {
        uid = -1;
        arrived = null;
        wander = false;
        hasRoam = false;
        if (moving) Stop();
    }

    public AnimalAgent() => poofAtTarget = PoofAtTarget;

    private void PoofAtTarget() => FxManager.Poof(target);

    /// <summary>Walks in to <paramref name="p"/>, its pen spot, and makes a poof on arriving there.</summary>
    public void WalkIn(Vector3 p) => MoveTo(p, poofAtTarget);

    /// <summary>Walks to <paramref name="p"/>; <paramref name="onArrive"/> (replacing any earlier one) runs once there.</summary>
    public void MoveTo(Vector3 p, Action? onArrive)
    {
        target = p;
        moving = true;
        arrived = onArrive;
        SetRun(true);
    }

    /// <summary>Stands still; a pending arrival action stays stored until the next walk replaces it.</summary>
    public void Stop()
    {
        moving = false;
        SetRun(false);
    }

    public void Face(Vector3 p)
    {
        var dir = p - Transform.Position;
        dir.Y = 0;
        if (dir.LengthSquared() > 0.001f) Transform.Rotation = Mathx.LookRotation(dir, Vector3.UnitY);
    }

    public void SetHome(Vector3 p, bool wanderAround)
    {
        home = p;
        wander = wanderAround;
        nextWander = Time.ScaledTime + Rng.Range(2f, 7f);
    }

    /// <summary>Keeps the agent inside <paramref name="area"/> (x and z) with wander targets at height <paramref name="groundY"/>.
    /// An area half a unit wide or narrower is too small to roam and is not enforced.</summary>
    public void SetRoamArea(Rect area, float groundY)
    {
        // The pen's margin covers a small animal; a long one (a giraffe, a serpent) would put its head through the
        // fence, so its pivot keeps further in by what it reaches beyond that margin.
        var b = Util.RendererBounds(Tinted);
        float reach = MathF.Max(b.Extents.X, b.Extents.Z);
        float extra = MathF.Min(MathF.Max(0, reach - MarginCovers), MathF.Max(0, (MathF.Min(area.Width, area.Height) - 1f) / 2f));
        roam = new Rect(area.X + extra, area.Y + extra, area.Width - 2 * extra, area.Height - 2 * extra);
        hasRoam = area.Width > 0.5f && area.Height > 0.5f;
        home.Y = groundY;
        wander = true;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (moving) Walk(dt);
        else if (wander && Time.ScaledTime >= nextWander) PickWander();
        if (hasRoam && arrived == null) KeepInPen();
        if (mutation == Mutation.Rainbow) CycleRainbow(dt);
    }

    private void Walk(float dt)
    {
        var pos = Transform.Position;
        float dx = target.X - pos.X, dz = target.Z - pos.Z;
        float dist = MathF.Sqrt(dx * dx + dz * dz);
        if (dist < ArriveDistance)
        {
            moving = false;
            SetRun(false);
            var callback = arrived;
            arrived = null;
            callback?.Invoke();
            return;
        }
        float speed = hasRoam && arrived == null ? walkSpeed * PenSpeedFactor : walkSpeed;
        float step = MathF.Min(dist, speed * dt);
        float follow = Mathx.Clamp01(10 * dt);
        pos.X += dx / dist * step;
        pos.Z += dz / dist * step;
        pos.Y += (target.Y - pos.Y) * follow;
        Transform.Position = pos;
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(new Vector3(dx, 0, dz), Vector3.UnitY), follow);
    }

    private void PickWander()
    {
        nextWander = Time.ScaledTime + Rng.Range(3f, 9f);
        if (hasRoam)
        {
            float x = Rng.Range(roam.X, roam.XMax);
            float z = Rng.Range(roam.Y, roam.YMax);
            target = new Vector3(x, home.Y, z);
        }
        else
        {
            var c = Rng.InsideUnitCircle;
            target = home + new Vector3(c.X * 1.1f, 0, c.Y * 1.1f);
        }
        moving = true;
        arrived = null;
        SetRun(true);
    }

    private void KeepInPen()
    {
        var pos = Transform.Position;
        float x = Math.Clamp(pos.X, roam.X, roam.XMax), z = Math.Clamp(pos.Z, roam.Y, roam.YMax);
        if (x == pos.X && z == pos.Z) return;
        Transform.Position = new Vector3(x, pos.Y, z);
        target.X = Math.Clamp(target.X, roam.X, roam.XMax);
        target.Z = Math.Clamp(target.Z, roam.Y, roam.YMax);
    }

    // A full hue cycle takes four seconds; the tint is rewritten on every fourth frame only.
    private void CycleRainbow(float dt)
    {
        rainbowT += 0.25f * dt;
        if (Time.FrameCount % 4 != 0) return;
        float hue = rainbowT % 1f;
        Util.Tint(Tinted, FromWhite(Color.HSVToRGB(hue, 0.7f, 1f), 0.7f));
    }

    private void SetRun(bool on)
    {
        if (!anim.IsAlive() || !anim.IsActiveAndEnabled || !anim.HasController) return;
        if (moveParam == 0) moveParam = FindMoveParameter(anim);
        if (moveParam != -1) anim.SetBool(moveParam, on);
    }

    private static int FindMoveParameter(WalkCycleAnimator a)
    {
        var parameters = a.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            if (p.Type == AnimatorParameterType.Bool && (p.Name == "IsMoving" || p.Name == "Run")) return p.NameHash;
        }
        return -1;
    }

    /// <summary><paramref name="c"/> moved the fraction <paramref name="amount"/> of the way from white.</summary>
    private static Color FromWhite(Color c, float amount) =>
        new(1 + (c.R - 1) * amount, 1 + (c.G - 1) * amount, 1 + (c.B - 1) * amount, c.A);
}
