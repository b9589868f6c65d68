using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace ZOQ;

/// <summary>The player's character as the scene authors it: a dressed humanoid with its animator, a character
/// controller, the animation wrapper, the trainer and the controller; the third-person camera on the main camera;
/// and the touch controls: the interface's look area and stick when given, else a canvas of their own (look area
/// over the screen, floating stick in the lower left).</summary>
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
        ThirdPersonCamera.IsAnimal = AnimalAgent.Owns;

        var thrower = player.AddComponent<ThrowController>();
        (thrower.owner, thrower.visual, thrower.cam) = (owner, visual, cam);

        var pc = player.AddComponent<PlayerController>();
        (pc.owner, pc.visual, pc.trainer, pc.joystick, pc.cam, pc.thrower) = (owner, visual, trainer, stick, cam, thrower);
        return pc;
    }

    /// <summary>The look area fills the screen under everything else; the stick's zone covers the lower left.</summary>
    public static (TouchLookArea look, VirtualJoystick stick) TouchControls()
    {
        var canvas = Canvas.Create("TouchControls");
        var root = canvas.RectTransform;

        var look = Rect(root, "LookArea", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Img(look, Color.White with { A = 0 }, UiSprites.RoundedRect, raycast: true);
        var lookArea = look.GameObject.AddComponent<TouchLookArea>();

        var zone = Rect(root, "JoystickZone", Vector2.Zero, new Vector2(0.38f, 0.6f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Img(zone, Color.White with { A = 0 }, UiSprites.RoundedRect, raycast: true);
        var bg = Rect(zone, "Background", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(220, 220), new Vector2(240, 240));
        Img(bg, Color.White with { A = 0.55f }, UiSprites.JoystickBase, raycast: false);
        var knob = Rect(bg, "Knob", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110));
        Img(knob, Color.White with { A = 0.9f }, UiSprites.JoystickKnob, raycast: false);
        zone.GameObject.SetActive(false);
        var stick = zone.GameObject.AddComponent<VirtualJoystick>();
        stick.background = bg;
        stick.knob = knob;
        zone.GameObject.SetActive(true);
        return (lookArea, stick);
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 pos, Vector2 size) =>
        RectTransform.Create(name, parent, anchorMin, anchorMax, pivot, pos, size);

    private static void Img(RectTransform rt, Color color, Sprite sprite, bool raycast)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = ImageType.Simple;
        img.color = color;
        img.raycastTarget = raycast;
        img.preserveAspect = sprite != UiSprites.RoundedRect;
    }
}
