using System.Numerics;
using Engine;
using Engine.Rendering;
using ZOQ;

namespace App;

/// <summary>The gameplay world with the demo save, staged for the views where things went wrong on screen:
/// "--view sign" and "--view bar" put the player just in front of the ranch sign or the bar with the follow camera
/// behind it (it must pull in, not sit behind them); "shop" puts it at the Food Shop's counter with the orbit under the
/// stand's roof; "gate" looks at a biome gate's name from the side; "pen"
/// looks down on the player's pen (animals keep inside the fence); "labels" is the ranch view for label sizes; "sign-front" and "pad" look at the sign's and the bar pad's labels from the path; "sign-bar" at the sign's labels
/// from the home bar, a dozen metres off, where the grown lines stack.</summary>
public sealed class VisualChecks : IDemoScene, IDemoViews
{
    public IEnumerable<string> Views => ["sign", "sign-front", "pad", "bar", "shop", "gate", "pen", "labels", "sign-bar"];

    public string Name => "checks";
    public string Description => "staged views of the gameplay world for visual checks (--view sign|sign-front|pad|bar|shop|gate|pen|labels|sign-bar)";

    public void Build()
    {
        var config = GamePlayScene.Content;
        DemoSave.Write(config);
        var manager = GamePlayScene.Build(config);
        string view = ViewFromArgs();
        var player = manager.playerController;
        var cam = Camera.Main;
        if (player == null || cam == null) return;
        switch (view)
        {
            case "sign":
                Stand(player, BaseBuilder.SignPosition(0) + new Vector3(0.6f, 0, 2.8f), 0f);
                break;
            case "sign-front":
                // Coming up the path to the sign's face: its labels over the board.
                Stand(player, BaseBuilder.SignPosition(0) + new Vector3(6f, 0, 6f), 180f);
                break;
            case "sign-bar":
            {
                var bar = BaseBuilder.BarPosition(0);
                var toSign = BaseBuilder.SignPosition(0) - bar;
                // A step behind the bar, so the player does not take hold of it, turned so the sign stands clear of the popups.
                Stand(player, bar - Vector3.Normalize(toSign) * 4f, MathF.Atan2(toSign.X, toSign.Z) * Mathx.Rad2Deg + 30f);
                break;
            }
            case "pad":
                Stand(player, WorldLayout.BarPadPosition + new Vector3(3f, 0, 5f), 180f);
                break;
            case "bar":
                Stand(player, BaseBuilder.BarPosition(0) + new Vector3(-0.4f, 0, 2.8f), 0f);
                break;
            case "shop":
                // At the Food Shop's counter, facing away from it: the orbit behind the player runs under its roof.
                Stand(player, WorldLayout.FoodShopPosition + new Vector3(-1.4f, 0, 0), -90f);
                break;
            default:
                var follow = cam.GetComponent<ThirdPersonCamera>();
                if (follow != null) follow.Enabled = false;
                var (eye, at) = FixedView(config, view);
                cam.Transform.Position = eye;
                cam.Transform.LookAt(at);
                break;
        }
    }

    /// <summary>The player standing at <paramref name="at"/>, the follow camera's orbit at <paramref name="yaw"/>.</summary>
    private static void Stand(PlayerController player, Vector3 at, float yaw)
    {
        player.Teleport(at, Mathx.Euler(0, yaw, 0));
        if (player.cam is not { } cam) return;
        cam.yaw = yaw;
        cam.Snap();
    }

    private static (Vector3 eye, Vector3 at) FixedView(GameConfig config, string view)
    {
        switch (view)
        {
            case "gate":
                float z = config.biomes.Count > 0 ? config.biomes[0].startZ : 0;
                float y = config.LaneGroundAt(z);
                return (new Vector3(-13f, y + 4.5f, z - 9f), new Vector3(0, y + 6.2f, z));
            case "pen":
                return (new Vector3(0, 17f, WorldLayout.PenCenterZ + 11f), new Vector3(0, 0, WorldLayout.PenCenterZ));
            default:
                return (new Vector3(9f, 11f, -44f), new Vector3(0f, 0.5f, -20f));
        }
    }

    private static string ViewFromArgs()
    {
        var args = Application.CommandLineArgs;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--view") return args[i + 1];
        return "labels";
    }
}
