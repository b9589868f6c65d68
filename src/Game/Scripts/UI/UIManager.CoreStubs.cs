using Engine.UI;

namespace ZOQ;

// Stand-ins for the interface manager's frame until it lands; removed then.
public partial class UIManager
{
    public static readonly Color Blue = new(0.22f, 0.55f, 0.95f, 1);
    public static readonly Color Gray = new(0.45f, 0.45f, 0.5f, 1);
    public Sprite? roundSprite, circleSprite;
    public Sprite[]? rarityBoards;
    public static Owner? P => GameManager.I.IsAlive() ? GameManager.I.player : null;

    public void Open(RectTransform panel)
    {
        foreach (var w in new[] { foodPanel, animalsPanel, indexPanel, settingsPanel })
            if (w != null && w != panel && w.GameObject.ActiveSelf) Close(w);
        UiShown.Set(panel, true);
        panel.SetAsLastSibling();
        panel.LocalScale = Vector3.One;
        AudioManager.Play(Sfx.Click);
    }

    public void Close(RectTransform panel) => UiShown.Set(panel, false);
}

public static class UIKit
{
    public static void SetLabel(Button? b, string text)
    {
        var l = b?.GetComponentInChildren<Label>(true);
        if (l != null && l.text != text) l.text = text;
    }
}
