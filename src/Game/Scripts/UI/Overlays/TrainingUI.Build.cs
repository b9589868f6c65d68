/*
 * Builds the level bar, the XP line, STOP and the round x2 button, and keeps the ones that change
 * in fields for Bind and Update. Build has to run before Bind, which attaches the click handlers
 * only to buttons that already exist. The whole overlay is then switched off until the trainer's
 * Started event shows it.
 */
using Engine.UI;
using static ZOQ.UIKit;

namespace ZOQ;

/// <summary>The training overlay's widgets, built once under the overlay's own rectangle and left hidden.</summary>
public sealed partial class TrainingUI
{
    public void Build(RectTransform parent)
    {
        _ = parent;
        root = (RectTransform)Transform;
        var white = Color.White;
        // The bottom banner takes the strip along the lower edge: the level bar starts above it.
        const float bottom = UIManager.BottomBannerHeight + 12;

        var bar = Rect(root, "LevelBar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, bottom), new Vector2(900, 76));
        Img(bar, new Color(0.08f, 0.1f, 0.15f, 0.9f), raycast: false);
        var fillRt = Rect(bar, "Fill", Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        // Insets of 6 leave an 888 by 64 area inside the bar; Update shows progress through
        // fillAmount and leaves this rectangle alone.
        fillRt.OffsetMin = new Vector2(6, 6);
        fillRt.OffsetMax = new Vector2(-6, -6);
        fill = fillRt.GameObject.AddComponent<Image>();
        fill.color = new Color(0.25f, 0.55f, 1, 1);
        fill.raycastTarget = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        levelText = TextAt(bar, "Level", "Level 1", 44, white, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(400, 70), TextAlign.Left);
        levelText.RectTransform.Pivot = new Vector2(0, 0.5f);
        repsText = TextAt(bar, "Reps", "0/5", 44, white, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(300, 70), TextAlign.Right);
        repsText.RectTransform.Pivot = new Vector2(1, 0.5f);

        xpText = TextAt(root, "XpPerRep", "+1 XP / rep", 40, new Color(0.55f, 0.85f, 1, 1), new Vector2(0.5f, 0), new Vector2(0, bottom + 206),
            new Vector2(700, 56));
        stopButton = Button(root, "Stop", "STOP", new Color(0.9f, 0.2f, 0.22f, 1), new Vector2(0.5f, 0), new Vector2(0, bottom + 105),
            new Vector2(240, 84), 48);

        // The null label keeps the kit from adding its own text, as RunOffers writes the countdown
        // to tapLabel.
        tapButton = Button(root, "Tap", null, new Color(0.75f, 0.35f, 1, 1), new Vector2(1, 0), new Vector2(-220, 230), new Vector2(240, 240), 40);
        var tapImage = tapButton.GameObject.GetComponent<Image>()!;
        tapImage.sprite = Circle;
        tapImage.type = ImageType.Simple;
        // The kit's shade is a straight strip, 232 wide here, that would stick out past the
        // circle's lower edge.
        var shade = tapButton.RectTransform.Find("Shade");
        if (shade != null) EngineObject.DestroyImmediate(shade.GameObject);
        tapLabel = Text(tapButton.RectTransform, "Label", "TAP\nx2", 58, white);

        root.GameObject.SetActive(false);
    }
}
