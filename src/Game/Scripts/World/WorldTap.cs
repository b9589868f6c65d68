using Engine.Physics;
using Engine.Rendering;

namespace ZOQ;

/// <summary>Turns a tap on the screen into a ray from the main camera and taps the first tappable object it meets.
/// Trigger volumes and the player's own body let the ray through; any other collider in front blocks it.</summary>
public static class WorldTap
{
    /// <summary>A tap ends less than this many pixels from where it began.</summary>
    public const float MaxMovePixels = TouchTaps.MaxMovePixels;

    /// <summary>A tap ends less than this many seconds of unscaled time after it began.</summary>
    public const float MaxSeconds = TouchTaps.MaxSeconds;

    public const float MaxDistance = 80f;

    /// <summary>The hits of the last tap, nearest first; made once and reused.</summary>
    internal static readonly RaycastHit[] hits = new RaycastHit[16];

    private static readonly Action<Vector2> tapHandler = static p => TryTap(p);

    /// <summary>Makes the touch controls' world taps come here.</summary>
    public static void Install() => TouchTaps.Handler = tapHandler;

    /// <summary>True when the tap at <paramref name="screenPos"/> (pixels, origin lower left) tapped an object.</summary>
    public static bool TryTap(Vector2 screenPos)
    {
        if (UIManager.PanelOpenStatic) return false;
        var cam = Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screenPos);
        int n = Physics.RaycastAll(ray, hits, MaxDistance, Physics.AllLayers, TriggerInteraction.Collide);
        SortByDistance(n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = hits[i].Collider;
                if (!c.IsAlive()) continue;
                var go = c.GameObject;
                var tappable = go.GetComponentInParent<IWorldTappable>() ?? go.GetComponentInChildren<IWorldTappable>();
                if (tappable != null)
                {
                    tappable.OnWorldTap();
                    return true;
                }
                if (c.IsTrigger || go.GetComponentInParent<PlayerController>() != null) continue;
                return false;
            }
            return false;
        }
        finally
        {
            // Let go of the colliders, so the buffer keeps nothing alive between taps.
            Array.Clear(hits, 0, n);
        }
    }

    // A few hits at most: an insertion sort, which allocates nothing (the library sorts wrap the comparer in a
    // delegate each call).
    private static void SortByDistance(int n)
    {
        var comparer = HitComparer.I;
        for (int i = 1; i < n; i++)
        {
            var hit = hits[i];
            int j = i - 1;
            for (; j >= 0 && comparer.Compare(hits[j], hit) > 0; j--) hits[j + 1] = hits[j];
            hits[j + 1] = hit;
        }
    }

    /// <summary>Orders hits by distance, nearest first.</summary>
    public sealed class HitComparer : IComparer<RaycastHit>
    {
        public static readonly HitComparer I = new();

        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }
}
