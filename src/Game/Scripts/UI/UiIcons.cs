using Engine.UI;

namespace ZOQ;

/// <summary>The pictures behind the content's icon names. The content names an icon per food, bar and species;
/// each food has its own picture (a food without one shows the food picture), species share the paw, and bars
/// have none.</summary>
public static class UiIcons
{
    public static Sprite? For(string? icon)
    {
        if (string.IsNullOrEmpty(icon)) return null;
        if (icon.StartsWith(FoodIcons.Folder, StringComparison.Ordinal)) return FoodIcons.For(icon) ?? UiSprites.Food;
        if (icon.StartsWith("icons/animals/", StringComparison.Ordinal)) return UiSprites.Paw;
        return null;
    }
}
