using Engine.Text;
using Engine.UI;

namespace ZOQ;

/// <summary>The building operations the interface builders put the widget tree together with: each makes one
/// widget (or a small group) under a parent with fixed anchors, sizes, colours and fonts and returns it. Only
/// <see cref="SetLabel"/> runs while the game plays. The shared assets must be set before building
/// (<see cref="UIManager.ApplyKit"/> copies them from the interface manager).</summary>
public static class UIKit
{
    // The shared assets live with the game's other process-wide state, so the engine's reset clears them.
    public static FontAsset? Font { get => GameServices.I.KitFont; set => GameServices.I.KitFont = value; }
    public static TextMaterial? FontOutline { get => GameServices.I.KitOutline; set => GameServices.I.KitOutline = value; }
    /// <summary>The rounded board every image gets by default, drawn sliced.</summary>
    public static Sprite? Round { get => GameServices.I.KitRound; set => GameServices.I.KitRound = value; }
    /// <summary>The circle; an image with it never preserves its aspect.</summary>
    public static Sprite? Circle { get => GameServices.I.KitCircle; set => GameServices.I.KitCircle = value; }
    /// <summary>The close buttons' icon; without it they show "X".</summary>
    public static Sprite? CloseIcon { get => GameServices.I.KitClose; set => GameServices.I.KitClose = value; }

    /// <summary>Colours a pressed, highlighted or disabled button is tinted with.</summary>
    public static readonly Color Highlighted = new(1, 1, 1, 1), Pressed = new(0.85f, 0.85f, 0.85f, 1), Disabled = new(0.6f, 0.6f, 0.6f, 0.8f);

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 pos, Vector2 size) =>
        RectTransform.Create(name, parent, anchorMin, anchorMax, pivot, pos, size);

    public static RectTransform Anchored(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        Rect(parent, name, anchor, anchor, anchor, pos, size);

    /// <summary>Fills the parent less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0)
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(inset);
        rt.OffsetMax = new Vector2(-inset);
        return rt;
    }

    public static Image Img(RectTransform rt, Color color, Sprite? sprite = null, bool raycast = true)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.sprite = sprite ?? Round;
        img.type = img.sprite != null && img.sprite == Round ? ImageType.Sliced : ImageType.Simple;
        img.color = color;
        img.raycastTarget = raycast;
        img.preserveAspect = sprite != null && sprite != Round && sprite != Circle;
        return img;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color) =>
        Img(Anchored(parent, name, anchor, pos, size), color);

    /// <summary>A text filling its parent: no wrapping, running past its box, not catching the pointer.</summary>
    public static Label Text(Transform parent, string name, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var label = Stretch(parent, name).GameObject.AddComponent<Label>();
        if (Font != null) label.font = Font;
        if (FontOutline != null) label.material = FontOutline;
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        label.raycastTarget = false;
        label.wordWrap = false;
        label.overflow = TextOverflow.Overflow;
        return label;
    }

    public static Label TextAt(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 pos,
        Vector2 box, TextAlign align = TextAlign.Center)
    {
        var label = Text(parent, name, text, size, color, align);
        var rt = label.RectTransform;
        rt.Pivot = anchor;
        rt.AnchorMax = anchor;
        rt.AnchorMin = anchor;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = box;
        return label;
    }

    /// <summary>A button with its board, a shade along the bottom edge, its press feedback and (when given) a
    /// white auto-sized label.</summary>
    public static Button Button(Transform parent, string name, string? label, Color color, Vector2 anchor, Vector2 pos, Vector2 size,
        float fontSize = 40, Action? onClick = null)
    {
        var rt = Anchored(parent, name, anchor, pos, size);
        Img(rt, color, Round);
        var button = rt.GameObject.AddComponent<Button>();
        button.colors = button.colors with { highlightedColor = Highlighted, pressedColor = Pressed, disabledColor = Disabled };
        rt.GameObject.AddComponent<ButtonPop>();
        var shade = Rect(rt, "Shade", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(-8, 10));
        Img(shade, new Color(0, 0, 0, 0.18f), Round, raycast: false);
        if (!string.IsNullOrEmpty(label))
        {
            var text = Text(rt, "Label", label, fontSize, Color.White);
            text.margin = new Vector4(8, 0, 8, 4);
            AutoSize(text, MathF.Min(fontSize, 16), fontSize);
        }
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>Shrinks the text to fit between <paramref name="min"/> and <paramref name="max"/>, ending what
    /// still does not fit with an ellipsis.</summary>
    public static void AutoSize(Label? t, float min, float max)
    {
        if (t == null) return;
        t.autoSize = true;
        t.fontSizeMin = min;
        t.fontSizeMax = max;
        t.overflow = TextOverflow.Ellipsis;
    }

    public static Outline AddOutline(GameObject go, Color c, float width)
    {
        var o = go.GetComponent<Outline>() ?? go.AddComponent<Outline>();
        o.effectColor = c;
        o.effectDistance = new Vector2(width, -width);
        return o;
    }

    /// <summary>Writes a button's label only when it changes, so a refresh every frame rebuilds no text.</summary>
    public static void SetLabel(Button? b, string text)
    {
        if (b == null) return;
        var label = b.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null && label.text != text) label.text = text;
    }

    /// <summary>Writes a button's label from characters kept elsewhere, without a string; the same characters
    /// again change nothing.</summary>
    public static void SetLabel(Button? b, ReadOnlySpan<char> text)
    {
        if (b == null) return;
        b.GetComponentInChildren<Label>(includeInactive: true)?.SetText(text);
    }

    /// <summary>A scroll view along one axis whose content lays its children out and grows to fit them.</summary>
    public static ScrollView Scroll(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, bool horizontal,
        out RectTransform content, float spacing = 16, RectOffset? padding = null)
    {
        var root = Rect(parent, name, anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        root.OffsetMin = Vector2.Zero;
        root.OffsetMax = Vector2.Zero;
        var scroll = root.GameObject.AddComponent<ScrollView>();
        var viewport = Stretch(root, "Viewport");
        viewport.GameObject.AddComponent<Mask>();
        viewport.GameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.001f);
        content = horizontal
            ? Rect(viewport, "Content", Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero)
            : Rect(viewport, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        HorizontalOrVerticalLayoutGroup group = horizontal
            ? content.GameObject.AddComponent<HorizontalLayoutGroup>()
            : content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        group.padding = padding ?? new RectOffset(16, 16, 16, 16);
        group.childControlWidth = group.childControlHeight = true;
        group.childForceExpandWidth = !horizontal;
        group.childForceExpandHeight = horizontal;
        group.childAlignment = horizontal ? TextAnchor.MiddleLeft : TextAnchor.UpperCenter;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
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

    /// <summary>The object's layout element; a size of 0 or less leaves that axis as it was.</summary>
    public static LayoutElement Layout(GameObject go, float w, float h)
    {
        var le = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        if (w > 0) le.preferredWidth = le.minWidth = w;
        if (h > 0) le.preferredHeight = le.minHeight = h;
        return le;
    }

    /// <summary>Destroys every child of <paramref name="t"/>, the last first; at once while a scene is being put
    /// together (<paramref name="immediate"/>), otherwise at the end of the frame.</summary>
    public static void Clear(Transform? t, bool immediate = false)
    {
        if (t == null) return;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (immediate) EngineObject.DestroyImmediate(child);
            else EngineObject.Destroy(child);
        }
    }

    /// <summary>A modal window: a dimmer over everything beneath, a shadow, the frame with its title bar and
    /// close button, and the body below the title with 20-unit margins.</summary>
    public static RectTransform Window(Transform parent, string name, string title, Vector2 size, Color titleColor,
        out Button close, out RectTransform body)
    {
        var root = Stretch(parent, name);
        var dimmer = Img(root, new Color(0, 0, 0, 0.5f));
        dimmer.sprite = null;
        dimmer.type = ImageType.Simple;

        var shadow = Anchored(root, "Shadow", new Vector2(0.5f), new Vector2(8, -18), size + new Vector2(16));
        Img(shadow, new Color(0, 0, 0, 0.35f), Round, raycast: false);
        var window = Anchored(root, "Window", new Vector2(0.5f), Vector2.Zero, size);
        Img(window, new Color(0.14f, 0.15f, 0.22f, 0.98f), Round);
        AddOutline(window.GameObject, titleColor with { A = 0.9f }, 4);

        var bar = Rect(window, "TitleBar", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 96));
        Img(bar, titleColor, Round);
        var stripe = Rect(bar, "Stripe", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 8));
        Img(stripe, new Color(0, 0, 0, 0.22f), Round, raycast: false);
        var t = Text(bar, "Title", title, 56, Color.White, TextAlign.Left);
        // The close button (pivot on its right edge, 56 in) spans 56 to 136 from the right: the title ends before it.
        t.margin = new Vector4(36, 0, 152, 0);
        AutoSize(t, 30, 56);
        close = Button(bar, "Close", CloseIcon != null ? "" : "X", new Color(0.92f, 0.22f, 0.25f, 1), new Vector2(1, 0.5f),
            new Vector2(-56, 0), new Vector2(80, 80), 46);
        if (CloseIcon != null)
        {
            var icon = Anchored(close.RectTransform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
            Img(icon, Color.White, CloseIcon, raycast: false).type = ImageType.Simple;
        }

        body = Rect(window, "Body", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        body.OffsetMin = new Vector2(20, 20);
        body.OffsetMax = new Vector2(-20, -112);
        return root;
    }
}
