using System.Numerics;
using Engine;
using Engine.Physics;
using ZOQ;

namespace Game.Tests.Scenes;

/// <summary>What the gameplay scene builder wires: checked on the scene as it is built, not on hand-made parts.</summary>
public sealed class GamePlayWiringTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "gameplay-wiring-" + Guid.NewGuid().ToString("N"));

    public GamePlayWiringTests()
    {
        Runtime.Reset();
        Log.EchoToConsole = false;
        Application.PersistentDataPath = dataDir;
    }

    public void Dispose()
    {
        Runtime.Reset();
        Log.EchoToConsole = true;
        Application.ResetPersistentDataPath();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private static GameManager Load()
    {
        GamePlayScene.Register(0);
        Runtime.Scenes.LoadFirstScene(SceneNames.GamePlay);
        Runtime.Step(30, 1f / 60f);
        return GameManager.I!;
    }

    // A box halfway between the camera and the character's focus, on an animal or on plain scenery.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Animals_never_move_the_camera_but_scenery_does(bool onAnimal, bool moved)
    {
        var gm = Load();
        var cam = Engine.Rendering.Camera.Main!.GetComponent<ThirdPersonCamera>()!;
        var focus = gm.player!.Transform.Position + Vector3.UnitY * cam.height;
        var free = cam.Transform.Position;

        var holder = new GameObject(onAnimal ? "Animal" : "Crate");
        if (onAnimal) holder.AddComponent<AnimalAgent>();
        var part = new GameObject("Body", null, holder.Transform);
        part.Transform.Position = Vector3.Lerp(focus, cam.Transform.Position, 0.5f);
        part.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        Runtime.Step(60, 1f / 60f);

        // Scenery pulls the camera in or turns it round the crate; an animal leaves it where it was.
        Assert.Equal(moved, Vector3.Distance(cam.Transform.Position, free) > 1f);
    }

    [Fact]
    public void The_sell_stand_stands_at_the_players_ranch_and_is_one_of_the_stations()
    {
        var gm = Load();
        // Single fails on a second stand as well as on none.
        var stand = Assert.Single(gm.interactables.OfType<SellStand>());
        var home = gm.bases[0].Transform.Position;
        Assert.InRange(Util.FlatDistance(stand.InteractPosition, home), 3f, 15f);
        // Base 0 is the player's own, so the comparison starts at 1: every rival base must lie
        // farther from the stand.
        for (int i = 1; i < gm.bases.Count; i++)
            Assert.True(Util.FlatDistance(stand.InteractPosition, gm.bases[i].Transform.Position) >
                        Util.FlatDistance(stand.InteractPosition, home));
        Assert.Same(stand, gm.FindInteractable(gm.player!, stand.InteractPosition));
        Assert.Equal("Sell Animals", stand.Prompt(gm.player!));
    }
}
