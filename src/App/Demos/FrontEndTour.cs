using Engine;
using ZOQ;

namespace App.Demos;

/// <summary>The main menu and its windows one after another, a stage every 90 frames, for screenshots: the menu, the
/// settings window, the exit question, the loading panel filling, then the second intro screen with its ad notice.</summary>
public sealed class FrontEndTour : IDemoScene
{
    public const int FramesPerStage = 90;

    public string Name => "frontend-tour";
    public string Description => "main menu, settings, exit, loading panel, intro screen with its ad notice";

    public void Build()
    {
        var menu = MainMenuScene.Build();
        new GameObject("Tour").AddComponent<FrontEndTourDriver>().menu = menu;
    }
}

/// <summary>Moves the tour on by frame count (so a screenshot at a given frame always shows the same stage).</summary>
public sealed class FrontEndTourDriver : Component
{
    public Mainmenu? menu;
    private int stage = -1;

    protected override void Update()
    {
        int now = Time.FrameCount / FrontEndTour.FramesPerStage;
        if (now == stage || menu == null) return;
        stage = now;
        switch (stage)
        {
            case 1:
                menu.SettingOn();
                menu.Music!.Value = 0.6f;
                menu.Sound!.Value = 0.35f;
                break;
            case 2:
                menu.SettingOff();
                menu.Exit();
                break;
            case 3:
                menu.NotExit();
                menu.LoadingP!.GetComponent<Loading>()!.NextScene = FrontEndScenes.Screen(2);
                menu.LoadingP.SetActive(true);
                break;
        }
    }
}
