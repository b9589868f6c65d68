using Engine;
using Engine.Rendering;
using ZOQ;

namespace App;

/// <summary>The gameplay scene with a well-advanced demo save (in the demo's own temporary data folder, so a
/// real save is never touched), seen from above the player's ranch or down the lane.</summary>
public abstract class GamePlayView : IDemoScene
{
    public abstract string Name { get; }
    public abstract string Description { get; }
    protected abstract (System.Numerics.Vector3 Position, System.Numerics.Vector3 LookAt) View { get; }

    public void Build()
    {
        var config = GamePlayScene.Content;
        GameConfig.Use(config);
        DemoSave.Write(config);
        GamePlayScene.Build(config);
        var cam = Camera.Main;
        if (cam == null) return;
        // A still view: the player's camera would otherwise follow the character.
        var follow = cam.GetComponent<ThirdPersonCamera>();
        if (follow != null) follow.Enabled = false;
        cam.Transform.Position = View.Position;
        cam.Transform.LookAt(View.LookAt);
    }
}

public sealed class RanchDemoView : GamePlayView
{
    public override string Name => "ranch";
    public override string Description => "the gameplay world with a demo save, over the player's full ranch";
    protected override (System.Numerics.Vector3, System.Numerics.Vector3) View => (new(9f, 11f, -44f), new(0f, 0.5f, -20f));
}

public sealed class LaneDemoView : GamePlayView
{
    public override string Name => "lane";
    public override string Description => "the gameplay world with a demo save, looking down the lane";
    protected override (System.Numerics.Vector3, System.Numerics.Vector3) View => GamePlayScene.LaneView;
}
