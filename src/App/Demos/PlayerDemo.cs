using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using ZOQ;
using static ZOQ.UIKit;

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
    // Clear of the bar's training trigger, as in the game.
    private static readonly Vector3 PadPos = BarPos + new Vector3(4f, 0, 2f);
    private static readonly Vector3 SignPos = new(-5, 0, -12.5f);
    private static readonly Vector3 ShopPos = new(-13, 0, -5);
    private static readonly Vector3 StartPos = new(-1, 0, -19);

    public void Build()
    {
        SceneLook.Apply(48f, -30f);
        var camera = SceneLook.MainCamera(StartPos + new Vector3(0, 4, -7), StartPos + new Vector3(0, 1.5f, 0));
        RenderDemoKit.AddGround(160, new Color(0.47f, 0.78f, 0.36f));
        var ground = new GameObject("GroundBody");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(160, 1, 160);

        ServicePrefabs.CreateAudio();
        ServicePrefabs.CreateEffects();
        ServicePrefabs.CreateFloatingTexts();

        var config = ContentLoader.LoadShipped();
        GameConfig.Use(config);
        var player = new GameObject("Player");
        player.Transform.Position = StartPos;
        var owner = player.AddComponent<Owner>();

        var home = BuildBase(out var bar);
        var pad = StationBuilder.BarPad(home, PadPos);
        var sign = StationBuilder.PlotSign(home, SignPos, 0f);
        var shop = StationBuilder.FoodStand(ShopPos, 90f);

        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.config = config;
        manager.player = owner;
        manager.bases.Add(home);
        manager.foodShop = shop;
        manager.interactableBehaviours = [shop, sign, pad];

        var canvas = Canvas.Create("Canvas");
        var root = canvas.RectTransform;
        var prompt = TextAt(root, "Prompt", "", 44, new Color(1f, 0.95f, 0.7f), new Vector2(0.5f, 0), new Vector2(0, 150),
            new Vector2(900, 120));
        var status = TextAt(root, "Status", "", 32, Color.White, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(1400, 50));
        TextAt(root, "Hint", "WASD / arrows or stick to walk  ·  F to use  ·  drag to look  ·  tap the sign board  ·  " +
            "Space stops training, T taps", 28, Color.White, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1700, 50));

        var pc = PlayerBuilder.Build(player, owner, camera);
        manager.playerController = pc;

        var hud = new GameObject("DemoHud").AddComponent<DemoPlayerHud>();
        (hud.controller, hud.prompt, hud.status) = (pc, prompt, status);

        var tour = player.AddComponent<DemoTour>();
        tour.controller = pc;
        tour.stops = [SignPos + new Vector3(0.3f, 0, -1.6f), PadPos + new Vector3(-0.6f, 0, -0.4f)];
        tour.bar = bar;
        tour.home = StartPos;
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
