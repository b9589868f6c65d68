/*
 * Exercises the humanoid Animator by stepping the engine in fixed 1/60 second frames and reading
 * bone transforms. NewCharacter builds the rig, the Animator and its controller; tests then set
 * parameters or add a GripHandler, whose callback moves the body and sets hand goals during each
 * animation pass. Other tests check triggers, leg swing, a missing controller and that steady
 * frames allocate no memory.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class HumanoidTests : EngineTestBase
{
    /// <summary>
    /// The fields are set by the test before stepping and applied in each callback; reportedLeft
    /// carries a reading back out.
    /// </summary>
    private sealed class GripHandler : Component, IAnimatorIKHandler
    {
        public Vector3 left, right;
        public float lift;
        public Vector3 reportedLeft;

        public void OnAnimatorIK(int layer)
        {
            var a = GetComponent<Animator>()!;
            // Read before the goals are set, so it holds the hand position from the animated pose
            // and not the test's own target.
            reportedLeft = a.GetIKPosition(IKGoal.LeftHand);
            // Adds to the position the animation gave for this frame. The test expects hips at
            // 0.95 + 0.2 = 1.15 after 30 frames; if the offset carried over between frames, it
            // would add up to 6.
            a.BodyPosition += new Vector3(0, lift, 0);
            a.SetIKPositionWeight(IKGoal.LeftHand, 1);
            a.SetIKPositionWeight(IKGoal.RightHand, 1);
            a.SetIKPosition(IKGoal.LeftHand, left);
            a.SetIKPosition(IKGoal.RightHand, right);
        }
    }

    private static (GameObject go, Animator anim, HumanoidController ctl) NewCharacter()
    {
        var go = new GameObject("hero");
        var rig = go.AddComponent<HumanoidRig>();
        // The bones are built before the Animator is added, so they exist by the time anything
        // looks them up.
        rig.Build();
        var anim = go.AddComponent<Animator>();
        var ctl = new HumanoidController();
        anim.controller = ctl;
        return (go, anim, ctl);
    }

    [Fact]
    public void HandsReachTheirGoals_AndTheBodyMovesWithBodyPosition()
    {
        var (go, anim, _) = NewCharacter();
        var ik = go.AddComponent<GripHandler>();
        anim.SetBool(HumanoidController.PullUpId, true);
        ik.left = new Vector3(-0.3f, 2.1f, 0.05f);
        ik.right = new Vector3(0.3f, 2.1f, 0.05f);
        ik.lift = 0.2f;
        // Thirty frames are half a second, time for the hang pose to take over before the hand
        // heights are checked.
        Runtime.Step(30, 1f / 60f);

        var hips = anim.GetBoneTransform(HumanBone.Hips)!;
        Assert.Equal(0.95f + 0.2f, hips.Position.Y, 2);
        Assert.True(Vector3.Distance(ik.left, anim.GetBoneTransform(HumanBone.LeftHand)!.Position) < 0.01f,
            $"left hand at {anim.GetBoneTransform(HumanBone.LeftHand)!.Position}, shoulder {anim.GetBoneTransform(HumanBone.LeftUpperArm)!.Position}");
        Assert.True(Vector3.Distance(ik.right, anim.GetBoneTransform(HumanBone.RightHand)!.Position) < 0.01f);
        Assert.True(ik.reportedLeft.Y > 1.8f, "the hang pose raises the animated hands above the head");
    }

    [Fact]
    public void UnreachableGoal_StretchesTheArmTowardIt()
    {
        var (go, anim, _) = NewCharacter();
        var ik = go.AddComponent<GripHandler>();
        // Nine units up is far beyond the arm's length, so the hand cannot arrive and only its
        // direction can be checked. A dot product above 0.99 allows about 8 degrees between the
        // arm and the line to the goal.
        ik.left = new Vector3(-0.3f, 9f, 0);
        ik.right = new Vector3(0.3f, 9f, 0);
        Runtime.Step(5, 1f / 60f);
        var shoulder = anim.GetBoneTransform(HumanBone.LeftUpperArm)!.Position;
        var hand = anim.GetBoneTransform(HumanBone.LeftHand)!.Position;
        var toGoal = Vector3.Normalize(ik.left - shoulder);
        Assert.True(Vector3.Dot(Vector3.Normalize(hand - shoulder), toGoal) > 0.99f);
    }

    [Fact]
    public void ThrowTrigger_PlaysOnce_ThenReturnsToLocomotion()
    {
        var (_, anim, ctl) = NewCharacter();
        Runtime.Step(1f / 60f);
        anim.SetTrigger(HumanoidController.ThrowId);
        Runtime.Step(1f / 60f);
        Assert.Equal(HumanoidController.State.Throw, ctl.CurrentState);
        // Starting the throw must use up the trigger; if it stayed set, the throw could start
        // again after returning to locomotion.
        Assert.False(anim.IsTriggerSet(HumanoidController.ThrowId));
        // Sixty frames give the throw one second to finish.
        Runtime.Step(60, 1f / 60f);
        Assert.Equal(HumanoidController.State.Locomotion, ctl.CurrentState);
    }

    [Fact]
    public void RunningSwingsTheLegs_StandingDoesNot()
    {
        var (_, anim, _) = NewCharacter();
        var leg = anim.GetBoneTransform(HumanBone.LeftUpperLeg)!;
        float maxIdle = 0, maxRun = 0;
        // The largest angle over a full second is kept because a swinging leg passes through its
        // rest angle, where a single sample could look like standing still.
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step(1f / 60f);
            maxIdle = MathF.Max(maxIdle, Mathx.Angle(Quaternion.Identity, leg.LocalRotation));
        }
        anim.SetFloat(HumanoidController.SpeedId, 1f);
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step(1f / 60f);
            maxRun = MathF.Max(maxRun, Mathx.Angle(Quaternion.Identity, leg.LocalRotation));
        }
        Assert.True(maxIdle < 2f);
        Assert.True(maxRun > 30f);
    }

    [Fact]
    public void WithoutAController_NothingMoves_AndParametersStillHold()
    {
        var (_, anim, _) = NewCharacter();
        // With no controller the bones must stay in their rest rotation, yet the Animator itself
        // still stores parameters.
        anim.controller = null;
        anim.SetBool(HumanoidController.PullUpId, true);
        Runtime.Step(10, 1f / 60f);
        Assert.Equal(Quaternion.Identity, anim.GetBoneTransform(HumanBone.LeftUpperArm)!.LocalRotation);
        Assert.True(anim.GetBool(HumanoidController.PullUpId));
    }

    [Fact]
    public void SteadyFrames_AllocateNothing()
    {
        var (go, anim, _) = NewCharacter();
        go.AddComponent<GripHandler>();
        anim.SetFloat(HumanoidController.SpeedId, 0.7f);
        // Two seconds of warm-up let one-time allocations happen before counting starts. The
        // handler is attached with its default goals, so the hand solving is part of the measured
        // path too.
        Runtime.Step(120, 1f / 60f);
        // The counter covers only the calling thread, so allocations on other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(120, 1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Parameters_FirstSetMidPlay_AllocateNothing()
    {
        var (_, anim, _) = NewCharacter();
        Runtime.Step(120, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These are the first writes to all three parameters, so room for them must already exist;
        // storage that grew on first use would show up here as allocated bytes.
        anim.SetFloat(HumanoidController.SpeedId, 0.7f);
        anim.SetBool(HumanoidController.PullUpId, true);
        anim.SetTrigger(HumanoidController.ThrowId);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
