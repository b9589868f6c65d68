using Engine.UI;

namespace ZOQ;

/// <summary>The in-game interface as the scene authors it: a canvas over the world and, filling it, the interface
/// manager with its whole widget tree built. The manager is assembled inactive and wakes with its tree in place.</summary>
public static class InterfaceScene
{
    public static UIManager Create()
    {
        var canvas = Canvas.Create("UI");
        var go = UIKit.Stretch(canvas.RectTransform, "Interface").GameObject;
        go.SetActive(false);
        var ui = go.AddComponent<UIManager>();
        ui.Build();
        go.SetActive(true);
        return ui;
    }
}
