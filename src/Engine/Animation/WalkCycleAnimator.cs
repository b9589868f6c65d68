using Engine.Rendering;

namespace Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public readonly record struct AnimatorParameter(string Name, AnimatorParameterType Type)
{
    public int NameHash => WalkCycleAnimator.StringToHash(Name);
}

public enum AnimatorCullingMode { AlwaysAnimate, CullCompletely }

/// <summary>The animator of a four-legged animal: one bool parameter (named <see cref="MoveParameter"/>, "IsMoving" by
/// default) blends a procedural walk in and out: legs swing in diagonal pairs, the body bobs once a step, the head
/// nods and the tail wags. Rest poses are taken from the rig the first time it animates.</summary>
public sealed class WalkCycleAnimator : Component
{
    /// <summary>Front left, front right, back left, back right (any may be null).</summary>
    public Transform?[] legs = new Transform?[4];
    public Transform? body;
    public Transform? head;
    public Transform? tail;

    public string MoveParameter = "IsMoving";
    /// <summary>Full walk cycles (two steps) per second at speed 1.</summary>
    public float cyclesPerSecond = 1.8f;
    public float strideDegrees = 28f;
    public float bobHeight = 0.06f;
    public float headNodDegrees = 6f;
    public float tailWagDegrees = 18f;
    public float blendSeconds = 0.15f;
    /// <summary>Multiplies the cadence (an animal walking faster steps faster).</summary>
    public float speed = 1f;
    public bool applyRootMotion;
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;

    private bool moving, posed;
    private float phase, weight;
    private readonly Quaternion[] legRest = new Quaternion[4];
    private Quaternion headRest = Quaternion.Identity, tailRest = Quaternion.Identity;
    private Vector3 bodyRest;

    public WalkCycleAnimator() => WalkCycleSystem.Animators.Add(this);

    /// <summary>A walk cycle always has its controller.</summary>
    public bool HasController => true;

    /// <summary>The animator's parameters: the one bool that drives the walk.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters
    {
        get
        {
            if (parameters == null || parameters[0].Name != MoveParameter)
                parameters = [new AnimatorParameter(MoveParameter, AnimatorParameterType.Bool)];
            return parameters;
        }
    }

    private AnimatorParameter[]? parameters;

    /// <summary>0 standing still, 1 in full stride.</summary>
    public float Weight => weight;

    /// <summary>Position in the walk cycle, 0 to 1.</summary>
    public float Phase => phase;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return (int)h;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value)
    {
        if (id == StringToHash(MoveParameter)) moving = value;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => id == StringToHash(MoveParameter) && moving;

    internal void Animate(float dt, in Frustum? view)
    {
        if (dt <= 0) return;
        if (cullingMode == AnimatorCullingMode.CullCompletely && view is { } f &&
            !f.Intersects(new Bounds((body ?? Transform).Position, Vector3.One * 3f)))
            return;
        if (!posed) CaptureRest();
        float target = moving ? 1f : 0f;
        weight = Mathx.MoveTowards(weight, target, blendSeconds > 0 ? dt / blendSeconds : 1f);
        if (weight <= 0f)
        {
            phase = 0;
            ApplyPose();
            return;
        }
        phase = (phase + dt * cyclesPerSecond * MathF.Max(0, speed)) % 1f;
        ApplyPose();
    }

    private void CaptureRest()
    {
        posed = true;
        for (int i = 0; i < 4; i++) legRest[i] = i < legs.Length && legs[i] != null ? legs[i]!.LocalRotation : Quaternion.Identity;
        if (body != null) bodyRest = body.LocalPosition;
        if (head != null) headRest = head.LocalRotation;
        if (tail != null) tailRest = tail.LocalRotation;
    }

    private void ApplyPose()
    {
        float a = phase * MathF.Tau;
        for (int i = 0; i < 4 && i < legs.Length; i++)
        {
            var leg = legs[i];
            if (leg == null || leg.IsDestroyed) continue;
            // Diagonal pairs move together: front left with back right, front right with back left.
            float offset = i == 0 || i == 3 ? 0f : MathF.PI;
            float swing = MathF.Sin(a + offset) * strideDegrees * weight;
            leg.LocalRotation = legRest[i] * Mathx.AngleAxis(swing, Vector3.UnitX);
        }
        if (body != null && !body.IsDestroyed)
            body.LocalPosition = bodyRest + new Vector3(0, MathF.Abs(MathF.Sin(a)) * bobHeight * weight, 0);
        if (head != null && !head.IsDestroyed)
            head.LocalRotation = headRest * Mathx.AngleAxis(MathF.Sin(a * 2f) * headNodDegrees * weight, Vector3.UnitX);
        if (tail != null && !tail.IsDestroyed)
            tail.LocalRotation = tailRest * Mathx.AngleAxis(MathF.Sin(a * 2f) * tailWagDegrees * weight, Vector3.UnitY);
    }
}
