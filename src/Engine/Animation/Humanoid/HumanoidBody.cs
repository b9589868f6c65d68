/*
 * Builds the visible body of a humanoid character in code. Dress makes sure the rig has its bones,
 * then calls Part once for each of the 17 bones with a callback that adds shapes to a fresh
 * MeshBuilder; Part turns them into one mesh and hangs its renderer on the bone. Shape positions
 * are in the bone's local space, so they depend on the joint offsets set in HumanoidRig. Nothing
 * here looks for earlier parts, so a second Dress call adds a second set.
 */
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>Colours of a procedural character.</summary>
public readonly record struct HumanoidLook(Color Skin, Color Shirt, Color Pants, Color Shoes, Color Hair)
{
    public static HumanoidLook Default => new(new Color(0.96f, 0.78f, 0.62f), new Color(0.2f, 0.55f, 0.95f),
        new Color(0.22f, 0.24f, 0.36f), new Color(0.95f, 0.95f, 0.95f), new Color(0.35f, 0.2f, 0.1f));
}

/// <summary>Dresses a <see cref="HumanoidRig"/> in low-poly meshes: one merged, vertex-coloured mesh per bone, so
/// every part follows its bone and a character costs one draw per bone.</summary>
public static class HumanoidBody
{
    public const string PartName = "Body";

    public static void Dress(HumanoidRig rig, HumanoidLook look, Material? material = null)
    {
        // Part skips bones that do not exist, so without this an unbuilt rig would get no meshes
        // and no error. Build returns at once when the bones are there.
        rig.Build();
        material ??= new Material(Color.White, "Character");
        var eye = new Color(0.1f, 0.1f, 0.14f);

        Part(rig, HumanBone.Hips, material, b => b.Box(new Vector3(0.34f, 0.2f, 0.21f), look.Pants, MeshBuilder.At(new Vector3(0, 0.02f, 0))));
        // The shirt hangs over the trousers' waistband: a little wider and deeper than the hips where they overlap, so
        // their faces never lie in one plane (they flickered at the hem).
        Part(rig, HumanBone.Spine, material, b => b.Box(new Vector3(0.36f, 0.24f, 0.23f), look.Shirt, MeshBuilder.At(new Vector3(0, 0.1f, 0))));
        Part(rig, HumanBone.Chest, material, b =>
        {
            b.Box(new Vector3(0.43f, 0.26f, 0.24f), look.Shirt, MeshBuilder.At(new Vector3(0, 0.12f, 0)));
            // Shoulder balls close to the arm joints at x ±0.21, y 0.17. They belong to the chest,
            // so they stay in place while the arm turns.
            b.Sphere(0.07f, look.Shirt, MeshBuilder.At(new Vector3(-0.2f, 0.19f, 0)), 8, 6);
            b.Sphere(0.07f, look.Shirt, MeshBuilder.At(new Vector3(0.2f, 0.19f, 0)), 8, 6);
        });
        Part(rig, HumanBone.Neck, material, b => b.Cylinder(0.05f, 0.12f, look.Skin, MeshBuilder.At(new Vector3(0, 0.04f, 0)), 8));
        Part(rig, HumanBone.Head, material, b =>
        {
            b.Sphere(0.15f, look.Skin, MeshBuilder.TRS(new Vector3(0, 0.13f, 0), Quaternion.Identity, new Vector3(1f, 1.08f, 1f)), 12, 9);
            // Set higher and 0.015 back, so the face stays clear: the hair's front ends near z
            // 0.143, the skin's at 0.15, while at the back the hair reaches -0.173 and covers the
            // skin.
            b.Sphere(0.155f, look.Hair, MeshBuilder.TRS(new Vector3(0, 0.18f, -0.015f), Quaternion.Identity, new Vector3(1.02f, 0.8f, 1.02f)), 12, 8);
            b.Sphere(0.022f, eye, MeshBuilder.At(new Vector3(-0.052f, 0.14f, 0.135f)), 6, 4);
            b.Sphere(0.022f, eye, MeshBuilder.At(new Vector3(0.052f, 0.14f, 0.135f)), 6, 4);
            b.Sphere(0.025f, look.Skin, MeshBuilder.At(new Vector3(0, 0.1f, 0.15f)), 6, 4);
        });
        foreach (var (upper, lower, hand) in new[]
                 {
                     (HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand),
                     (HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand),
                 })
        {
            // 0.29 and 0.26 repeat the elbow and hand offsets in HumanoidRig.Arm, as 0.43 and 0.42
            // below repeat those in Leg; change both places together or limbs and joints no longer
            // meet.
            Part(rig, upper, material, b => Limb(b, 0.062f, 0.29f, look.Shirt));
            Part(rig, lower, material, b => Limb(b, 0.05f, 0.26f, look.Skin));
            Part(rig, hand, material, b => b.Sphere(0.058f, look.Skin, MeshBuilder.At(new Vector3(0, -0.04f, 0)), 8, 6));
        }
        foreach (var (upper, lower, foot) in new[]
                 {
                     (HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
                     (HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot),
                 })
        {
            Part(rig, upper, material, b => Limb(b, 0.085f, 0.43f, look.Pants));
            Part(rig, lower, material, b => Limb(b, 0.07f, 0.42f, look.Pants));
            Part(rig, foot, material, b => b.Box(new Vector3(0.12f, 0.08f, 0.25f), look.Shoes, MeshBuilder.At(new Vector3(0, -0.0f, 0.06f))));
        }
    }

    /// <summary>A capsule hanging from the bone's origin down to its child.</summary>
    private static void Limb(MeshBuilder b, float radius, float length, Color color) =>
        b.Capsule(radius, length + radius, color, MeshBuilder.At(new Vector3(0, -length / 2f, 0)), 10, 3);

    private static void Part(HumanoidRig rig, HumanBone bone, Material material, Action<MeshBuilder> build)
    {
        var t = rig.GetBone(bone);
        if (t == null) return;
        var b = new MeshBuilder();
        build(b);
        var r = MeshRenderer.Create(PartName, b.ToMesh(bone + "Mesh"), material, t);
        // Copied once, so a later change of the rig's layer does not reach the parts.
        r.GameObject.Layer = rig.GameObject.Layer;
    }
}
