using Engine.UI;

namespace ZOQ;

/// <summary>The pictures behind the content's icon names. The content names an icon per food, bar and species;
/// until each has its own picture, foods share the food picture and species the paw, and bars have none.</summary>
public static class UiIcons
{
    public static Sprite? For(string? icon)
    {
        if (string.IsNullOrEmpty(icon)) return null;
        if (icon.StartsWith("icons/foods/", StringComparison.Ordinal)) return UiSprites.Food;
        if (icon.StartsWith("icons/animals/", StringComparison.Ordinal)) return UiSprites.Paw;
        return null;
    }
}
