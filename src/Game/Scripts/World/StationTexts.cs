namespace ZOQ;

/// <summary>The colours of the stations' purchase toasts.</summary>
internal static class StationTexts
{
    public static readonly Color Bought = new(0.5f, 1f, 0.4f, 1f);
    public static readonly Color Refused = new(1f, 0.4f, 0.35f, 1f);
    public const string NotEnoughCash = "Not enough cash!";
}
