using Engine.Text;
using Engine.UI;

namespace ZOQ;

/// <summary>The interface's authored assets: the font (the renderer's default face), the outlined-letter material
/// and the sprites drawn in code. The interface manager starts with these, and the demos use the same.</summary>
public static class UiLook
{
    public static readonly TextMaterial Outline = new() { name = "UiOutline", outlineColor = new Color(0.05f, 0.06f, 0.1f, 0.85f) };

    public static FontAsset? Font => null;
    public static Sprite Round => UiSprites.RoundedRect;
    public static Sprite Circle => UiSprites.Circle;
    public static Sprite Close => UiSprites.Cross;
    public static Sprite Coin => UiSprites.Coin;
    public static Sprite Power => UiSprites.Power;
    public static Sprite JoystickBg => UiSprites.JoystickBase;
    public static Sprite JoystickKnob => UiSprites.JoystickKnob;
    public static Sprite Paw => UiSprites.Paw;
    public static Sprite Settings => UiSprites.Gear;
    public static Sprite FoodIcon => UiSprites.Food;
    public static Sprite Index => UiSprites.Book;

    /// <summary>Gives the widget kit this look without an interface manager (the galleries and tests).</summary>
    public static void ApplyToKit()
    {
        UIKit.Font = Font;
        UIKit.FontOutline = Outline;
        UIKit.Round = Round;
        UIKit.Circle = Circle;
        UIKit.CloseIcon = Close;
    }
}
