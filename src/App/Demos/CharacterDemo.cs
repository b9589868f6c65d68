/*
 * Builds a small stage with a fixed camera, then three characters through one helper, each driven
 * a different way. The runner only has its animator's speed set once, the thrower gets a component
 * that fires a trigger on a timer, and the hanger gets one that corrects the pose during the
 * animator's IK pass. BuildBar supplies the two grip transforms which that last component needs
 * before it does anything.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace App;

/// <summary>Three procedural characters: one running in place, one hanging from a bar doing reps (hands held
/// on the grips by IK), one throwing over and over.</summary>
public sealed class CharacterDemo : IDemoScene
{
    public string Name => "characters";
    public string Description => "humanoid rig: run cycle, pull-up reps with IK grips, throw";

    public void Build()
    {
        RenderSettings.SkyColor = new Color(0.55f, 0.8f, 0.98f);
        RenderSettings.AmbientLight = new Color(0.5f, 0.52f, 0.6f);

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 40f;
        cam.Transform.Position = new Vector3(0.5f, 2.2f, 6.5f);
        cam.Transform.LookAt(new Vector3(0, 1.3f, 0));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.75f;
        sun.Transform.Rotation = Mathx.Euler(50f, 150f, 0f);

        MeshRenderer.Create("Ground", new MeshBuilder().Plane(40, 40, Color.White).ToMesh("Ground"),
            new Material(new Color(0.47f, 0.78f, 0.36f), "Grass"));

        var runner = Character("Runner", new Vector3(-2.2f, 0, 0), HumanoidLook.Default);
        // The speed stays at 1 and nothing moves the transform, so the run cycle plays on the
        // spot.
        runner.GetComponent<Animator>()!.SetFloat(HumanoidController.SpeedId, 1f);

        var hanger = Character("Hanger", new Vector3(0, 0, 0),
            HumanoidLook.Default with { Shirt = new Color(0.95f, 0.35f, 0.3f), Hair = new Color(0.1f, 0.08f, 0.06f) });
        var bar = BuildBar(new Vector3(0, 0, 0));
        var reps = hanger.AddComponent<DemoReps>();
        reps.gripL = bar.left;
        reps.gripR = bar.right;
        hanger.GetComponent<Animator>()!.SetBool(HumanoidController.PullUpId, true);

        var thrower = Character("Thrower", new Vector3(2.2f, 0, 0),
            HumanoidLook.Default with { Shirt = new Color(0.98f, 0.8f, 0.2f), Pants = new Color(0.3f, 0.5f, 0.3f) });
        thrower.AddComponent<DemoThrower>();
    }

    private static GameObject Character(string name, Vector3 pos, HumanoidLook look)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        // Turns the character to face roughly towards -Z, away from the camera's +Z side only in
        // sign: its left hand is then on +X.
        go.Transform.Rotation = Mathx.Euler(0, 160, 0);
        var rig = go.AddComponent<HumanoidRig>();
        HumanoidBody.Dress(rig, look);
        go.AddComponent<Animator>().controller = new HumanoidController();
        return go;
    }

    private static (Transform left, Transform right) BuildBar(Vector3 at)
    {
        var metal = new Material(new Color(0.75f, 0.78f, 0.82f), "Metal");
        // The posts are 2.45 tall and centred at 1.225, so they stand on y = 0; the third cylinder
        // is turned 90 degrees about Z to lie along X at 2.4.
        var b = new MeshBuilder()
            .Cylinder(0.05f, 2.45f, Color.White, MeshBuilder.At(new Vector3(-0.7f, 1.225f, 0)))
            .Cylinder(0.05f, 2.45f, Color.White, MeshBuilder.At(new Vector3(0.7f, 1.225f, 0)))
            .Cylinder(0.035f, 1.4f, Color.White, MeshBuilder.At(new Vector3(0, 2.4f, 0), new Vector3(0, 0, 90)));
        var bar = MeshRenderer.Create("Bar", b.ToMesh("Bar"), metal);
        bar.Transform.Position = at;
        var left = new GameObject("GripL", null, bar.Transform).Transform;
        // The left grip is on +X because the hanger, turned 160 degrees, has its left side there.
        // Both grips share one height, which DemoReps relies on.
        left.LocalPosition = new Vector3(0.25f, 2.4f, 0);
        var right = new GameObject("GripR", null, bar.Transform).Transform;
        right.LocalPosition = new Vector3(-0.25f, 2.4f, 0);
        return (left, right);
    }
}

/// <summary>Hangs its character from two grips and pulls up once a second (a stand-in for the trainer).</summary>
public sealed class DemoReps : Component, IAnimatorIKHandler
{
    public Transform? gripL, gripR;
    private float phase;

    protected override void Update() => phase += Time.DeltaTime;

    public void OnAnimatorIK(int layer)
    {
        var a = GetComponent<Animator>();
        if (a == null || gripL == null || gripR == null) return;
        // Average height of the hands in the animated pose, before IK moves them.
        float hands = (a.GetIKPosition(IKGoal.LeftHand).Y + a.GetIKPosition(IKGoal.RightHand).Y) / 2f;
        // Squared sine runs 0 to 1 and back once a second: 0 at phase 0, 1 at 0.5, 0 again at 1.
        float q = Mathx.Clamp01(MathF.Sin(phase * MathF.PI) * MathF.Sin(phase * MathF.PI));
        // Cancels the gap between hands and grip, then adds the pull. With the grip at 2.4 and
        // hands at 2.0, the body shifts by 0.36 at the bottom and 0.78 at the top.
        a.BodyPosition += new Vector3(0, gripL.Position.Y - hands - 0.04f + 0.42f * q, 0);
        // Full weight pins the hands to the grips while the body rises, so the arms have to bend.
        a.SetIKPositionWeight(IKGoal.LeftHand, 1);
        a.SetIKPositionWeight(IKGoal.RightHand, 1);
        a.SetIKPosition(IKGoal.LeftHand, gripL.Position);
        a.SetIKPosition(IKGoal.RightHand, gripR.Position);
    }
}

/// <summary>Throws every two seconds.</summary>
public sealed class DemoThrower : Component
{
    private float t;

    protected override void Update()
    {
        t += Time.DeltaTime;
        if (t < 2f) return;
        // Restarting from zero drops any overshoot, so throws come slightly more than two seconds
        // apart.
        t = 0;
        GetComponent<Animator>()?.SetTrigger(HumanoidController.ThrowId);
    }
}
