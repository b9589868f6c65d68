using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Ranch;
using ZOQ;

namespace Game.Tests.Player;

/// <summary>The ranch world with the player's character in it, built the way the gameplay scene authors it: a
/// ground to walk on, the character (owner, capsule, trainer, animation wrapper and controller on its root, the rig
/// and its animator on a model below), and the third-person camera as the main camera. The player's bar stands
/// at (5, 0, 8) with its stand point about (5, 0, 7.66); the base's entrance is at (0, 0, -12).</summary>
internal sealed class PlayerWorld
{
    public readonly RanchWorld Ranch;
    public Vector3 Start = new(0, 0, 0);
    /// <summary>Runs inside the build, after the character and before anything wakes.</summary>
    public Action<PlayerWorld>? Extra;
    public bool DressCharacter { get; set; }

    public PlayerController Controller = null!;
    public Trainer Trainer = null!;
    public CharacterAnimator Visual = null!;
    public CharacterController Body = null!;
    public Animator Animator = null!;
    public HumanoidRig Rig = null!;
    public ThirdPersonCamera Cam = null!;
    public BoxCollider Ground = null!;

    public PlayerWorld(int rivals = 0, GameConfig? config = null, bool withInterface = false)
    {
        Ranch = new RanchWorld(config) { RivalObjects = rivals, WithInterface = withInterface };
        Ranch.BeforeWake = Build;
    }

    public Owner Player => Ranch.Player;
    public GameManager Manager => Ranch.Manager;
    public Base Home => Ranch.PlayerBase;
    public PullUpBar Bar => Home.bar!;
    public Vector3 Position => Controller.Transform.Position;

    public PlayerWorld Load()
    {
        Ranch.Load();
        InputSystem.EnsureRegistered();
        return this;
    }

    private void Build(GameManager m)
    {
        Ground = Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));

        var root = Player.GameObject;
        root.Transform.Position = Start;
        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        Rig = model.AddComponent<HumanoidRig>();
        if (DressCharacter) HumanoidBody.Dress(Rig, HumanoidLook.Default);
        else Rig.Build();
        Animator = model.AddComponent<Animator>();
        Animator.controller = new HumanoidController();
        Animator.rig = Rig;

        Body = root.AddComponent<CharacterController>();
        Body.Center = new Vector3(0, 0.9f, 0);
        Body.Height = 1.8f;
        Body.Radius = 0.35f;
        Visual = root.AddComponent<CharacterAnimator>();
        Trainer = root.AddComponent<Trainer>();
        Trainer.owner = Player;
        Trainer.visual = Visual;
        Trainer.characterController = Body;
        Controller = root.AddComponent<PlayerController>();
        Controller.owner = Player;
        Controller.visual = Visual;
        Controller.trainer = Trainer;

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        Cam = camGo.AddComponent<ThirdPersonCamera>();
        Cam.target = root.Transform;
        Controller.cam = Cam;
        m.playerController = Controller;

        Extra?.Invoke(this);
    }

    /// <summary>Points the camera's orbit along <paramref name="yaw"/> and puts it there at once.</summary>
    public void Face(float yaw)
    {
        Cam.yaw = yaw;
        Cam.Snap();
    }

    /// <summary>Moves the character (capsule off and on, as a teleport does).</summary>
    public void Place(Vector3 p) => Controller.Teleport(p, Controller.Transform.Rotation);

    public static BoxCollider Solid(string name, Vector3 centre, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Gives the sound service a clip for <paramref name="sfx"/> only, so each play of that sound, and
    /// nothing else, moves the service's round-robin index.</summary>
    public static void OnlySound(AudioManager audio, Sfx sfx)
    {
        var clip = AudioClip.Create(sfx.ToString(), new float[256], 22050);
        audio.click = audio.cash = audio.win = audio.whoosh = audio.land = audio.eat = audio.upgrade = audio.fail =
            audio.reveal = audio.rep = audio.levelUp = audio.tick = null;
        switch (sfx)
        {
            case Sfx.Click: audio.click = clip; break;
            case Sfx.Upgrade: audio.upgrade = clip; break;
            case Sfx.Fail: audio.fail = clip; break;
            case Sfx.Rep: audio.rep = clip; break;
            default: throw new ArgumentOutOfRangeException(nameof(sfx));
        }
    }

    public static InputSimulator Sim => InputSystem.Simulator;

    public const float Dt = 1f / 60f;

    public static void Frames(int n = 1) => Runtime.Step(n, Dt);

    public static void Seconds(float s) => Runtime.Step((int)MathF.Round(s / Dt), Dt);
}

/// <summary>An interface whose windows can be opened and closed by a test, and which records what the stations ask.</summary>
internal sealed class WindowUI : UIManager
{
    public readonly List<string> Calls = new();

    protected override bool IsStandIn => true;

    public bool WindowOpen
    {
        set => PanelOpen = value;
    }

    public override void OpenFoodShop() => Calls.Add("food shop");
    public override void OpenAnimals() => Calls.Add("animals");
}

/// <summary>A station that records its use.</summary>
internal sealed class TestStation : Component, IInteractable
{
    public float range = 3;
    public bool accepts = true;
    public int uses;

    public Vector3 InteractPosition => Transform.Position;
    public float InteractRange => range;
    public bool CanInteract(Owner o) => accepts;
    public string Prompt(Owner o) => Name;
    public void Interact(Owner o) => uses++;

    public static TestStation At(string name, Vector3 p, float range = 3)
    {
        var s = new GameObject(name).AddComponent<TestStation>();
        s.Transform.Position = p;
        s.range = range;
        return s;
    }
}
