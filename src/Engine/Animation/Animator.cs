namespace Engine.Animation;

/// <summary>Drives a rig from named parameters through a controller, then runs an inverse-kinematics pass:
/// handlers on the same object read the animated goal positions, move the body and set goals and weights,
/// and the limbs are solved toward them. Evaluated after the components' Update, on scaled time.</summary>
public sealed class Animator : Component
{
    // Sized up front: a table made on its first entry would allocate in the middle of play (a rival's first pull-up).
    private readonly Dictionary<int, float> floats = new(ParameterCapacity);
    private readonly Dictionary<int, bool> bools = new(ParameterCapacity);
    private readonly HashSet<int> triggers = new(ParameterCapacity);
    private const int ParameterCapacity = 8;
    private readonly Vector3[] ikPositions = new Vector3[4];
    private readonly Quaternion[] ikRotations = new Quaternion[4];
    private readonly float[] ikPositionWeights = new float[4];
    private readonly float[] ikRotationWeights = new float[4];
    private readonly List<IAnimatorIKHandler> ikHandlers = new(2);
    private Vector3 bodyPosition;
    private static readonly HumanBone[] GoalBones = [HumanBone.LeftHand, HumanBone.RightHand, HumanBone.LeftFoot, HumanBone.RightFoot];

    /// <summary>The state machine that turns parameters into a pose; without one the animator does nothing.</summary>
    public IAnimatorController? controller;
    public bool applyRootMotion;
    public float speed = 1f;
    public HumanoidRig? rig;

    public bool HasController => controller != null;
    public bool IsHuman => rig.IsAlive() && rig.IsBuilt;

    /// <summary>Stable id of a parameter name (FNV-1a), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) h = (h ^ ch) * 16777619;
            return (int)h;
        }
    }

    public void SetFloat(int id, float value) => floats[id] = value;
    public float GetFloat(int id) => floats.TryGetValue(id, out var v) ? v : 0f;
    public void SetBool(int id, bool value) => bools[id] = value;
    public bool GetBool(int id) => bools.TryGetValue(id, out var v) && v;
    public void SetTrigger(int id) => triggers.Add(id);
    public void ResetTrigger(int id) => triggers.Remove(id);
    public bool IsTriggerSet(int id) => triggers.Contains(id);

    /// <summary>For controllers: takes a set trigger (true once per SetTrigger).</summary>
    public bool ConsumeTrigger(int id) => triggers.Remove(id);

    public Transform? GetBoneTransform(HumanBone bone) => IsHuman ? rig!.GetBone(bone) : null;

    // ---- inverse kinematics (valid inside OnAnimatorIK) -----------------------------------------

    public Vector3 GetIKPosition(IKGoal goal) => ikPositions[(int)goal];
    public Quaternion GetIKRotation(IKGoal goal) => ikRotations[(int)goal];
    public void SetIKPosition(IKGoal goal, Vector3 p) => ikPositions[(int)goal] = p;
    public void SetIKRotation(IKGoal goal, Quaternion q) => ikRotations[(int)goal] = q;
    public void SetIKPositionWeight(IKGoal goal, float w) => ikPositionWeights[(int)goal] = Mathx.Clamp01(w);
    public void SetIKRotationWeight(IKGoal goal, float w) => ikRotationWeights[(int)goal] = Mathx.Clamp01(w);
    public float GetIKPositionWeight(IKGoal goal) => ikPositionWeights[(int)goal];

    /// <summary>World position of the body (the hips); setting it inside the IK pass moves the whole pose.</summary>
    public Vector3 BodyPosition
    {
        get => bodyPosition;
        set => bodyPosition = value;
    }

    protected override void Awake()
    {
        rig ??= GetComponent<HumanoidRig>() ?? GetComponentInChildren<HumanoidRig>(true);
    }

    protected override void OnEnable() => AnimatorSystem.Instance.Register(this);
    protected override void OnDisable() => AnimatorSystem.Instance.Unregister(this);

    internal void Evaluate(float dt)
    {
        if (controller == null || !IsActiveAndEnabled) return;
        controller.Evaluate(this, dt * speed);
        if (!IsHuman) return;
        RunIKPass();
    }

    private void RunIKPass()
    {
        var r = rig!;
        var hips = r.GetBone(HumanBone.Hips)!;
        var ends = GoalBones;
        for (int i = 0; i < 4; i++)
        {
            var end = r.GetBone(ends[i])!;
            ikPositions[i] = end.Position;
            ikRotations[i] = end.Rotation;
            ikPositionWeights[i] = 0;
            ikRotationWeights[i] = 0;
        }
        bodyPosition = hips.Position;

        ikHandlers.Clear();
        GameObject.GetComponents(ikHandlers);
        if (ikHandlers.Count == 0) return;
        foreach (var h in ikHandlers)
        {
            try { h.OnAnimatorIK(0); }
            catch (Exception e) { Log.Exception(e); }
        }

        if (Vector3.DistanceSquared(bodyPosition, hips.Position) > 1e-12f) hips.Position = bodyPosition;
        Solve(r, IKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Solve(r, IKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        Solve(r, IKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Solve(r, IKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
    }

    private void Solve(HumanoidRig r, IKGoal goal, HumanBone upper, HumanBone middle, HumanBone end)
    {
        int g = (int)goal;
        var endBone = r.GetBone(end)!;
        if (ikPositionWeights[g] > 0)
            TwoBoneIK.Solve(r.GetBone(upper)!, r.GetBone(middle)!, endBone, ikPositions[g], ikPositionWeights[g]);
        if (ikRotationWeights[g] > 0)
            endBone.Rotation = Quaternion.Slerp(endBone.Rotation, ikRotations[g], ikRotationWeights[g]);
    }
}

/// <summary>Turns an animator's parameters into a pose each frame.</summary>
public interface IAnimatorController
{
    void Evaluate(Animator animator, float dt);
}

/// <summary>Evaluates every enabled animator once per frame, after the components' Update.</summary>
public sealed class AnimatorSystem : IEngineSystem
{
    private static AnimatorSystem? instance;
    private readonly List<Animator> animators = new(16);

    public static AnimatorSystem Instance
    {
        get
        {
            if (instance != null) return instance;
            instance = new AnimatorSystem();
            Runtime.AddSystem(instance);
            return instance;
        }
    }

    public int Order => 10;
    public int Count => animators.Count;

    internal void Register(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Unregister(Animator a) => animators.Remove(a);

    public void PostUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = animators.Count - 1; i >= 0; i--)
        {
            var a = animators[i];
            if (a.IsDestroyed) { animators.RemoveAt(i); continue; }
            a.Evaluate(dt);
        }
    }

    public void Reset() => animators.Clear();
}
