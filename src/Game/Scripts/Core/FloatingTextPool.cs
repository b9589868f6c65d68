namespace ZOQ;

/// <summary>The fixed set of floating texts; when all are showing, the one at the cursor is taken over.</summary>
public sealed class FloatingTextPool : Component
{
    public static FloatingTextPool? I;

    public FloatingText?[] items = [];
    public int next;

    protected override void Awake()
    {
        I = this;
        foreach (var item in items)
            if (item.IsAlive()) item.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    /// <summary>The text to use next: the first idle one from the cursor on, else the oldest showing one; null
    /// without a pool or when no entry exists any more.</summary>
    public static FloatingText? Next()
    {
        var pool = I;
        if (!pool.IsAlive() || pool.items == null || pool.items.Length == 0) return null;
        var items = pool.items;
        int n = items.Length;
        int start = ((pool.next % n) + n) % n;
        for (int i = 0; i < n; i++)
        {
            int k = (start + i) % n;
            var item = items[k];
            if (item.IsAlive() && !item.GameObject.ActiveSelf)
            {
                pool.next = (k + 1) % n;
                return item;
            }
        }
        // Every entry that still exists is showing: take over the first of them from the cursor on. An entry
        // destroyed from outside is passed over rather than handed out.
        for (int i = 0; i < n; i++)
        {
            int k = (start + i) % n;
            var item = items[k];
            if (!item.IsAlive()) continue;
            pool.next = (k + 1) % n;
            return item;
        }
        return null;
    }
}
