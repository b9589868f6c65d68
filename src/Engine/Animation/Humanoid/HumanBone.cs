namespace Engine.Animation;

/// <summary>The bones of a humanoid rig.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>The four end points inverse kinematics can pull toward a goal.</summary>
public enum IKGoal { LeftHand, RightHand, LeftFoot, RightFoot }

/// <summary>Components on an animator's object get this call in the animator's inverse-kinematics pass,
/// after the pose was evaluated and before the goals are solved.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layer);
}
