/*
 * Poses a humanoid rig from formulas. Each Evaluate call advances the clocks, lets PickState
 * choose a state from the animator's parameters, rebuilds that state's pose in scratch, blends it
 * with the pose saved at the last state change and writes the result to the bones. The clocks and
 * the three poses carry over between calls, so a controller belongs to one animator and each call
 * must pass only the time since the last one.
 */
namespace Engine.Animation;

/// <summary>The characters' state machine, posing the rig in code: idle and run blended on "Speed", a one-shot
/// "Throw", the "PullUp" hang and a "Dance". State changes cross-fade over a short time.</summary>
public sealed class HumanoidController : IAnimatorController
{
    public static readonly int SpeedId = Animator.StringToHash("Speed");
    public static readonly int ThrowId = Animator.StringToHash("Throw");
    public static readonly int PullUpId = Animator.StringToHash("PullUp");
    public static readonly int DanceId = Animator.StringToHash("Dance");

    /// <summary>
    /// Locomotion has value zero, which makes it the starting state, since CurrentState has no
    /// initializer.
    /// </summary>
    public enum State { Locomotion, Throw, PullUp, Dance }

    /// <summary>
    /// Must equal the number of HumanBone members, because poses are indexed by the enum's value;
    /// with a larger enum, Set would run past the array for the new bones.
    /// </summary>
    private const int BoneCount = 17;
    public const float ThrowDuration = 0.75f;
    public const float FadeTime = 0.15f;

    /// <summary>
    /// current is the pose last shown, from the start of the running fade, scratch the target
    /// rebuilt on each call.
    /// </summary>
    private readonly Pose current = new(), from = new(), scratch = new();
    private float stateTime, fade = 1f, stridePhase, clock;

    public State CurrentState { get; private set; }

    /// <summary>Normalised time in the throw, 0..1 (0 outside it).</summary>
    public float ThrowProgress => CurrentState == State.Throw ? Mathx.Clamp01(stateTime / ThrowDuration) : 0f;

    public void Evaluate(Animator animator, float dt)
    {
        clock += dt;
        stateTime += dt;
        float speed = Mathx.Clamp01(animator.GetFloat(SpeedId));
        stridePhase += dt * MathF.Tau * (0.8f + 1.1f * speed);

        var next = PickState(animator);
        if (next != CurrentState)
        {
            // Saves the pose as last shown, even halfway through another fade, so an interrupted
            // change goes on from there without a jump.
            from.CopyFrom(current);
            fade = 0;
            CurrentState = next;
            stateTime = 0;
        }

        // The state methods set only some bones; without clearing, the others would keep angles
        // from an earlier state.
        scratch.Clear();
        switch (CurrentState)
        {
            case State.Locomotion: Locomotion(scratch, speed); break;
            case State.Throw: Throw(scratch, stateTime / ThrowDuration); break;
            case State.PullUp: PullUp(scratch); break;
            case State.Dance: Dance(scratch); break;
        }
        // A change takes its first step in the same call: with dt 0.03 the fade is 0.2 at once,
        // and 1 after five such calls.
        fade = MathF.Min(1f, fade + dt / FadeTime);
        current.Blend(from, scratch, fade);
        if (animator.IsHuman) current.ApplyTo(animator.rig!);
    }

    private State PickState(Animator a)
    {
        // The order is the priority: hanging interrupts a running throw, and a running throw holds
        // off the dance.
        if (a.GetBool(PullUpId)) return State.PullUp;
        if (CurrentState == State.Throw && stateTime < ThrowDuration) return State.Throw;
        if (a.ConsumeTrigger(ThrowId)) return State.Throw;
        if (a.GetBool(DanceId)) return State.Dance;
        return State.Locomotion;
    }

    private void Locomotion(Pose p, float s)
    {
        float sw = MathF.Sin(stridePhase);
        // The bob peaks twice per stride, when the sine is 0 and the legs pass each other. The
        // small second term keeps an idle character breathing at speed 0.
        p.hipsOffset = new Vector3(0, 0.045f * s * MathF.Abs(MathF.Cos(stridePhase)) + 0.006f * MathF.Sin(clock * 2f), 0);
        p.Set(HumanBone.Spine, 9f * s, 0, 0);
        p.Set(HumanBone.Chest, 1.5f * MathF.Sin(clock * 1.7f), -6f * s * sw, 0);
        p.Set(HumanBone.Head, -4f * s, 4f * s * sw, 0);
        // Negative X swings a hanging limb forward. At full speed and sw 1 the left leg is 40
        // degrees forward and the left arm 34 back.
        p.Set(HumanBone.LeftUpperLeg, -40f * s * sw, 0, 0);
        p.Set(HumanBone.RightUpperLeg, 40f * s * sw, 0, 0);
        // The cosine is positive while this leg swings forward, so the knee bends just then: at
        // phase 0 and full speed, 67 degrees left and 12 right.
        p.Set(HumanBone.LeftLowerLeg, s * (12f + 55f * MathF.Max(0, MathF.Cos(stridePhase))), 0, 0);
        p.Set(HumanBone.RightLowerLeg, s * (12f + 55f * MathF.Max(0, -MathF.Cos(stridePhase))), 0, 0);
        p.Set(HumanBone.LeftUpperArm, 34f * s * sw, 0, -9f);
        p.Set(HumanBone.RightUpperArm, -34f * s * sw, 0, 9f);
        p.Set(HumanBone.LeftLowerArm, -(12f + 60f * s), 0, 0);
        p.Set(HumanBone.RightLowerArm, -(12f + 60f * s), 0, 0);
    }

    private static void Throw(Pose p, float u)
    {
        // Keeps the interpolation below inside its end angles. Halfway through the whip, at u
        // 0.475, the arm is at -55 degrees.
        u = Mathx.Clamp01(u);
        // Wind up (arm back), whip over the top, follow through.
        float arm = u < 0.35f ? Mathx.Lerp(0f, 55f, u / 0.35f)
            : u < 0.6f ? Mathx.Lerp(55f, -165f, (u - 0.35f) / 0.25f)
            : Mathx.Lerp(-165f, -40f, (u - 0.6f) / 0.4f);
        // The chest starts to turn back with the whip but ends at u 0.7, after the arm's lowest
        // angle at 0.6.
        float twist = u < 0.35f ? Mathx.Lerp(0f, 28f, u / 0.35f) : Mathx.Lerp(28f, -22f, Mathx.Clamp01((u - 0.35f) / 0.35f));
        p.Set(HumanBone.Spine, u < 0.35f ? -6f : 12f, 0, 0);
        p.Set(HumanBone.Chest, 0, twist, 0);
        p.Set(HumanBone.RightUpperArm, arm, 0, 22f);
        p.Set(HumanBone.RightLowerArm, u < 0.5f ? -70f : -20f, 0, 0);
        p.Set(HumanBone.LeftUpperArm, -55f, 0, -12f);
        p.Set(HumanBone.LeftLowerArm, -30f, 0, 0);
        p.Set(HumanBone.LeftUpperLeg, -22f, 0, 0);
        p.Set(HumanBone.RightUpperLeg, 18f, 0, 0);
        p.Set(HumanBone.LeftLowerLeg, 18f, 0, 0);
        p.Set(HumanBone.RightLowerLeg, 10f, 0, 0);
    }

    private void PullUp(Pose p)
    {
        p.Set(HumanBone.LeftUpperArm, -168f, 0, -14f);
        p.Set(HumanBone.RightUpperArm, -168f, 0, 14f);
        // Elbows slightly bent, so the arm solver has slack to close the last centimetres to the grips.
        p.Set(HumanBone.LeftLowerArm, -55f, 0, 0);
        p.Set(HumanBone.RightLowerArm, -55f, 0, 0);
        p.Set(HumanBone.Head, -8f, 0, 0);
        // The legs sway 3 degrees either way, one radian apart, so they do not move in step.
        p.Set(HumanBone.LeftUpperLeg, -14f + 3f * MathF.Sin(clock * 1.3f), 0, 0);
        p.Set(HumanBone.RightUpperLeg, -10f + 3f * MathF.Sin(clock * 1.3f + 1f), 0, 0);
        p.Set(HumanBone.LeftLowerLeg, 38f, 0, 0);
        p.Set(HumanBone.RightLowerLeg, 44f, 0, 0);
    }

    private void Dance(Pose p)
    {
        float w = MathF.Sin(clock * 5f);
        p.hipsOffset = new Vector3(0.05f * w, 0.03f * MathF.Abs(MathF.Cos(clock * 5f)), 0);
        p.Set(HumanBone.Spine, 0, 0, 7f * w);
        p.Set(HumanBone.Head, 0, 12f * w, -6f * w);
        p.Set(HumanBone.LeftUpperArm, -150f + 25f * w, 0, -30f);
        p.Set(HumanBone.RightUpperArm, -150f - 25f * w, 0, 30f);
        p.Set(HumanBone.LeftLowerArm, -35f, 0, 0);
        p.Set(HumanBone.RightLowerArm, -35f, 0, 0);
        // The knees take turns: at w 1 the left bends 30 degrees and the right 15.
        p.Set(HumanBone.LeftLowerLeg, 15f + 15f * MathF.Max(0, w), 0, 0);
        p.Set(HumanBone.RightLowerLeg, 15f + 15f * MathF.Max(0, -w), 0, 0);
    }

    /// <summary>Local rotations of every bone and the hips' offset from their rest place.</summary>
    private sealed class Pose
    {
        public readonly Quaternion[] rotations = new Quaternion[BoneCount];
        public Vector3 hipsOffset;

        public Pose() => Clear();

        public void Clear()
        {
            Array.Fill(rotations, Quaternion.Identity);
            hipsOffset = Vector3.Zero;
        }

        public void Set(HumanBone bone, float x, float y, float z) => rotations[(int)bone] = Mathx.Euler(x, y, z);

        public void CopyFrom(Pose o)
        {
            // Copies the elements; sharing the array would let Blend overwrite the saved pose.
            Array.Copy(o.rotations, rotations, BoneCount);
            hipsOffset = o.hipsOffset;
        }

        public void Blend(Pose a, Pose b, float t)
        {
            for (int i = 0; i < BoneCount; i++) rotations[i] = Quaternion.Slerp(a.rotations[i], b.rotations[i], t);
            hipsOffset = Vector3.Lerp(a.hipsOffset, b.hipsOffset, t);
        }

        public void ApplyTo(HumanoidRig rig)
        {
            for (int i = 0; i < BoneCount; i++)
            {
                var bone = rig.GetBone((HumanBone)i);
                if (bone != null) bone.LocalRotation = rotations[i];
            }
            var hips = rig.GetBone(HumanBone.Hips);
            // Added to the rest position, not the current one, or the offset would pile up with
            // each call.
            if (hips != null) hips.LocalPosition = rig.BindPosition(HumanBone.Hips) + hipsOffset;
        }
    }
}
