namespace Engine.UI;

/// <summary>Time spent on the interface (layout and listing, drawing), for --stats runs and tests of cost.</summary>
public static class UiStats
{
    private static long updateTicks, drawTicks;
    private static int drawFrames;

    public static TimeSpan UpdateTime => TimeSpan.FromTicks(updateTicks);
    public static TimeSpan DrawTime => TimeSpan.FromTicks(drawTicks);
    public static int DrawFrames => drawFrames;

    internal static void AddUpdate(TimeSpan t) => updateTicks += t.Ticks;

    /// <summary>Called by a renderer after drawing every canvas once.</summary>
    public static void AddDraw(TimeSpan t)
    {
        drawTicks += t.Ticks;
        drawFrames++;
    }

    public static void Clear()
    {
        updateTicks = drawTicks = 0;
        drawFrames = 0;
    }
}
