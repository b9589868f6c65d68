using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using ZOQ;
using static App.Demos.UiGalleryKit;

namespace App.Demos;

/// <summary>The player in the world: one base with its pen, bar, bar pad and plot sign (its board buys a slot when
/// tapped), a food stand, and the player's character walked by the keys (WASD, arrows, F to use a station) or the
/// floating stick, with the third-person camera. Until the player touches anything the character tours the base by
/// itself: the sign, the bar pad, then the bar, where it trains for a while. The line at the bottom shows the
/// station prompt the context button would show.</summary>
public sealed class PlayerDemo : IDemoScene
{
    public string Name => "player";
    public string Description => "player controller, training, stations, sign board and world taps";

    private static readonly Vector3 BasePos = Vector3.Zero;
    private static readonly Vector3 BarPos = new(11, 0, -6);
    private static readonly Vector3 PadPos = new(13.2f, 0, -7.6f);
    private static readonly Vector3 SignPos = new(-5, 0, -12.5f);
    private static readonly Vector3 ShopPos = new(-13, 0, -5);
    private static readonly Vector3 StartPos = new(-1, 0, -19);

    public void Build()
    {
        // A fresh game each run, in a folder of its own, so the demo never touches a real save.
        var folder = Path.Combine(Path.GetTempPath(), "ranch-player-demo");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Application.PersistentDataPath = folder;

        RenderDemoKit.AddSun(48f, -30f);
        var camera = RenderDemoKit.AddCamera(StartPos + new Vector3(0, 4, -7), StartPos + new Vector3(0, 1.5f, 0));
        RenderDemoKit.AddGround(160, new Color(0.47f, 0.78f, 0.36f));
        var ground = new GameObject("GroundBody");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(160, 1, 160);

        ServicePrefabs.CreateAudio();
        ServicePrefabs.CreateEffects();
        ServicePrefabs.CreateFloatingTexts();

        var config = ContentLoader.LoadShipped();
        var player = new GameObject("Player");
        player.Transform.Position = StartPos;
        var owner = player.AddComponent<Owner>();

        var home = BuildBase(out var bar);
        var pad = BuildBarPad(home);
        var sign = BuildPlotSign(home);
        var shop = BuildFoodStand();

        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.config = config;
        manager.player = owner;
        manager.bases.Add(home);
        manager.foodShop = shop;
        manager.interactableBehaviours = [shop, sign, pad];

        var canvas = Canvas.Create("Canvas");
        var root = canvas.RectTransform;
        var look = Stretch(root, "LookArea");
        Img(look, Color.White with { A = 0 });
        var lookArea = look.GameObject.AddComponent<TouchLookArea>();
        var stick = BuildStick(root);
        var prompt = TextAt(root, "Prompt", "", 44, new Color(1f, 0.95f, 0.7f), new Vector2(0.5f, 0), new Vector2(0, 150),
            new Vector2(900, 120));
        var status = TextAt(root, "Status", "", 32, Color.White, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(1400, 50));
        TextAt(root, "Hint", "WASD / arrows or stick to walk  ·  F to use  ·  drag to look  ·  tap the sign board  ·  " +
            "Space stops training, T taps", 28, Color.White, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1700, 50));

        var pc = BuildCharacter(player, owner, stick, camera, lookArea);
        manager.playerController = pc;

        var hud = new GameObject("DemoHud").AddComponent<DemoPlayerHud>();
        (hud.controller, hud.prompt, hud.status) = (pc, prompt, status);

        var tour = player.AddComponent<DemoTour>();
        tour.controller = pc;
        tour.stops = [SignPos + new Vector3(0.3f, 0, -1.6f), PadPos + new Vector3(-0.6f, 0, -0.4f)];
        tour.bar = bar;
        tour.home = StartPos;
    }

    private static PlayerController BuildCharacter(GameObject player, Owner owner, VirtualJoystick stick, Camera camera,
        TouchLookArea lookArea)
    {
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

        var pc = player.AddComponent<PlayerController>();
        (pc.owner, pc.visual, pc.trainer, pc.joystick, pc.cam) = (owner, visual, trainer, stick, cam);
        return pc;
    }

    // ---- the base -------------------------------------------------------------------------------

    private static Base BuildBase(out PullUpBar bar)
    {
        var go = new GameObject("Base_Player");
        go.Transform.Position = BasePos;
        var b = go.AddComponent<Base>();
        var t = go.Transform;

        var pen = Copy(ModelLibrary.Pen, t, Vector3.Zero);
        b.penVisual = pen?.Transform;
        b.slotPoints = new Transform[10];
        for (int i = 0; i < 10; i++) b.slotPoints[i] = Child("Slot" + i, t, new Vector3(-4 + i % 5 * 2, 0, -5 + i / 5 * 5));
        b.entrance = Child("Entrance", t, new Vector3(0, 0, -12));
        b.animalRoot = Child("Animals", t, Vector3.Zero);

        var barGo = new GameObject("Bar");
        barGo.Transform.Position = BarPos;
        bar = barGo.AddComponent<PullUpBar>();
        bar.gripL = Child("GripL", barGo.Transform, Vector3.Zero);
        bar.gripR = Child("GripR", barGo.Transform, Vector3.Zero);
        bar.standPoint = Child("Stand", barGo.Transform, Vector3.Zero);
        bar.label = WorldLabel.Create(barGo.Transform, new Vector3(0, 3.5f, 0), 3, Color.White);
        b.bar = bar;

        b.ownerLabel = WorldLabel.Create(t, new Vector3(0, 4.2f, 10), 6, Color.White);
        b.incomeLabel = WorldLabel.Create(t, new Vector3(0, 3.2f, 10), 4, Color.White);
        b.plotLabel = WorldLabel.Create(t, new Vector3(4.5f, 2.6f, -11), 3.5f, Color.White);
        return b;
    }

    private static BarUpgradePad BuildBarPad(Base home)
    {
        var mesh = new MeshBuilder()
            .Cylinder(0.7f, 0.08f, new Color(0.25f, 0.3f, 0.45f), MeshBuilder.At(new Vector3(0, 0.04f, 0)), 24)
            .Cylinder(0.55f, 0.1f, new Color(0.45f, 0.85f, 1f), MeshBuilder.At(new Vector3(0, 0.06f, 0)), 24)
            .ToMesh("BarPad");
        var r = MeshRenderer.Create("BarPad", mesh, new Material(Color.White, "Pad"));
        r.Transform.Position = PadPos;
        var pad = r.GameObject.AddComponent<BarUpgradePad>();
        pad.home = home;
        pad.label = WorldLabel.Create(r.Transform, new Vector3(0, 1.6f, 0), 3.4f, Color.White);
        return pad;
    }

    private static PlotUpgradeSign BuildPlotSign(Base home)
    {
        var go = new GameObject("PlotSign");
        go.Transform.Position = SignPos;
        Copy(ModelLibrary.PlotSign, go.Transform, Vector3.Zero);
        var sign = go.AddComponent<PlotUpgradeSign>();
        sign.home = home;

        // The board face looks toward -z; its texts and button sit just in front of it.
        var face = new GameObject("Board", null, go.Transform);
        face.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
        face.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 1.4f, 0.2f);
        var board = face.AddComponent<RanchSignBoard>();
        board.sign = sign;
        board.countText = BoardText(face.Transform, "Count", new Vector3(0, 0.3f, -0.12f), 4.2f, new Color(0.15f, 0.2f, 0.25f));
        var button = MeshRenderer.Create("Button", Primitives.Box(1.5f, 0.42f, 0.04f), new Material(Color.White, "Button"), face.Transform);
        button.Transform.LocalPosition = new Vector3(0, -0.28f, -0.1f);
        board.buttonBg = button;
        board.priceText = BoardText(face.Transform, "Price", new Vector3(0, -0.28f, -0.14f), 3.4f, Color.White);
        var arrow = MeshRenderer.Create("Arrow", new MeshBuilder()
            .Cone(0.16f, 0.32f, new Color(1f, 0.84f, 0.3f), Matrix4x4.Identity, 4).ToMesh("SignArrow"),
            new Material(Color.White, "Arrow"), face.Transform);
        arrow.Transform.LocalPosition = new Vector3(1.05f, 0.5f, -0.1f);
        board.arrow = arrow;
        return sign;
    }

    private static WorldText BoardText(Transform parent, string name, Vector3 at, float size, Color color)
    {
        var go = new GameObject(name, null, parent);
        go.Transform.LocalPosition = at;
        var text = go.AddComponent<WorldText>();
        text.FontSize = size;
        text.Color = color;
        text.RectSize = new Vector2(2.4f, 0.6f);
        text.OutlineWidth = 0;
        return text;
    }

    private static FoodShopStand BuildFoodStand()
    {
        var mesh = new MeshBuilder()
            .Box(new Vector3(2.4f, 1f, 1.2f), new Color(0.72f, 0.48f, 0.28f), MeshBuilder.At(new Vector3(0, 0.5f, 0)))
            .Box(new Vector3(0.12f, 2.4f, 0.12f), new Color(0.55f, 0.35f, 0.2f), MeshBuilder.At(new Vector3(-1.1f, 1.2f, -0.5f)))
            .Box(new Vector3(0.12f, 2.4f, 0.12f), new Color(0.55f, 0.35f, 0.2f), MeshBuilder.At(new Vector3(1.1f, 1.2f, -0.5f)))
            .Box(new Vector3(2.8f, 0.14f, 1.6f), new Color(0.95f, 0.35f, 0.3f), MeshBuilder.At(new Vector3(0, 2.45f, 0)))
            .ToMesh("FoodStand");
        var r = MeshRenderer.Create("FoodStand", mesh, new Material(Color.White, "Stand"));
        r.Transform.Position = ShopPos;
        r.Transform.Rotation = Mathx.Euler(0, 90, 0);
        r.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1f, 1.2f);
        r.GameObject.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0.5f, 0);
        WorldLabel.Create(r.Transform, new Vector3(0, 3.1f, 0), 4, Color.White).Set("<color=#FFD54A>Food Shop</color>");
        return r.GameObject.AddComponent<FoodShopStand>();
    }

    private static GameObject? Copy(string id, Transform parent, Vector3 at)
    {
        var template = ModelLibrary.Get(id);
        if (template == null) return null;
        var copy = EngineObject.Instantiate(template, parent);
        copy.Transform.LocalPosition = at;
        if (!copy.ActiveSelf) copy.SetActive(true);
        return copy;
    }

    private static Transform Child(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name, null, parent).Transform;
        t.LocalPosition = local;
        return t;
    }

    private static VirtualJoystick BuildStick(RectTransform root)
    {
        var zone = Rect(root, "JoystickZone", Vector2.Zero, new Vector2(0.38f, 0.6f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Img(zone, Color.White with { A = 0 });
        var bg = Anchored(zone, "Background", Vector2.Zero, new Vector2(220, 220), new Vector2(240, 240));
        bg.Pivot = new Vector2(0.5f);
        Img(bg, Color.White with { A = 0.55f }, UiSprites.JoystickBase, raycast: false);
        var knob = Anchored(bg, "Knob", new Vector2(0.5f), Vector2.Zero, new Vector2(110, 110));
        Img(knob, Color.White with { A = 0.9f }, UiSprites.JoystickKnob, raycast: false);
        zone.GameObject.SetActive(false);
        var stick = zone.GameObject.AddComponent<VirtualJoystick>();
        stick.background = bg;
        stick.knob = knob;
        zone.GameObject.SetActive(true);
        return stick;
    }
}

/// <summary>Stands in for the interface in the demo: the focused station's prompt (the context button's text), the
/// training's progress, and the keys that stop a training and tap for the boost (the training overlay's buttons).</summary>
public sealed class DemoPlayerHud : Component
{
    public PlayerController? controller;
    public Label? prompt, status;
    private IInteractable? shownFocus;
    private string shownPrompt = "";
    private int reps;
    private bool subscribed;
    private float statusTimer;

    protected override void Update()
    {
        if (!controller.IsAlive() || !controller.owner.IsAlive()) return;
        var trainer = controller.trainer;
        if (!subscribed && trainer.IsAlive())
        {
            trainer.RepCompleted += _ => reps++;
            trainer.Started += () => reps = 0;
            subscribed = true;
        }

        var focus = controller.Focus;
        var text = focus?.Prompt(controller.owner) ?? "";
        if ((focus != shownFocus || text != shownPrompt) && prompt.IsAlive())
        {
            shownFocus = focus;
            shownPrompt = text;
            prompt.text = text.Length > 0 ? text + "\n<size=60%>F to use</size>" : "";
        }

        var keys = InputSystem.Keyboard;
        if (trainer.IsAlive() && trainer.Active && keys.WasPressedThisFrame(Key.Space)) trainer.End();
        if (trainer.IsAlive() && keys.WasPressedThisFrame(Key.T)) trainer.Tap();

        // Four times a second is often enough for a readout, and keeps the demo's frames nearly garbage-free.
        statusTimer -= Time.UnscaledDeltaTime;
        if (statusTimer > 0 || !status.IsAlive() || !trainer.IsAlive()) return;
        statusTimer = 0.25f;
        var s = controller.owner.S;
        status.text = trainer.Active
            ? $"Training: {reps} reps · +{trainer.XpPerRep} XP / rep · {trainer.RepSeconds:0.00} s a rep" +
              (trainer.BoostRemaining > 0 ? $" · boost {trainer.BoostRemaining:0.0} s" : "")
            : $"Level {s.level} · XP {s.xp:0}/{controller.owner.XpNeeded:0} · {Fmt.Money(s.cash)} · {s.plotSlots} slots";
    }
}

/// <summary>Walks the character around the base by itself until the player touches a key or the screen: to each
/// stop in turn (pausing at each), then under the bar, where the bar's trigger starts a training that lasts a
/// while with a tap halfway, and back to the start.</summary>
public sealed class DemoTour : Component
{
    public PlayerController? controller;
    public Vector3[] stops = [];
    public PullUpBar? bar;
    public Vector3 home;
    public float pause = 1.2f;
    public float trainSeconds = 6f;

    private int next;
    private float wait;
    private bool returning, handedOver;

    protected override void Start()
    {
        var gm = GameManager.I;
        if (gm.IsAlive() && gm.player.IsAlive())
        {
            var p = gm.player;
            p.AddCash(12000);
            var c = gm.config!;
            for (int i = 0; i < 3 && i < c.allAnimals.Count; i++) p.AddAnimal(c.allAnimals[i], Mutation.Normal, SizeClass.Normal, out _);
        }
        if (controller.IsAlive() && controller.cam.IsAlive()) controller.cam.Snap();
    }

    protected override void Update()
    {
        if (!controller.IsAlive() || handedOver) return;
        if (UserTookOver())
        {
            handedOver = true;
            controller.debugMove = Vector2.Zero;
            return;
        }
        var trainer = controller.trainer;
        if (trainer.IsAlive() && trainer.Active)
        {
            controller.debugMove = Vector2.Zero;
            wait += Time.DeltaTime;
            if (wait > trainSeconds * 0.5f && trainer.BoostRemaining <= 0 && wait < trainSeconds * 0.5f + 0.1f) trainer.Tap();
            if (wait >= trainSeconds)
            {
                trainer.End();
                wait = 0;
                returning = true;
            }
            return;
        }
        if (wait > 0)
        {
            wait -= Time.DeltaTime;
            controller.debugMove = Vector2.Zero;
            return;
        }
        // After the stops, the bar: its trigger takes over once the character is under it.
        var target = returning ? home : next < stops.Length ? stops[next] : bar.IsAlive() ? bar.HangPosition : home;
        var to = target - controller.Transform.Position;
        to.Y = 0;
        if (to.Length() < 0.25f)
        {
            controller.debugMove = Vector2.Zero;
            if (returning)
            {
                returning = false;
                next = 0;
            }
            else
            {
                wait = pause;
                next++;
                if (next > stops.Length) returning = true;
            }
            return;
        }
        controller.debugMove = ToInput(Mathx.NormalizedOrZero(to) * MathF.Min(1f, to.Length() / 1.5f + 0.3f));
    }

    // The controller's input is camera-relative: turn the wanted world direction into stick axes.
    private Vector2 ToInput(Vector3 world)
    {
        var cam = controller!.cam;
        if (!cam.IsAlive()) return Vector2.Zero;
        var f = Mathx.NormalizedOrZero(cam.Transform.Forward with { Y = 0 });
        var r = Mathx.NormalizedOrZero(cam.Transform.Right with { Y = 0 });
        return new Vector2(Vector3.Dot(world, r), Vector3.Dot(world, f));
    }

    private static bool UserTookOver() =>
        InputSystem.Keyboard.AnyKeyHeld || InputSystem.PointerCount > 0;
}
