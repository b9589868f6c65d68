/*
 * Tests the four-legged walk cycle on a minimal animal made of empty objects: a root with the
 * animator, a body and four legs. Each test sets the IsMoving flag, steps the engine at 60 frames
 * a second and reads the blend weight, the body height or the leg rotations. The engine's state is
 * shared, so the constructor resets it before each test.
 */
using System.Numerics;
using Engine;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class WalkCycleAnimatorTests
{
    private const float Dt = 1f / 60f;

    public WalkCycleAnimatorTests() => Runtime.Reset();

    /// <summary>
    /// The legs hang under the body, so they follow its bob, and the body rests at height 0.8, the
    /// value later checks compare against.
    /// </summary>
    private static WalkCycleAnimator MakeAnimal()
    {
        var root = new GameObject("Sheep");
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        var anim = root.AddComponent<WalkCycleAnimator>();
        anim.body = body.Transform;
        for (int i = 0; i < 4; i++)
        {
            var leg = new GameObject("Leg" + i);
            leg.Transform.SetParent(body.Transform, false);
            anim.legs[i] = leg.Transform;
        }
        return anim;
    }

    [Fact]
    public void The_moving_flag_blends_the_walk_in_and_out()
    {
        var anim = MakeAnimal();
        // The flag is used by hash and by name in turn, and both must reach the same parameter.
        var id = WalkCycleAnimator.StringToHash("IsMoving");
        Assert.Contains(anim.Parameters, p => p.NameHash == id && p.Type == AnimatorParameterType.Bool);
        Runtime.Step(10, Dt);
        Assert.Equal(0f, anim.Weight);
        Assert.Equal(Quaternion.Identity, anim.legs[0]!.LocalRotation);

        anim.SetBool(id, true);
        Assert.True(anim.GetBool("IsMoving"));
        Runtime.Step(30, Dt);
        // Half a second must be enough to blend in fully. The comparison is exact, so the weight
        // has to stop at 1 and not just come near it.
        Assert.Equal(1f, anim.Weight);
        Assert.NotEqual(Quaternion.Identity, anim.legs[1]!.LocalRotation);

        anim.SetBool("IsMoving", false);
        Runtime.Step(30, Dt);
        Assert.Equal(0f, anim.Weight);
        // After blending out, the body must be back at exactly its rest position, while the leg
        // may differ by a tiny rounding angle.
        Assert.Equal(new Vector3(0, 0.8f, 0), anim.body!.LocalPosition);
        Assert.True(Mathx.Angle(Quaternion.Identity, anim.legs[1]!.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Diagonal_legs_swing_together_and_the_body_bobs_up_only()
    {
        var anim = MakeAnimal();
        anim.SetBool("IsMoving", true);
        float lowest = float.MaxValue;
        for (int f = 0; f < 90; f++)
        {
            Runtime.Step(Dt);
            // Checked in every frame, so the diagonal pair must stay together during the blend-in
            // as well as in the full walk.
            Assert.True(Mathx.Angle(anim.legs[0]!.LocalRotation, anim.legs[3]!.LocalRotation) < 0.01f);
            lowest = MathF.Min(lowest, anim.body!.LocalPosition.Y);
        }
        Assert.True(lowest >= 0.8f - 1e-5f);
        // Legs 0 and 1 are compared on the last frame only, 1.5 seconds in. A change to the stride
        // rate could put that frame where the two pass each other and fail this check.
        Assert.True(Mathx.Angle(anim.legs[0]!.LocalRotation, anim.legs[1]!.LocalRotation) > 1f);
    }

    [Fact]
    public void Other_parameters_are_ignored_and_time_scale_zero_freezes_the_pose()
    {
        var anim = MakeAnimal();
        // Setting an unknown parameter must neither throw nor create it, so it still reads false.
        anim.SetBool("Run", true);
        Assert.False(anim.GetBool("Run"));
        anim.SetBool("IsMoving", true);
        Runtime.Step(20, Dt);
        float phase = anim.Phase;
        // At time scale 0 the engine still steps 20 frames, but the phase must be exactly the
        // value taken before.
        Time.TimeScale = 0;
        Runtime.Step(20, Dt);
        Assert.Equal(phase, anim.Phase);
    }

    [Fact]
    public void A_copy_animates_its_own_legs()
    {
        var anim = MakeAnimal();
        var copy = EngineObject.Instantiate(anim.GameObject).GetComponent<WalkCycleAnimator>()!;
        // The copy's leg references must point into its own hierarchy; if they still named the
        // original's legs, moving the copy would animate the wrong animal.
        Assert.NotSame(anim.legs[0], copy.legs[0]);
        Assert.True(copy.legs[0]!.IsChildOf(copy.Transform));
        copy.SetBool("IsMoving", true);
        Runtime.Step(20, Dt);
        Assert.Equal(Quaternion.Identity, anim.legs[0]!.LocalRotation);
        Assert.NotEqual(Quaternion.Identity, copy.legs[0]!.LocalRotation);
    }
}
