using Engine;
using ZOQ;

namespace App.Demos;

/// <summary>The gameplay scene with its ad break due in a few seconds, to see the "Ad in: " warning.</summary>
public sealed class AdBreakDemo : IDemoScene
{
    public string Name => "adbreak";
    public string Description => "the gameplay scene with the ad break's warning coming up after 4 seconds";

    public void Build()
    {
        GamePlayScene.Build();
        var loop = Runtime.FindObjectOfType<InapLoop>();
        if (loop != null) loop.defaultTimer = 4f; // read when it is enabled, right after the build
    }
}
