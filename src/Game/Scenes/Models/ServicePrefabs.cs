using Engine.Rendering;

namespace ZOQ;

/// <summary>The presentation services as a scene author would drop them in: each object is assembled inactive,
/// its links filled, and then activated, so the component wakes with everything set.</summary>
public static class ServicePrefabs
{
    /// <summary>The sound service with every synthesised clip assigned.</summary>
    public static AudioManager CreateAudio(Transform? parent = null)
    {
        var go = Inactive("Audio", parent);
        var audio = go.AddComponent<AudioManager>();
        SoundBank.Assign(audio);
        go.SetActive(true);
        return audio;
    }

    /// <summary>The effects manager with the six templates and the trail material.</summary>
    public static FxManager CreateEffects(Transform? parent = null)
    {
        var go = Inactive("Effects", parent);
        var fx = go.AddComponent<FxManager>();
        EffectTemplates.Assign(fx);
        go.SetActive(true);
        fx.Prewarm();
        return fx;
    }

    /// <summary>A pool of <paramref name="count"/> floating texts.</summary>
    public static FloatingTextPool CreateFloatingTexts(int count = 24, Transform? parent = null)
    {
        var go = Inactive("FloatingTexts", parent);
        var pool = go.AddComponent<FloatingTextPool>();
        pool.items = new FloatingText?[count];
        for (int i = 0; i < count; i++)
        {
            var item = new GameObject("FloatingText" + i);
            item.Transform.SetParent(go.Transform, false);
            var ft = item.AddComponent<FloatingText>();
            var text = item.AddComponent<WorldText>();
            text.FontSize = 4f;
            text.Alignment = TextAlignment.Center;
            text.RectSize = new Vector2(10, 2);
            text.OutlineWidth = 0.2f;
            if (WorldLabel.DefaultFont != null) text.FontName = WorldLabel.DefaultFont;
            if (WorldLabel.DefaultMaterial != null) text.SharedMaterial = WorldLabel.DefaultMaterial;
            ft.tmp = text;
            pool.items[i] = ft;
        }
        go.SetActive(true);
        return pool;
    }

    private static GameObject Inactive(string name, Transform? parent)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }
}
