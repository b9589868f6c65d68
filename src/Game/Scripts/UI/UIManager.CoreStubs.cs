/*
 * Holds the widget fields that the tree builder fills, the rules for showing one main window at a
 * time, and the UIKit factories that widgets are made from. In UIKit everything starts from Rect:
 * Anchored and Stretch choose anchors for it, Img and Text put a graphic on the result, and
 * Button, StatPill, Scroll and Window combine those. The factories keep no record of what they
 * make, so a caller must store whatever it needs later. Open and Close only switch finished
 * windows on and off.
 */
using Engine.Text;
using Engine.UI;

namespace ZOQ;

// Stand-ins for the interface manager's frame until it lands; removed then.
public partial class UIManager
{
    public static readonly Color Blue = new(0.22f, 0.55f, 0.95f, 1);
    public static readonly Color Gray = new(0.45f, 0.45f, 0.5f, 1);
    public static readonly Color Orange = new(1, 0.6f, 0.15f, 1);
    /// <summary>
    /// These may stay null: Img then draws its rounded rectangle instead.
    /// </summary>
    public Sprite? roundSprite, circleSprite;
    public Sprite[] rarityBoards = [];
    /// <summary>
    /// Null until the tree is built. Each window field holds the root that Window returns, dimmer
    /// included, so switching that one object shows or hides the whole window.
    /// </summary>
    public RectTransform? foodPanel, animalsPanel, indexPanel, settingsPanel, offlinePanel, adPanel;
    public Button? foodClose, animalsClose, indexClose, settingsClose;
    public Label? offlineText, adCountdown;
    public Button? offlineClaim, offlineDouble, adSkip;
    public Image? fade;
    public ThrowUI? throwUI;
    public TrainingUI? trainingUI;
    public RectTransform? safe, bannerSpace, toastRoot, foodContent, animalsContent, indexContent, lookArea;
    /// <summary>
    /// Looked up again on each read, so it follows a change of manager or player. Callers must
    /// expect null.
    /// </summary>
    public static Owner? P => GameManager.I.IsAlive() ? GameManager.I.player : null;
    /// <summary>
    /// Looks at the object's own switch only, so a panel under a hidden parent still counts as
    /// shown.
    /// </summary>
    protected static bool Shown(Transform? t) => t.IsAlive() && t.GameObject.ActiveSelf;
    /// <summary>
    /// Does nothing when the state already matches, so it can be called repeatedly without
    /// switching the object again. A null or destroyed transform is ignored.
    /// </summary>
    protected static void SetShown(Transform? t, bool shown)
    {
        if (t.IsAlive() && t.GameObject.ActiveSelf != shown) t.GameObject.SetActive(shown);
    }

    partial void WakeWindows();
    partial void WireWindows();
    partial void RefreshAnimals();
    partial void UpdateSimAd();
    partial void BuildFoodPanel(GameConfig? cfg);
    partial void BuildAnimalsPanel(GameConfig? cfg);
    partial void BuildIndexPanel(GameConfig? cfg);
    partial void BuildSettingsPanel();

    /// <summary>
    /// Closes the other main windows first, so at most one of the four is open. Open(null) closes
    /// them all and returns without a sound. The offline panel and the ad screen are not in the
    /// list and stay as they are.
    /// </summary>
    public void Open(RectTransform? panel)
    {
        foreach (var w in new[] { foodPanel, animalsPanel, indexPanel, settingsPanel })
            if (w != null && w != panel && w.GameObject.ActiveSelf) Close(w);
        if (panel == null) return;
        SetShown(panel, true);
        // Moves the window above its siblings, whatever order they were built or opened in.
        panel.SetAsLastSibling();
        // Resets the scale, so one left over from an earlier showing does not carry on.
        panel.LocalScale = Vector3.One;
        AudioManager.Play(Sfx.Click);
    }

    public void Close(RectTransform? panel) => SetShown(panel, false);
}

/// <summary>
/// Anchors and pivots are fractions of the parent from 0 to 1, and positions are canvas units with
/// y pointing up, so offsets from a top or right edge are negative when they go inwards.
/// </summary>
public static class UIKit
{
    /// <summary>
    /// One instance shared by all labels made through Text; changing its colour changes them all.
    /// </summary>
    public static readonly TextMaterial Outlined = new() { outlineColor = new Color(0.05f, 0.06f, 0.1f, 0.85f) };

    /// <summary>
    /// Where the two anchors differ along an axis, size is added to the span between them. A title
    /// bar with anchors (0, 1) to (1, 1) and size (0, 96) is as wide as its parent and 96 tall.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 pos, Vector2 size) =>
        RectTransform.Create(name, parent, anchorMin, anchorMax, pivot, pos, size);

    /// <summary>
    /// The anchor is also the pivot, so pos is the distance between matching edges or centres:
    /// anchor (1, 0) with pos (-210, 110) puts the right edge 210 in and the lower edge 110 up.
    /// </summary>
    public static RectTransform Anchored(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        Rect(parent, name, anchor, anchor, anchor, pos, size);

    /// <summary>
    /// Fills the parent less inset on each side. The upper offset is negated because it is measured
    /// outwards from the top right corner.
    /// </summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0)
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(inset);
        rt.OffsetMax = new Vector2(-inset);
        return rt;
    }

    /// <summary>
    /// Catches the pointer unless told otherwise, so decoration laid over a button must pass
    /// raycast: false or it takes the tap.
    /// </summary>
    public static Image Img(RectTransform rt, Color color, Sprite? sprite = null, bool raycast = true)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.sprite = sprite ?? UiSprites.RoundedRect;
        // The rounded rectangle is sliced so its corners keep their shape at any size; other
        // sprites are drawn whole.
        img.type = img.sprite == UiSprites.RoundedRect ? ImageType.Sliced : ImageType.Simple;
        img.color = color;
        img.raycastTarget = raycast;
        // Pictures keep their proportions, while the two basic shapes, and the fallback for null,
        // stretch to fill the rectangle.
        img.preserveAspect = sprite != null && sprite != UiSprites.RoundedRect && sprite != UiSprites.Circle;
        return img;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color) =>
        Img(Anchored(parent, name, anchor, pos, size), color);

    /// <summary>
    /// The label covers its whole parent and ignores the pointer, so a tap on a button's text
    /// reaches the button.
    /// </summary>
    public static Label Text(Transform parent, string name, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var rt = Stretch(parent, name);
        var label = rt.GameObject.AddComponent<Label>();
        label.material = Outlined;
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        label.raycastTarget = false;
        return label;
    }

    public static Label TextAt(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos,
        Vector2 box, TextAlign align = TextAlign.Center)
    {
        var label = Text(parent, name, text, size, color, align);
        var rt = label.RectTransform;
        // Turns the stretched label into a fixed box. The anchors are set before position and
        // size, because both are measured from them.
        rt.Pivot = anchor;
        rt.AnchorMax = anchor;
        rt.AnchorMin = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = box;
        return label;
    }

    /// <summary>
    /// The text shrinks from max towards min, and is cut with an ellipsis if it does not fit even
    /// at min.
    /// </summary>
    public static void AutoSize(Label? label, float min, float max)
    {
        if (label == null) return;
        label.autoSize = true;
        label.fontSizeMin = min;
        label.fontSizeMax = max;
        label.overflow = TextOverflow.Ellipsis;
    }

    public static Outline AddOutline(GameObject go, Color c, float width)
    {
        // Reuses an outline that is already there, so a second call restyles it instead of adding
        // another.
        var o = go.GetComponent<Outline>() ?? go.AddComponent<Outline>();
        o.effectColor = c;
        o.effectDistance = new Vector2(width, -width);
        return o;
    }

    public static Button Button(Transform parent, string name, string? label, Color color, Vector2 anchor, Vector2 pos, Vector2 size,
        float fontSize = 40, Action? onClick = null)
    {
        var rt = Anchored(parent, name, anchor, pos, size);
        Img(rt, color);
        var button = rt.GameObject.AddComponent<Button>();
        // A darker strip along the lower edge: 10 tall, 2 above the bottom and 4 in from each
        // side. It is made before the label, so the text lies over it.
        var shade = Rect(rt, "Shade", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(-8, 10));
        Img(shade, new Color(0, 0, 0, 0.18f), raycast: false);
        // With no caption there is no Label child, and looking one up on the button gives null
        // until the caller adds its own.
        if (!string.IsNullOrEmpty(label))
        {
            var text = Text(rt, "Label", label, fontSize, Color.White);
            text.margin = new Vector4(8, 0, 8, 4);
            // Keeps the lower limit from passing the upper: size 40 may shrink to 16, while size
            // 12 stays at 12.
            AutoSize(text, MathF.Min(fontSize, 16), fontSize);
        }
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    public static Button IconButton(Transform parent, string name, string caption, Sprite icon, Color c, Vector2 anchor, Vector2 pos,
        float size = 120)
    {
        // Passes no caption to Button, as the icon fills the middle and the caption gets a text
        // box of its own at the lower edge.
        var b = Button(parent, name, null, new Color(0.12f, 0.13f, 0.18f, 0.88f), anchor, pos, new Vector2(size), 30);
        AddOutline(b.GameObject, c with { A = 0.9f }, 3);
        var edge = Stretch(b.RectTransform, "Edge");
        edge.OffsetMin = new Vector2(5);
        edge.OffsetMax = new Vector2(-5);
        Img(edge, c with { A = 0.45f }, raycast: false);
        var iconRt = Anchored(b.RectTransform, "Icon", new Vector2(0.5f), new Vector2(0, caption.Length > 0 ? 10 : 0), new Vector2(size * 0.64f));
        Img(iconRt, Color.White, icon, raycast: false);
        if (caption.Length > 0)
            TextAt(b.RectTransform, "Caption", caption, 28, Color.White, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(size + 40, 40));
        return b;
    }

    public static Label StatPill(Transform parent, string name, Sprite icon, Color col, float y, string text)
    {
        var pill = Rect(parent, name + "Pill", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, y), new Vector2(300, 66));
        Img(pill, new Color(0.08f, 0.09f, 0.14f, 0.55f), raycast: false);
        var iconRt = Rect(pill, name + "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f), new Vector2(38, 0), new Vector2(54, 54));
        Img(iconRt, Color.White, icon, raycast: false);
        var label = Text(pill, name, text, 46, col, TextAlign.Left);
        var rt = label.RectTransform;
        rt.Pivot = new Vector2(0, 0.5f);
        // Leaves the figure 212 of the pill's 300: 76 go to the icon side and 12 to the right
        // margin.
        rt.OffsetMin = new Vector2(76, 2);
        rt.OffsetMax = new Vector2(-12, -2);
        AutoSize(label, 26, 46);
        return label;
    }

    public static ScrollView Scroll(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, bool horizontal,
        out RectTransform content, float spacing = 16, RectOffset? padding = null)
    {
        var root = Rect(parent, name, anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        root.OffsetMin = Vector2.Zero;
        root.OffsetMax = Vector2.Zero;
        var scroll = root.GameObject.AddComponent<ScrollView>();
        var viewport = Stretch(root, "Viewport");
        viewport.GameObject.AddComponent<Mask>();
        var vpImage = viewport.GameObject.AddComponent<Image>();
        vpImage.color = new Color(0, 0, 0, 0.001f);
        // The content is fixed to the edge where scrolling starts, left or top, and spans the
        // viewport across, so it grows away from that edge as items are added.
        content = horizontal
            ? Rect(viewport, "Content", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero)
            : Rect(viewport, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        HorizontalOrVerticalLayoutGroup group = horizontal
            ? content.GameObject.AddComponent<HorizontalLayoutGroup>()
            : content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        group.padding = padding ?? new RectOffset(16, 16, 16, 16);
        // The group sizes the children: they stretch across the scroll direction and keep their
        // preferred size along it, which is what Layout sets.
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = !horizontal;
        group.childForceExpandHeight = horizontal;
        group.childAlignment = horizontal ? TextAnchor.MiddleLeft : TextAnchor.UpperCenter;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        // Only the scrolling axis is fitted to the items; the anchors already decide the other
        // one.
        if (horizontal) fitter.horizontalFit = FitMode.PreferredSize;
        else fitter.verticalFit = FitMode.PreferredSize;
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = !horizontal;
        scroll.movementType = MovementType.Elastic;
        scroll.scrollSensitivity = 30;
        return scroll;
    }

    /// <summary>
    /// Zero or less leaves that axis alone, so Layout(go, 0, 120) fixes just the height. Minimum
    /// equals preferred, so a full list scrolls rather than squeezing its items.
    /// </summary>
    public static LayoutElement Layout(GameObject go, float w, float h)
    {
        var le = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        if (w > 0) le.preferredWidth = le.minWidth = w;
        if (h > 0) le.preferredHeight = le.minHeight = h;
        return le;
    }

    /// <summary>
    /// Returns the full-size dimmer, not the framed window inside it, and leaves it active; the
    /// caller hides it. Contents belong in body.
    /// </summary>
    public static RectTransform Window(Transform parent, string name, string title, Vector2 size, Color titleColor,
        out Button close, out RectTransform body)
    {
        var pos = Vector2.Zero;
        var root = Stretch(parent, name);
        var dim = root.GameObject.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.5f);
        // Made before the window so that it lies behind. It is 16 larger and shifted by (8, -18),
        // so it shows 16 on the right and 26 below, and nothing on the left or above.
        var shadow = Anchored(root, "Shadow", new Vector2(0.5f), pos + new Vector2(8, -18), size + new Vector2(16));
        Img(shadow, new Color(0, 0, 0, 0.35f), raycast: false);
        var window = Anchored(root, "Window", new Vector2(0.5f), pos, size);
        Img(window, new Color(0.14f, 0.15f, 0.22f, 0.98f));
        AddOutline(window.GameObject, titleColor with { A = 0.9f }, 4);
        var bar = Rect(window, "TitleBar", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 96));
        Img(bar, titleColor);
        var stripe = Rect(bar, "Stripe", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 8));
        Img(stripe, new Color(0, 0, 0, 0.22f), raycast: false);
        var t = Text(bar, "Title", title, 56, Color.White, TextAlign.Left);
        // The close button reaches 136 in from the right, its width of 80 and a gap of 56, so a
        // margin of 152 keeps the title 16 clear of it.
        t.margin = new Vector4(36, 0, 152, 0);
        AutoSize(t, 30, 56);
        close = Button(bar, "Close", "", new Color(0.92f, 0.22f, 0.25f), new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(80, 80), 46);
        var icon = Anchored(close.RectTransform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        Img(icon, Color.White, UiSprites.Cross, raycast: false);
        body = Rect(window, "Body", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        body.OffsetMin = new Vector2(20, 20);
        // The title bar's 96 and a gap of 16. A 900 × 560 window therefore has a body of 860 ×
        // 428.
        body.OffsetMax = new Vector2(-20, -112);
        return root;
    }

    /// <summary>
    /// Writes to the first label found, hidden ones included, and only when the text differs, so it
    /// can be called often without needless changes. A null button or one without a label is
    /// ignored.
    /// </summary>
    public static void SetLabel(Button? b, string text)
    {
        var l = b?.GetComponentInChildren<Label>(true);
        if (l != null && l.text != text) l.text = text;
    }
}
