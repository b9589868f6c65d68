using Engine.Rendering;

namespace ZOQ;

/// <summary>The gameplay scene, put together the way the editor would have authored it: look and light, the
/// services, the lane with its biomes, five ranches with their bars and throw pads, the special bar, the player's
/// owner and the rivals, and the game manager with every link wired. The game manager wakes first (its order is
/// −100), so everything here is in place when it loads the save.</summary>
public static class GamePlayScene
{
    /// <summary>The shipped content, loaded once (the engine's reset drops it).</summary>
    public static GameConfig Content => GameServices.I.ShippedContent;

    /// <summary>Rivals the scene holds (the game manager switches off what the quality setting leaves out).</summary>
    public const int RivalCount = 4;

    public static void Register(int buildIndex) => Runtime.Scenes.Register(SceneNames.GamePlay, buildIndex, Build);

    public static void Build()
    {
        SoundBank.Prepare(); // synthesised on a worker while the content loads and the scene is built
        Build(Content);
    }

    public static GameManager Build(GameConfig config)
    {
        GameConfig.Use(config);
        Economy.MakeRoom(config);
        // The shared helpers' buffers (the ground probe's hits, the tint block) are made with the scene, not on
        // whichever frame first probes the ground: often a rival stepping off its bar well into play.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Util).TypeHandle);
        SceneLook.Apply();

        var services = new GameObject("Services").Transform;
        ServicePrefabs.CreateAudio(services);
        ServicePrefabs.CreateEffects(services);
        ServicePrefabs.CreateFloatingTexts(24, services);
        new GameObject("RewardedAds", null, services).AddComponent<AdsManager>();
        if (!AutoTest.IsOn) AdKitBuilder.Create(); // the play test opens this scene directly, without the ad kit
        AdBreakBuilder.Create();
        NetworkGuardBuilder.AddTo(services);

        var world = new GameObject("World").Transform;
        LaneBuilder.Build(config, world);

        // The manager is assembled inactive so it wakes with its links set, as a scene file would load it.
        var managerGo = new GameObject("GameManager");
        managerGo.SetActive(false);
        var manager = managerGo.AddComponent<GameManager>();
        managerGo.AddComponent<NotSavingNotice>();
        managerGo.AddComponent<ModelPreparer>().manager = manager;
        managerGo.AddComponent<OlderSaveNotice>();
        manager.config = config;

        var ranches = new GameObject("Ranches").Transform;
        var pads = new Transform[RivalCount + 1];
        for (int i = 0; i <= RivalCount; i++) manager.bases.Add(BaseBuilder.Build(i, ranches, out pads[i]));

        var playerGo = new GameObject("Player");
        playerGo.Transform.Position = WorldLayout.PlayerSpawn;
        playerGo.Transform.Rotation = Mathx.Euler(0, WorldLayout.PlayerSpawnYaw, 0);
        var player = playerGo.AddComponent<Owner>();
        player.throwPad = pads[0];
        manager.player = player;
        var camera = SceneLook.MainCamera(RanchView.Position, RanchView.LookAt);
        var ui = InterfaceScene.Create();
        manager.playerController = PlayerBuilder.Build(playerGo, player, camera,
            ui.lookArea!.GameObject.GetComponent<TouchLookArea>(), ui.joystick);

        var home = manager.bases[0];
        var shop = StationBuilder.FoodStand(WorldLayout.FoodShopPosition, -90f);
        var pad = StationBuilder.BarPad(home, WorldLayout.BarPadPosition);
        manager.foodShop = shop;
        new GameObject("SpecialBarUnlock", null, services).AddComponent<RewardedBarUnlockManager>();
        manager.specialBar = SpecialBar(config, world, out var specialStation);
        var sellStand = StationBuilder.SellStand(WorldLayout.SellStandPosition, 90f);
        manager.interactableBehaviours = [shop, home.GetComponentInChildren<PlotUpgradeSign>()!, pad, specialStation, sellStand];

        var rivals = new GameObject("Rivals").Transform;
        for (int i = 0; i < RivalCount; i++)
            manager.aiPlayers.Add(RivalBuilder.Build(i, rivals, manager.bases[i + 1].entrance?.Position ?? Vector3.Zero, pads[i + 1]));
        world.GameObject.AddComponent<WorldNavigation>().area = NavigationArea;

        GuideArrow.Create(world);
        managerGo.SetActive(true);
        return manager;
    }

    /// <summary>The ranches, the pads, the shop and the rivals' wander grounds.</summary>
    public static readonly Bounds NavigationArea = new(new Vector3(0, 0, -12f), new Vector3(170f, 8f, 64f));

    /// <summary>The fixed view over the player's ranch, toward the lane.</summary>
    public static readonly (Vector3 Position, Vector3 LookAt) RanchView = (new(14f, 15f, -48f), new(0f, 0f, -12f));

    /// <summary>Standing on the throw line, looking down the lane.</summary>
    public static readonly (Vector3 Position, Vector3 LookAt) LaneView = (new(0f, 16f, -8f), new(0f, 0f, 110f));

    private static PullUpBar SpecialBar(GameConfig config, Transform parent, out SpecialBarStation station)
    {
        var go = new GameObject("SpecialBar", null, parent);
        go.Transform.Position = WorldLayout.SpecialBarPosition;
        var bar = go.AddComponent<PullUpBar>();
        bar.label = WorldLabel.Create(go.Transform, new Vector3(0, 3.8f, 0), 3.8f, Color.White);
        BaseBuilder.AddBarPoints(bar);
        bar.SetDefinition(config.specialBar, null);

        // The station stands in front of the bar, where the player walks up to it.
        var stationGo = new GameObject("SpecialBarStation", null, go.Transform);
        stationGo.Transform.LocalPosition = new Vector3(0, 0, -1.6f);
        station = stationGo.AddComponent<SpecialBarStation>();
        (station.bar, station.label) = (bar, bar.label);
        station.lockVisual = Padlock(go.Transform, new Vector3(0, 1.3f, -0.25f));
        return bar;
    }

    /// <summary>A gold padlock hanging on the locked bar.</summary>
    private static GameObject Padlock(Transform parent, Vector3 localPos)
    {
        var root = new GameObject("Lock", null, parent);
        root.Transform.LocalPosition = localPos;
        var gold = new Material(new Color(1f, 0.78f, 0.2f));
        var body = new GameObject("Body", null, root.Transform);
        MeshRenderer.AddTo(body, Primitives.Box(0.55f, 0.45f, 0.18f), gold);
        var shackle = new GameObject("Shackle", null, root.Transform);
        shackle.Transform.LocalPosition = new Vector3(0, 0.32f, 0);
        MeshRenderer.AddTo(shackle, Primitives.Cylinder(0.17f, 0.25f, 12), new Material(new Color(0.75f, 0.75f, 0.8f)));
        return root;
    }
}
