/*
 * Checks the transform hierarchy: rotation conventions, world poses through parents, change
 * marking, sibling order, and component lookups up and down the tree. Forward is +z and right is
 * +x, angles are in degrees, and results are compared with a small tolerance because they pass
 * through float quaternions. The hierarchy tests set local or world values on a parent and then
 * read the child, whose world pose must follow.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests : EngineTestBase
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the combined error of the three axes and not
    /// each one alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void YawOf90_TurnsForwardToRight()
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // A quarter turn about y takes +z to +x and +x to -z, which fixes the direction of
        // positive yaw.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(new Vector3(0, 90, 0), t.EulerAngles, 1e-3f);
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 200, 0)]
    [InlineData(10, 45, 20)]
    [InlineData(350, 120, 5)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var back = Mathx.Euler(Mathx.ToEuler(q));
        // Compares the rotations, not the angles, since different triples can describe the same
        // turn: 350 and -10 degrees about x, for example.
        Assert.True(Mathx.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void LookRotation_PointsForwardAtTarget()
    {
        // Normalized because the rotated unit z has length 1 and could not match a longer vector.
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, 2));
        Near(dir, Vector3.Transform(Vector3.UnitZ, Mathx.LookRotation(dir)));
    }

    [Fact]
    public void ChildFollowsParent_AndSetParentKeepsOrResetsWorldPose()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var child = new GameObject("c").Transform;
        child.Position = new Vector3(5, 0, 3);
        // Keeping the world pose means solving for local values: the offset (0, 0, 3) from the
        // parent, turned back by 90 degrees and halved, becomes a local position of (-1.5, 0, 0).
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(5, 0, 3), child.Position);

        parent.Position = new Vector3(0, 1, 0);
        // The offset from the parent is still (0, 0, 3), now added to (0, 1, 0).
        Near(new Vector3(0, 1, 3), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale * 2, 1e-3f); // child scale compensated to 0.5

        var loose = new GameObject("l").Transform;
        loose.LocalPosition = new Vector3(1, 0, 0);
        // Here the local values stay and the world pose changes: (1, 0, 0) is doubled to (2, 0,
        // 0), turned to (0, 0, -2) and moved to (0, 1, -2).
        loose.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), loose.LocalPosition);
        Near(parent.TransformPoint(new Vector3(1, 0, 0)), loose.Position);
    }

    [Fact]
    public void ChangesAboveAnUnreadTransform_MarkItOnce_AndAllReachItsWorldPose()
    {
        // A rig posed bone by bone: root, then each bone below, before anything reads the hand.
        var root = new GameObject("Root").Transform;
        var arm = new GameObject("Arm").Transform;
        var hand = new GameObject("Hand").Transform;
        arm.SetParent(root, false);
        hand.SetParent(arm, false);
        arm.LocalPosition = new Vector3(0, 1, 0);
        hand.LocalPosition = new Vector3(0, 0, 1);
        // This read also brings the hand's world pose up to date. The version count below relies
        // on starting from a pose that has been read.
        Near(new Vector3(0, 1, 1), hand.Position);

        int before = hand.Version;
        root.LocalPosition = new Vector3(5, 0, 0);
        root.LocalRotation = Mathx.Euler(0, 90, 0);
        arm.LocalRotation = Mathx.Euler(0, 90, 0);
        Assert.Equal(before + 1, hand.Version); // marked by the first change; the others find it marked
        Near(new Vector3(5, 1, -1), hand.Position); // both turns reached it: +z turned twice is -z

        arm.LocalRotation = Quaternion.Identity; // after the read, a change marks it again
        Assert.Equal(before + 2, hand.Version);
        // With the arm's turn gone only the root's remains, so the hand's +z offset points along
        // +x: (5, 1, 0) plus (1, 0, 0).
        Near(new Vector3(6, 1, 0), hand.Position);
    }

    [Fact]
    public void SiblingIndex_Reorders()
    {
        var p = new GameObject("p").Transform;
        var a = new GameObject("a", null, p).Transform;
        var b = new GameObject("b", null, p).Transform;
        Assert.Equal(1, b.GetSiblingIndex());
        // Moving b to index 0 pushes a to 1. Finding a child by name does not depend on this
        // order.
        b.SetAsFirstSibling();
        Assert.Same(b, p.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(a, p.Find("a"));
    }

    [Fact]
    public void ParentingToOwnChild_IsRefused()
    {
        var p = new GameObject("p").Transform;
        var c = new GameObject("c", null, p).Transform;
        // Accepting this would make each transform the other's ancestor, and a walk up the parents
        // would never end.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }

    [Fact]
    public void Lookups_FindComponentsByTypeAndInterface()
    {
        var root = new GameObject("root");
        var child = new GameObject("child", null, root.Transform);
        child.SetActive(false);
        child.AddComponent<Tagged>();
        // The component sits on an inactive child, which the search passes over unless asked to
        // include it.
        Assert.Null(root.GetComponentInChildren<ITagged>());
        Assert.NotNull(root.GetComponentInChildren<ITagged>(includeInactive: true));
        child.SetActive(true);
        Assert.NotNull(root.GetComponentInChildren<ITagged>());
        // The upward search starts at the object itself, so the child finds its own component. The
        // root does not, because the search never goes down.
        Assert.Same(child.GetComponent<Tagged>(), child.GetComponentInParent<ITagged>());
        Assert.Null(root.GetComponentInParent<ITagged>());
    }

    /// <summary>
    /// Unrelated to Component, so the lookups must also work for a type that is only an interface
    /// of the component.
    /// </summary>
    private interface ITagged;
    private sealed class Tagged : Component, ITagged;
}
