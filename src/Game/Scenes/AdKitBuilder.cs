using Engine.UI;
using Services.Ads;

namespace ZOQ;

/// <summary>The ad manager's object as a scene would hold it: the manager with its placements and its no-ad notice.
/// It keeps itself across scenes, and a copy in a later scene removes itself.</summary>
public static class AdKitBuilder
{
    public const string NoAdText = "No ad available right now. Please try again later.";

    public static global::AdsManager Create(RemoteConfigurationSetting? remote = null)
    {
        var go = new GameObject("AdsManager");
        go.SetActive(false);
        var ads = go.AddComponent<global::AdsManager>();
        ads.remoteSetting = remote;
        // Banner 1 over the top of the screen, banner 2 under the bottom, the medium rectangle at the lower left.
        ads._BannerPosition = MediationAdPosition.TopCenter;
        ads._BannerPosition2 = MediationAdPosition.BottomCenter;
        ads._MRecPosition = MediationAdPosition.BottomLeft;
        ads._AdmobBannerPos = BannerPos.Bottom;
        ads.NoAdLoaded = NoAdNotice(go.Transform);
        go.SetActive(true);
        return ads;
    }

    private static GameObject NoAdNotice(Transform parent)
    {
        var canvas = Canvas.Create("NoAdLoaded", AdOverlay.SortOrder - 1);
        canvas.Transform.SetParent(parent, false);
        var panel = RectTransform.Create("Panel", canvas.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0),
            new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(1000, 110));
        var image = panel.GameObject.AddComponent<Image>();
        image.sprite = UiSprites.RoundedRect;
        image.type = ImageType.Sliced;
        image.color = new Color(0.1f, 0.11f, 0.16f, 0.92f);
        image.raycastTarget = false;
        var textNode = RectTransform.Create("Text", panel, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var label = textNode.GameObject.AddComponent<Label>();
        label.text = NoAdText;
        label.fontSize = 38;
        label.color = new Color(1f, 0.85f, 0.8f, 1f);
        label.material = UiLook.Outline;
        label.raycastTarget = false;
        canvas.GameObject.SetActive(false);
        return canvas.GameObject;
    }
}
