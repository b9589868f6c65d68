namespace Engine.UI;

public enum Transition { None, ColorTint }

/// <summary>The colours a selectable multiplies its target graphic by in each state, and how long a change
/// takes (unscaled seconds).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = Color.White,
        pressedColor = new Color(0.85f, 0.85f, 0.85f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.6f, 0.6f, 0.6f, 0.8f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
