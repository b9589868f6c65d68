/*
 * Checks what EngineObject.Instantiate copies and when the copy wakes. The first test clones a
 * two-object tree whose components refer to each other and to an object outside the tree, then
 * compares every kind of field. The second clones an inactive template and uses the Probe journal
 * to see the order of copying and waking.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class CloneTests : EngineTestBase
{
    private sealed class Part : Component
    {
        public float speed = 1;
        public Transform? target;
        public Part? buddy;
        public GameObject? outside;
        public List<Transform> points = new();
        /// <summary>
        /// Private fields are copied only when marked Serialized, so this one returns to 5 in a
        /// clone while kept carries its value over.
        /// </summary>
        private int secret = 5;
        [Serialized] private int kept = 1;
        public int Secret => secret;
        public int Kept => kept;
        public void SetPrivate(int s, int k) { secret = s; kept = k; }
    }

    [Fact]
    public void Clone_CopiesFields_AndRemapsInnerReferences()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var tip = new GameObject("tip", null, root.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 2, 0);
        var a = root.AddComponent<Part>();
        var b = tip.AddComponent<Part>();
        a.speed = 3;
        a.target = tip.Transform;
        a.buddy = b;
        a.outside = outside;
        a.points.Add(tip.Transform);
        a.SetPrivate(9, 7);

        var parent = new GameObject("parent");
        // Cloning a component clones its whole object with the children, and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(a, new Vector3(10, 0, 0), Quaternion.Identity, parent.Transform);

        Assert.NotSame(a, copy);
        Assert.Equal(3, copy.speed);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);
        Assert.NotNull(copy.target);
        Assert.NotSame(tip.Transform, copy.target);
        Assert.Same(copy.Transform, copy.target!.Parent);
        // The root's (10, 0, 0) plus the tip's local (0, 2, 0); the new parent stands at the
        // origin and adds nothing.
        Assert.Equal(new Vector3(10, 2, 0), copy.target.Position);
        Assert.Same(copy.target.GameObject.GetComponent<Part>(), copy.buddy);
        Assert.Same(outside, copy.outside);
        // The list itself is new, and its elements are remapped like single references.
        Assert.NotSame(a.points, copy.points);
        Assert.Same(copy.target, copy.points[0]);
        Assert.Equal(5, copy.Secret); // private state starts fresh
        Assert.Equal(7, copy.Kept);
    }

    [Fact]
    public void Clone_WakesAfterFieldsAreCopied()
    {
        var template = new GameObject("t");
        // Must come before AddComponent, which would otherwise wake the probe at once.
        template.SetActive(false);
        var probe = template.AddComponent<Probe>();
        probe.tag = "copied";
        Probe.Journal.Clear();
        var copy = EngineObject.Instantiate(template);
        Assert.Empty(Probe.Journal); // inactive like its template
        copy.SetActive(true);
        // The "copied" prefix shows that the tag was already in place when Awake ran.
        Assert.Equal(["copied:Awake", "copied:OnEnable"], Probe.Journal);
    }
}
