namespace ZOQ;

/// <summary>Where things stand in the gameplay world. The lane runs along +Z from the throw line; the throw pads
/// stand just before it, and the five ranches fan out behind them (the player's in the middle).</summary>
public static class WorldLayout
{
    /// <summary>z of the throw line (the first biome starts here).</summary>
    public const float ThrowLineZ = 12f;
    public const float ThrowPadZ = 8f;
    /// <summary>The base object sits in front of its pen's gate; the pen extends behind it (toward −z).</summary>
    public const float BaseZ = -10f;
    public const float PenCenterZ = -22f;
    /// <summary>Half the width of the ground that is built around the lane (the lane itself is narrower).</summary>
    public const float WorldHalfWidth = 240f;
    public const float RanchGroundBackZ = -140f;

    /// <summary>x of base i (0 = the player's, then the rivals', alternating sides).</summary>
    public static float BaseX(int i) => i switch { 0 => 0f, 1 => -30f, 2 => 30f, 3 => -60f, 4 => 60f, _ => 30f * i };

    /// <summary>The throw pads stand side by side before the lane, the player's in the middle.</summary>
    public static float PadX(int i) => i switch { 0 => 0f, 1 => -6f, 2 => 6f, 3 => -12f, 4 => 12f, _ => 6f * i };

    public static readonly Vector3 SpecialBarPosition = new(-14f, 0, 2f);
    public static readonly Vector3 PlayerSpawn = new(0, 0, -6f);

    /// <summary>The heading (degrees about +Y, 0 = down the lane) the player arrives with: toward their own pull-up
    /// bar, the first goal, so the opening view shows it.</summary>
    public static float PlayerSpawnYaw
    {
        get
        {
            var to = BaseBuilder.BarPosition(0) - PlayerSpawn;
            return MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg;
        }
    }
    public static readonly Vector3 FoodShopPosition = new(16f, 0, 1f);

    /// <summary>The player's bar upgrade pad, beside the bar toward the lane: more than a metre of open ground lies
    /// between the bar's training trigger and the pad's range, so walking up to the pad from any side never starts
    /// a training on the way, and the path from the spawn passes well clear of the bar.</summary>
    public static Vector3 BarPadPosition => BaseBuilder.BarPosition(0) + new Vector3(4f, 0, 2f);
    /// <summary>Beside the player's ranch, between its plot sign and the special bar.</summary>
    public static readonly Vector3 SellStandPosition = new(-10f, 0, -4f);
}
