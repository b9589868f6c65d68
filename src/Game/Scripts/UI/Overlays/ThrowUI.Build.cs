/*
 * Creates the throw overlay's widget tree with the UIKit helpers and keeps the parts that change
 * during play in fields. Build makes the tap catcher first, then the meter, prompts, zone banner,
 * distance, odds roll and reveal card, and ends in HideAll. From then on the show methods switch
 * groups on and off while Update animates scales and alphas. Some groups occupy the same screen
 * area, so they depend on those methods to take turns.
 */
using Engine.UI;
using static ZOQ.UIKit;

namespace ZOQ;

/// <summary>The throw overlay's widgets, built once under the overlay's own rectangle (which fills the safe area)
/// and left hidden. The texts set here are placeholders the run time replaces before showing them.</summary>
public sealed partial class ThrowUI
{
    public const int MeterSegments = 12;
    /// <summary>
    /// Twelve pitches make 464, the 480-high bar less 16; each segment is 4 shorter than its pitch,
    /// which leaves the gap.
    /// </summary>
    public const float SegmentPitch = 38.666668f, SegmentHeight = 34.666668f;

    private static readonly Color MeterLow = new(0.95f, 0.25f, 0.2f, 1), MeterMid = new(1, 0.85f, 0.2f, 1),
        MeterHigh = new(0.35f, 0.95f, 0.35f, 1);

    /// <summary>Segment i's colour: red at the bottom through yellow in the middle to green at the top.</summary>
    public static Color SegmentColor(int i)
    {
        // Dividing by the last index makes the ends exact: 0 gives t = 0 (red), 11 gives t = 1
        // (green). Segments 5 and 6 (t ≈ 0.45 and 0.55) fall either side of pure yellow.
        float t = i / (float)(MeterSegments - 1);
        return t < 0.5f
            ? Color.Lerp(MeterLow, MeterMid, Mathx.Clamp01(2 * t))
            : Color.Lerp(MeterMid, MeterHigh, Mathx.Clamp01(2 * (t - 0.5f)));
    }

    public void Build(RectTransform parent)
    {
        _ = parent;
        // The widgets hang from the component's own rectangle, not from the argument; the cast
        // throws if the object has a plain Transform.
        var root = (RectTransform)Transform;
        var white = Color.White;

        var catcherRt = Stretch(root, "TapCatcher");
        var catcherImg = catcherRt.GameObject.AddComponent<Image>();
        catcherImg.color = new Color(0, 0, 0, 0.001f);
        tapCatcher = catcherRt.GameObject.AddComponent<Button>();
        tapCatcher.transition = Transition.None;

        meterRoot = Anchored(root, "Meter", new Vector2(0.5f), new Vector2(330, 30), new Vector2(120, 520));
        meterBar = Anchored(meterRoot, "Bar", new Vector2(0.5f), Vector2.Zero, new Vector2(90, 480));
        // Raycasts are off on the meter's images so that taps over them still reach the catcher.
        Img(meterBar, new Color(0.1f, 0.1f, 0.1f, 0.8f), raycast: false);
        for (int i = 0; i < MeterSegments; i++)
        {
            // Anchored across the bar's bottom edge, so -16 makes it 74 wide in the 90-wide bar.
            // Bottoms run from 8 to about 433, and the top segment ends at 468.
            var seg = Rect(meterBar, "Seg" + i, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0),
                new Vector2(0, 8 + i * SegmentPitch), new Vector2(-16, SegmentHeight));
            Img(seg, SegmentColor(i), raycast: false);
        }
        marker = Anchored(meterBar, "Marker", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(130, 30));
        // Anchored put the pivot on the bottom edge; SetMeter's 12 to 468 range places the
        // marker's centre.
        marker.Pivot = new Vector2(0.5f);
        Img(marker, white, raycast: false);
        Img(Anchored(marker, "Core", new Vector2(0.5f), Vector2.Zero, new Vector2(110, 14)), new Color(0.8f, 0.8f, 0.8f, 1), raycast: false);
        bonusText = TextAt(marker, "Bonus", "+10", 56, white, new Vector2(1, 0.5f), new Vector2(14, 0), new Vector2(150, 70), TextAlign.Left);
        // TextAt made the pivot equal the right-hand anchor; a left pivot puts the text outside
        // the marker, starting 14 past its edge.
        bonusText.RectTransform.Pivot = new Vector2(0, 0.5f);

        tapText = TextAt(root, "Tap", "TAP TO THROW!", 76, white, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(900, 110));
        ratingText = TextAt(root, "Rating", "PERFECT!", 92, new Color(0.45f, 1, 0.4f, 1), new Vector2(0.5f, 0), new Vector2(0, 250),
            new Vector2(900, 120));
        cancelButton = Button(root, "CancelThrow", "Leave", new Color(0.9f, 0.3f, 0.3f, 1), new Vector2(1, 1), new Vector2(-150, -200),
            new Vector2(200, 90), 40);

        // The luck figure's box is its full line height, and the name plate sits clear below "LUCK" even while the
        // banner pops in.
        zoneRoot = Anchored(root, "Zone", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 256));
        zoneGroup = zoneRoot.GameObject.AddComponent<CanvasGroup>();
        zoneGroup.blocksRaycasts = false;
        zoneLuckText = TextAt(zoneRoot, "Luck", "1X", 96, new Color(1, 0.85f, 0.25f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(900, 112));
        TextAt(zoneRoot, "LuckLabel", "LUCK", 34, white, new Vector2(0.5f, 1), new Vector2(0, -116), new Vector2(400, 44));
        var nameBg = Anchored(zoneRoot, "NameBg", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(620, 80));
        Img(nameBg, new Color(0.2f, 0.6f, 0.2f, 0.75f), raycast: false);
        // ShowZone finds the plate to tint through this label's parent, so the label must stay
        // directly under the image.
        zoneNameText = Text(nameBg, "Name", "Meadow", 58, white);

        // Overlaps the tap prompt's area; ShowRating hides the prompt, and ShowMeter hides this.
        distanceText = TextAt(root, "Distance", "0 m", 64, white, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(600, 90));

        rollRoot = Anchored(root, "Roll", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 240));
        luckyText = TextAt(rollRoot, "Lucky", "LUCKY!", 60, new Color(1, 0.85f, 0.2f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(900, 80));
        rollText = TextAt(rollRoot, "OneIn", "1 in 1", 110, white, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 140));

        revealRoot = Anchored(root, "Reveal", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(1200, 380));
        revealTopText = TextAt(revealRoot, "Top", "GOLD", 46, new Color(1, 0.82f, 0.2f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1000, 60));
        revealNameText = TextAt(revealRoot, "Name", "ANIMAL", 104, white, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(1200, 130));
        AutoSize(revealNameText, 60, 104);
        revealInfoText = TextAt(revealRoot, "Info", "BIG\n$25/s", 52, new Color(0.5f, 1, 0.4f, 1), new Vector2(0.5f, 1), new Vector2(0, -180),
            new Vector2(1000, 140));
        // Uses Rect because the pivot differs from the anchor: a central pivot makes the tilt and
        // pulse turn about the badge's middle.
        var badge = Rect(revealRoot, "NewBadge", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(470, -10),
            new Vector2(200, 76));
        Img(badge, new Color(1, 0.95f, 0.75f, 1), raycast: false);
        badge.RotationZ = 12;
        newBadge = Text(badge, "New", "NEW!", 54, new Color(1, 0.55f, 0.1f, 1));
        continueText = TextAt(revealRoot, "Continue", "tap to continue", 36, new Color(1, 1, 1, 0.85f), new Vector2(0.5f, 0), new Vector2(0, -60),
            new Vector2(600, 50));

        // Must come last, since it hides the widgets through the fields assigned above.
        HideAll();
    }
}
