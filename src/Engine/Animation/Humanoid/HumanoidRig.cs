namespace Engine.Animation;

/// <summary>A humanoid skeleton built in code under a character's root: feet at the root, about 1.8 units tall
/// at scale 1, facing +Z. Bones are plain transforms, so meshes hung under them follow the pose.</summary>
public sealed class HumanoidRig : Component
{
    private readonly Transform?[] bones = new Transform?[Enum.GetValues<HumanBone>().Length];
    private readonly Vector3[] bindPositions = new Vector3[Enum.GetValues<HumanBone>().Length];

    public Transform? GetBone(HumanBone bone) => bones[(int)bone];

    /// <summary>The bone's local position in the rest pose (the pose code moves only the hips).</summary>
    public Vector3 BindPosition(HumanBone bone) => bindPositions[(int)bone];

    public bool IsBuilt => bones[0] != null;

    /// <summary>Creates the bone transforms (once).</summary>
    public void Build()
    {
        if (IsBuilt) return;
        var hips = Add(HumanBone.Hips, Transform, new Vector3(0, 0.95f, 0));
        var spine = Add(HumanBone.Spine, hips, new Vector3(0, 0.12f, 0));
        var chest = Add(HumanBone.Chest, spine, new Vector3(0, 0.2f, 0));
        var neck = Add(HumanBone.Neck, chest, new Vector3(0, 0.24f, 0));
        Add(HumanBone.Head, neck, new Vector3(0, 0.1f, 0));
        Arm(chest, -1, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Arm(chest, 1, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        Leg(hips, -1, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Leg(hips, 1, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
    }

    private void Arm(Transform chest, float side, HumanBone upper, HumanBone lower, HumanBone hand)
    {
        var u = Add(upper, chest, new Vector3(0.21f * side, 0.17f, 0));
        var l = Add(lower, u, new Vector3(0, -0.29f, 0));
        Add(hand, l, new Vector3(0, -0.26f, 0));
    }

    private void Leg(Transform hips, float side, HumanBone upper, HumanBone lower, HumanBone foot)
    {
        var u = Add(upper, hips, new Vector3(0.1f * side, -0.04f, 0));
        var l = Add(lower, u, new Vector3(0, -0.43f, 0));
        Add(foot, l, new Vector3(0, -0.42f, 0));
    }

    private Transform Add(HumanBone bone, Transform parent, Vector3 localPos)
    {
        var go = new GameObject(bone.ToString(), null, parent);
        go.Layer = GameObject.Layer;
        go.Transform.LocalPosition = localPos;
        bones[(int)bone] = go.Transform;
        bindPositions[(int)bone] = localPos;
        return go.Transform;
    }
}
