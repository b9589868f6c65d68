/*
 * Loads the gameplay scene without a window, steps it frame by frame and checks the state it
 * reaches: models built, camera view, labels, navigation, ownership, static hooks and allocations.
 * The engine and the game keep their state in statics, so the constructor resets them before a
 * test and Dispose resets them again after it. Within a test, Load comes first and returns the
 * manager, and Runtime.Step then advances time by fixed steps. A save that the scene should start
 * from has to be written before Load. Logged errors gather in a list, which several tests require
 * to be empty.
 */
using Engine;
using ZOQ;

namespace Game.Tests.Scenes;

/// <summary>The shipped gameplay scene, built headless from the shipped content.</summary>
public class GamePlaySceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the Guid gives each one an empty folder of
    /// its own: no save from another test turns a fresh game into a continued one.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "gameplay-scene-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = new();

    public GamePlaySceneTests()
    {
        Runtime.Reset();
        Log.EchoToConsole = false;
        Application.PersistentDataPath = dataDir;
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The log event is static; a handler left on it would keep this instance alive and collect
        // the messages of later tests.
        Log.MessageReceived -= OnLog;
        Runtime.Reset();
        Application.ResetPersistentDataPath();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so a test that saved nothing ends quietly too.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private void OnLog(string message, string stack, LogType type)
    {
        // Warnings and plain messages don't count, so asserting that the list is empty tolerates
        // them.
        if (type is LogType.Error or LogType.Exception) errors.Add(message);
    }

    /// <summary>
    /// Steps no frame itself: callers see the scene as loaded and decide how many frames pass
    /// before they look.
    /// </summary>
    private static GameManager Load()
    {
        GamePlayScene.Register(0);
        Runtime.Scenes.LoadFirstScene(SceneNames.GamePlay);
        return GameManager.I!;
    }

    [Fact]
    public void TheFirstFramesBuild_TheEquippedFoodsAndTheReachableSpecies_OneAFrame()
    {
        var gm = Load();
        var preparer = gm.GetComponent<ModelPreparer>()!;
        // Taken before any step, because its count sets the number of frames allowed below.
        var needed = preparer.Needed();
        var c = GamePlayScene.Content;
        Assert.Contains(gm.player!.EquippedFood!.prefab, needed);
        Assert.All(c.biomes[0].animals, a => Assert.Contains(a.prefab, needed));
        Assert.DoesNotContain(c.biomes[^1].animals[0].prefab, needed); // a new game's throws are far from the end
        // At one model a frame the whole list takes needed.Count frames; two more are allowed as
        // slack.
        Runtime.Step(needed.Count + 2, 1f / 60f);
        Assert.All(needed, id => Assert.True(ModelLibrary.IsBuilt(id), id));
        // A rival's first catch from these biomes then finds its model built.
        Assert.Empty(errors);
    }

    [Fact]
    public void FreshGame_OpensFacingThePlayersBar()
    {
        var gm = Load();
        Runtime.Step(90, 1f / 60f);
        var cam = Engine.Rendering.Camera.Main!.Transform;
        var bar = gm.bases[0].bar!.Transform.Position;
        var toBar = bar - cam.Position;
        var look = cam.Forward;
        // With the heights removed, only the heading is compared, so the camera's downward tilt
        // doesn't count against it.
        toBar.Y = 0;
        look.Y = 0;
        float cos = System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(toBar), System.Numerics.Vector3.Normalize(look));
        // The cosine falls as the angle grows, so "greater than" means "closer than 25 degrees". A
        // bar 30 degrees off gives 0.87, below the limit of 0.91, and fails.
        Assert.True(cos > MathF.Cos(25 * Mathx.Deg2Rad), $"the bar is {MathF.Acos(cos) * Mathx.Rad2Deg:0} degrees off the view");
        Assert.Equal(GuideArrow.PickTarget(gm, gm.player!), gm.bases[0].bar!.Transform);
    }

    [Fact]
    public void FreshGame_TheGuideArrowStandsClearOfTheInterface_AndTheBarsLabelGivesWayToIt()
    {
        var gm = Load();
        Runtime.Step(90, 1f / 60f);
        var arrow = Runtime.FindObjectOfType<GuideArrow>()!;
        var label = gm.bases[0].bar!.label!;
        Assert.True(arrow.arrow!.Enabled, "the arrow shows over the bar");
        Assert.Same(label, arrow.targetLabel);
        var objective = UIManager.I!.objectiveText!;
        Assert.True(objective.GameObject.ActiveInHierarchy, "the objective shows over the bar");
        // Through a whole bob of the arrow: never under the interface (the objective right above the bar), and
        // wherever it stands over the bar's label, the label has made way.
        for (int frame = 0; frame < 60; frame++)
        {
            Runtime.Step(1, 1f / 60f);
            var box = ScreenBox(Engine.Rendering.Camera.Main!, arrow.arrow.Bounds);
            Assert.True(box.Width > 0 && box.Y >= 0 && box.YMax <= Screen.Height, $"frame {frame}: the arrow at {box} is on screen");
            Assert.False(Engine.Rendering.WorldTextLayout.UnderInterface(box), $"frame {frame}: the arrow at {box} is under the interface");
            var text = label.tmp!.ScreenBox;
            // Two boxes overlap when they do so on both axes; boxes that only share an edge don't
            // count.
            bool over = box.X < text.XMax && text.X < box.XMax && box.Y < text.YMax && text.Y < box.YMax;
            // Frames 0 to 10 are exempt, which leaves the label time to fade once the arrow
            // reaches it.
            if (over && frame > 10) Assert.True(label.tmp.LayoutAlpha < 0.01f, $"frame {frame}: the label at {text} shows under the arrow");
        }
    }

    [Fact]
    public void FreshGame_NoWorldLabelShowsUnderTheInterface_NorUnderTheLevelUpBanner()
    {
        var gm = Load();
        Runtime.Step(90, 1f / 60f);
        AssertNoLabelUnderTheInterface("a fresh game", someShow: true);
        UIManager.I!.ShowLevelUp(2, 5);
        Runtime.Step(20, 1f / 60f);
        var banner = UIManager.I.levelUpText!;
        Assert.True(banner.GameObject.ActiveInHierarchy);
        // The banner may push every label away, so none is required to show here.
        AssertNoLabelUnderTheInterface("a level-up", someShow: false);
        // The bar's label stood where the banner shows: it has made way.
        Assert.True(gm.bases[0].bar!.label!.tmp!.LayoutAlpha < 0.01f, "the bar's label under the level-up banner");
    }

    [Fact]
    public void FreshGame_AGuideArrowGoalBehindTheCamera_KeepsNoLabelFromShowing()
    {
        Load();
        Runtime.Step(90, 1f / 60f);
        int before = ShownLabels();
        Assert.True(before > 0);
        var cam = Engine.Rendering.Camera.Main!.Transform;
        var arrow = Runtime.FindObjectOfType<GuideArrow>()!;
        arrow.retarget = 1000;
        arrow.target = new GameObject("BehindTheCamera").Transform;
        // Three units behind the view and four below it, the goal has no place on the screen. The
        // arrow must then report a box of zero width, and no label may give way to it.
        arrow.target.Position = cam.Position - cam.Forward * 3 - System.Numerics.Vector3.UnitY * 4;
        arrow.targetLabel = null;
        Runtime.Step(20, 1f / 60f);
        int after = ShownLabels();
        Assert.True(after >= before, $"{after} labels show with the arrow's goal behind the camera, {before} before");
        Assert.Equal(0f, arrow.ScreenBoxShown.Width);
    }

    /// <summary>
    /// Counts labels at practically full opacity. One that is halfway through a fade is left out,
    /// so a label starting to give way already lowers the count.
    /// </summary>
    private static int ShownLabels()
    {
        int shown = 0;
        foreach (var t in Runtime.FindObjectsOfType<Engine.Rendering.WorldText>())
            if (t.IsDrawn && t.LayoutAlpha > 0.99f) shown++;
        return shown;
    }

    private static void AssertNoLabelUnderTheInterface(string moment, bool someShow)
    {
        int shown = 0;
        foreach (var t in Runtime.FindObjectsOfType<Engine.Rendering.WorldText>())
        {
            // Here even a faint label counts as showing, unlike in ShownLabels: at an opacity of
            // 0.5 it must already be clear of the interface.
            if (!t.IsDrawn || t.LayoutAlpha < 0.01f) continue;
            shown++;
            Assert.False(Engine.Rendering.WorldTextLayout.UnderInterface(t.ScreenBox), $"{moment}: '{t.PlainText}' at {t.ScreenBox} shows under the interface");
        }
        if (someShow) Assert.True(shown > 0, $"{moment}: some labels show");
    }

    private static Rect ScreenBox(Engine.Rendering.Camera camera, Bounds b)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the minimum or maximum of X, Y and Z, so 0 to 7 visit
            // all eight corners. For i = 5 (binary 101) the corner is Max.X, Min.Y, Max.Z. The
            // rectangle around the projected corners encloses the box from any view angle.
            var p = camera.WorldToScreenPoint(new System.Numerics.Vector3((i & 1) == 0 ? b.Min.X : b.Max.X,
                (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    [Fact]
    public void TheWalkableAreaIsBakedInTheSecondFrame_NotBeforeTheFirstPicture_AndOnlyOnce()
    {
        var gm = Load();
        Assert.False(Engine.Navigation.NavMesh.HasWalkableArea);
        Runtime.Step(1f / 60f);
        Assert.False(Engine.Navigation.NavMesh.HasWalkableArea);
        // Until the area exists the rivals have nothing to walk on, so they must wait in Idle.
        Assert.All(gm.aiPlayers, ai => Assert.Equal(AIPlayer.State.Idle, ai.state));
        Runtime.Step(1f / 60f);
        Assert.True(Engine.Navigation.NavMesh.HasWalkableArea);
        // The component is disabled once it has baked, which keeps later frames from baking again.
        Assert.False(Runtime.FindObjectOfType<WorldNavigation>()!.Enabled);
        Runtime.Step(30, 1f / 60f);
        Assert.All(gm.aiPlayers, ai => Assert.True(ai.GetComponent<Engine.Navigation.NavMeshAgent>()!.IsOnNavMesh));
        Assert.Empty(errors);
    }

    [Fact]
    public void FreshGame_BindsThePlayerAndEveryRivalToTheirOwnBase()
    {
        var gm = Load();
        Runtime.Step(60, 1f / 60f);
        Assert.Empty(errors);
        Assert.Equal(5, gm.bases.Count);
        Assert.Equal(5, gm.owners.Count);
        Assert.True(gm.player!.isPlayer);
        for (int i = 0; i < gm.bases.Count; i++)
        {
            // Owners and bases are paired by index, so a shifted list fails here even when both
            // counts are right.
            Assert.Same(gm.owners[i], gm.bases[i].owner);
            Assert.True(gm.owners[i].throwPad != null, $"owner {i} has a throw pad");
            Assert.True(gm.bases[i].bar!.model.IsAlive(), $"base {i} shows its bar");
            Assert.True(gm.bases[i].bar!.gripL != null, $"base {i} bar has grips");
        }
        Assert.Equal("You", gm.player.S.name);
        Assert.True(gm.specialBar.IsAlive());
    }

    [Fact]
    public void TheSceneSetsTheGamesHooks_AndTheEngineResetClearsThemAll()
    {
        var gm = Load();
        Runtime.Step(2, 1f / 60f);
        // The references to the services and the content are taken before the reset, so the checks
        // after it look at the old objects: the old services must be emptied, and the content must
        // have been replaced by another instance.
        var services = GameServices.I;
        Assert.Same(gm.config, GameConfig.Current);
        Assert.NotNull(TouchTaps.Handler);
        Assert.NotNull(UIKit.Round);
        Assert.Same(Engine.Rendering.Camera.Main!.Transform, WorldLabel.cam);
        var content = GamePlayScene.Content;

        Runtime.Reset();

        Assert.Null(GameConfig.Current);
        Assert.Null(TouchTaps.Handler);
        Assert.Null(WorldLabel.cam);
        Assert.Null(WorldLabel.DefaultFont);
        Assert.Null(AudioManager.FrontEndMusic);
        Assert.Null(ThirdPersonCamera.IsAnimal);
        Assert.Null(UIKit.Round);
        Assert.Empty(services.ModelTemplates);
        Assert.NotSame(content, GamePlayScene.Content);
    }

    [Fact]
    public void DemoSave_FillsThePens_AndAFrameAllocatesNothing()
    {
        GameConfig.Use(GamePlayScene.Content);
        // Has to come before Load, since the animals counted below come from this save.
        DemoSave.Write(GamePlayScene.Content);
        var gm = Load();
        // Every animal has set out at least once by now (each finds its walk parameter on its first step).
        Runtime.Step(600, 1f / 60f);
        Assert.Empty(errors);
        int placed = 0;
        foreach (var o in gm.owners) placed += o.PlacedCount;
        int agents = 0;
        foreach (var b in gm.bases) agents += b.Agents.Count;
        Assert.True(placed >= 30);
        Assert.Equal(placed, agents);

        // The pens alone: a rival's throw allocates its food and its catch (their frame is measured with the throws).
        foreach (var ai in gm.aiPlayers) ai.Enabled = false;
        // One frame outside the measurement absorbs whatever disabling the rivals sets off.
        Runtime.Step(1f / 60f);
        // The HUD's cash text changes with every income tick here; only a frame that rebuilt a HUD text may
        // allocate, and then no more than that text.
        var ui = UIManager.I!;
        var frames = new List<(int frame, long bytes)>();
        // 600 + 1 + 480 frames make 1081, about 18 seconds of play.
        for (int i = 0; i < 480; i++) // ends before the 20 s autosave
        {
            int builds = ui.HudTextBuilds;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.Step(1f / 60f);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            bool textChanged = ui.HudTextBuilds != builds;
            // A frame that uses 200 bytes passes if it rebuilt a HUD text and fails if it didn't.
            // The list grows only after the reading is taken, so its own allocation stays out of
            // the figures.
            if (used > (textChanged ? 256 : 0)) frames.Add((i, used));
        }
        Assert.True(frames.Count == 0, string.Join(", ", frames));
    }
}
