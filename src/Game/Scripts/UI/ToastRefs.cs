using Engine.UI;

namespace ZOQ;

/// <summary>One slot of the toast stack: its rectangle, its text and the canvas group whose alpha fades it.</summary>
public sealed class ToastRefs
{
    public RectTransform? root;
    public Label? text;
    public CanvasGroup? group;
}
