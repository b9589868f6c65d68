using Engine.Animation;

namespace ZOQ;

/// <summary>The one way the game animates a character: eased walking speed, the throw, the pull-up pose with
/// hands on the grips and the body rising with each rep, and the food held in the right hand.</summary>
public sealed class CharacterAnimator : Component
{
    public static readonly int SpeedId = Animator.StringToHash("Speed");
    public static readonly int ThrowId = Animator.StringToHash("Throw");
    public static readonly int PullUpId = Animator.StringToHash("PullUp");
    public static readonly int DanceId = Animator.StringToHash("Dance");

    public Animator? anim;
    public float pullHeight = 0.42f;
    public float speed;
    public bool pulling;
    public Transform? gripL, gripR;
    public float pullPhase;
    public float ikWeight;
    public GameObject? heldFood;
    public Transform? rightHand;

    public bool IsPulling => pulling;

    private bool Ready => anim.IsAlive() && anim.IsActiveAndEnabled && anim.HasController;

    protected override void Awake()
    {
        if (!anim.IsAlive()) anim = GetComponentInChildren<Animator>(true);
        if (!anim.IsAlive()) return;
        anim.applyRootMotion = false;
        if (anim.IsHuman) rightHand = anim.GetBoneTransform(HumanBone.RightHand);
        if (anim.GameObject != GameObject && anim.GetComponent<IKRelay>() == null)
            anim.GameObject.AddComponent<IKRelay>().target = this;
    }

    public void SetSpeed(float normalized01)
    {
        speed = Mathx.MoveTowards(speed, Mathx.Clamp01(normalized01), 5f * Time.DeltaTime);
        if (Ready) anim!.SetFloat(SpeedId, speed);
    }

    public void PlayThrow()
    {
        if (Ready) anim!.SetTrigger(ThrowId);
    }

    public void SetDance(bool on)
    {
        if (Ready) anim!.SetBool(DanceId, on);
    }

    public void BeginPullUp(Transform? left, Transform? right)
    {
        gripL = left;
        gripR = right;
        pullPhase = 0;
        pulling = true;
        if (Ready) anim!.SetBool(PullUpId, true);
    }

    public void EndPullUp()
    {
        pulling = false;
        if (Ready) anim!.SetBool(PullUpId, false);
    }

    public void SetPullPhase(float p) => pullPhase = Mathx.Clamp01(p);

    public Vector3 HandPosition => RightHand is { } hand
        ? hand.Position
        : Transform.Position + 1.6f * Transform.Up + 0.4f * Transform.Forward;

    // A model whose animator woke after this component had no rig yet when it was looked at: look again.
    private Transform? RightHand
    {
        get
        {
            if (!rightHand.IsAlive() && anim.IsAlive() && anim.IsHuman) rightHand = anim.GetBoneTransform(HumanBone.RightHand);
            return rightHand.IsAlive() ? rightHand : null;
        }
    }

    public void HoldFood(GameObject? template)
    {
        // The food of each throw stays in the hand, switched off, for the next throw of the same food.
        if (heldFood.IsAlive()) heldFood.SetActive(false);
        heldFood = null;
        if (!template.IsAlive()) return;
        var hand = RightHand;
        bool onHand = hand != null;
        var parent = hand ?? Transform;
        var copy = KeptCopy(template);
        if (copy == null)
        {
            SparePool.NoteNewModel();
            copy = Instantiate(template, parent);
            Util.RemoveColliders(copy);
            kept.Add((template, copy));
        }
        else if (copy.Transform.Parent != parent) copy.Transform.SetParent(parent, false);
        heldFood = copy;
        copy.Transform.LocalPosition = onHand ? new Vector3(0, 0.08f, 0.05f) : new Vector3(0.4f, 1.2f, 0.3f);
        copy.Transform.LocalRotation = Quaternion.Identity;
        float parentScale = parent.LossyScale.X;
        float s = parentScale <= 0.0001f ? 0.55f : 0.55f / parentScale;
        copy.Transform.LocalScale = new Vector3(s, s, s);
        // Templates are kept switched off; the copy in the hand shows (its colliders are gone before it wakes).
        if (!copy.ActiveSelf) copy.SetActive(true);
    }

    private readonly List<(GameObject template, GameObject copy)> kept = new(2);

    private GameObject? KeptCopy(GameObject template)
    {
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            if (!kept[i].copy.IsAlive()) kept.RemoveAt(i);
            else if (kept[i].template == template) return kept[i].copy;
        }
        return null;
    }

    public void ClearFood() => HoldFood(null);

    /// <summary>Hand placement inside the animator's IK pass.</summary>
    public void OnIK()
    {
        if (!anim.IsAlive()) return;
        float goal = pulling && gripL.IsAlive() && gripR.IsAlive() ? 1f : 0f;
        ikWeight = Mathx.MoveTowards(ikWeight, goal, 6f * Time.DeltaTime);
        if (ikWeight <= 0.001f)
        {
            anim.SetIKPositionWeight(IKGoal.LeftHand, 0);
            anim.SetIKPositionWeight(IKGoal.RightHand, 0);
            return;
        }
        if (!gripL.IsAlive() || !gripR.IsAlive()) return; // fading out after the grips went away
        float hL = anim.GetIKPosition(IKGoal.LeftHand).Y, hR = anim.GetIKPosition(IKGoal.RightHand).Y;
        float gL = gripL.Position.Y, gR = gripR.Position.Y;
        float s = Transform.LossyScale.Y;
        float q = Mathx.Clamp01(pullPhase);
        float smoothed = q * q * (3f - 2f * q);
        float lift = (gL + gR) / 2f - (hL + hR) / 2f - 0.04f * s + pullHeight * s * smoothed;
        anim.BodyPosition += new Vector3(0, lift * ikWeight, 0);

        anim.SetIKPositionWeight(IKGoal.LeftHand, ikWeight);
        anim.SetIKPositionWeight(IKGoal.RightHand, ikWeight);
        anim.SetIKRotationWeight(IKGoal.LeftHand, 0.6f * ikWeight);
        anim.SetIKRotationWeight(IKGoal.RightHand, 0.6f * ikWeight);
        anim.SetIKPosition(IKGoal.LeftHand, gripL.Position);
        anim.SetIKPosition(IKGoal.RightHand, gripR.Position);
        anim.SetIKRotation(IKGoal.LeftHand, gripL.Rotation);
        anim.SetIKRotation(IKGoal.RightHand, gripR.Rotation);
    }
}

/// <summary>Sits on the animator's own object (where the IK pass is reported) and forwards it.</summary>
public sealed class IKRelay : Component, IAnimatorIKHandler
{
    public CharacterAnimator? target;

    public void OnAnimatorIK(int layer)
    {
        if (target.IsAlive()) target.OnIK();
    }
}
