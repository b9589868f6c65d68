using Engine.UI;
using static ZOQ.UIKit;

namespace ZOQ;

/// <summary>The gameplay ad break as the gameplay scene holds it: the countdown and its warning, a pill reading
/// "Ad in: 2" on a canvas of its own above the interface. The pill takes the objective's place in the HUD's top row
/// (the objective steps aside while it shows), which is also the empty middle of an open window's title bar: it
/// covers no card, banner or pop-up below the top row.</summary>
public static class AdBreakBuilder
{
    public const int CanvasOrder = 40;

    public static InapLoop Create()
    {
        UiLook.ApplyToKit();
        var canvas = Canvas.Create("AdBreakCanvas", CanvasOrder).RectTransform;
        var panel = Anchored(canvas, "AdPanel", new Vector2(0.5f, 1), new Vector2(0, -UIManager.BannerHeight - 34), new Vector2(360, 88));
        Img(panel, new Color(0.1f, 0.1f, 0.16f, 0.88f), raycast: false);
        AddOutline(panel.GameObject, UIManager.Yellow, 4);
        var text = Text(panel, "Text", "Ad in: 2", 52, UIManager.Yellow);
        panel.GameObject.SetActive(false);

        var go = new GameObject("InapLoop");
        go.SetActive(false);
        var loop = go.AddComponent<InapLoop>();
        loop.Adpanel = panel.GameObject;
        loop.timeText = text;
        go.SetActive(true);
        return loop;
    }
}
