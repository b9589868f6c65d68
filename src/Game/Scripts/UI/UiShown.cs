namespace ZOQ;

/// <summary>Shows and hides widgets by their own active flag, writing it only when it changes.</summary>
public static class UiShown
{
    public static bool Get(Component? c) => c.IsAlive() && c.GameObject.ActiveSelf;
    public static bool Get(Transform? t) => t != null && !t.IsDestroyed && t.GameObject.ActiveSelf;

    public static void Set(Component? c, bool on)
    {
        if (c.IsAlive() && c.GameObject.ActiveSelf != on) c.GameObject.SetActive(on);
    }

    public static void Set(Transform? t, bool on)
    {
        if (t != null && !t.IsDestroyed && t.GameObject.ActiveSelf != on) t.GameObject.SetActive(on);
    }
}
