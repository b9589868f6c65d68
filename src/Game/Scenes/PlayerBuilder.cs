using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace ZOQ;

/// <summary>The player's character as the scene authors it: a dressed humanoid with its animator, a character
/// controller, the animation wrapper, the trainer and the controller; the third-person camera on the main camera;
/// and the touch controls: the interface's look area and stick when given, else the same zones on a canvas of
/// their own.</summary>
public static class PlayerBuilder
{
    public static PlayerController Build(GameObject player, Owner owner, Camera camera, TouchLookArea? look = null,
        VirtualJoystick? joystick = null)
    {
        var (lookArea, stick) = look != null && joystick != null ? (look, joystick) : TouchControls();

        var model = new GameObject("Model", null, player.Transform);
        var rig = model.AddComponent<HumanoidRig>();
        HumanoidBody.Dress(rig, HumanoidLook.Default);
        var animator = model.AddComponent<Animator>();
        animator.controller = new HumanoidController();
        animator.rig = rig;

        var body = player.AddComponent<CharacterController>();
        body.Center = new Vector3(0, 0.9f, 0);
        body.Height = 1.8f;
        body.Radius = 0.35f;
        var visual = player.AddComponent<CharacterAnimator>();
        var trainer = player.AddComponent<Trainer>();
        (trainer.owner, trainer.visual, trainer.characterController) = (owner, visual, body);

        var cam = camera.GameObject.AddComponent<ThirdPersonCamera>();
        cam.lookArea = lookArea;
        cam.target = player.Transform;
        // The orbit starts behind the character, looking the way it faces.
        cam.yaw = player.Transform.EulerAngles.Y;
        ThirdPersonCamera.IsAnimal = AnimalAgent.Owns;

        var thrower = player.AddComponent<ThrowController>();
        (thrower.owner, thrower.visual, thrower.cam) = (owner, visual, cam);

        var pc = player.AddComponent<PlayerController>();
        (pc.owner, pc.visual, pc.trainer, pc.joystick, pc.cam, pc.thrower) = (owner, visual, trainer, stick, cam, thrower);
        return pc;
    }

    /// <summary>The interface's touch zones on a canvas of their own, for scenes without the interface.</summary>
    public static (TouchLookArea look, VirtualJoystick stick) TouchControls()
    {
        var canvas = Canvas.Create("TouchControls");
        return UIManager.TouchZones(canvas.RectTransform, UiLook.JoystickBg, UiLook.JoystickKnob);
    }
}
