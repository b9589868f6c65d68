namespace ZOQ;

/// <summary>Builds, one a frame in the first frames of play, the models the next throws will need: each owner's
/// equipped food and every species of the biomes its throws can reach now. A model is otherwise built on its
/// first use, and a rival's first throw or first catch then took the few milliseconds of building it on that
/// frame. Models of biomes reached later are built when they are first needed, as before.</summary>
public sealed class ModelPreparer : Component
{
    public GameManager? manager;

    protected override void Start() => StartRoutine(Prepare());

    private IEnumerator<Wait> Prepare()
    {
        var ids = Needed();
        foreach (var id in ids)
        {
            if (!ModelLibrary.IsBuilt(id))
            {
                ModelTemplates.Get(id);
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>The model ids of the owners' equipped foods and of the species their throws reach now.</summary>
    internal List<string> Needed()
    {
        var ids = new List<string>();
        var c = GameConfig.Current;
        if (c == null || !manager.IsAlive()) return ids;
        int farthest = -1;
        foreach (var o in manager.owners)
        {
            if (!o.IsAlive()) continue;
            if (o.EquippedFood is { prefab.Length: > 0 } food && !ids.Contains(food.prefab)) ids.Add(food.prefab);
            float from = o.throwPad.IsAlive() ? o.throwPad.Position.Z : 0;
            farthest = Math.Max(farthest, Economy.BiomeIndexAtZ(from + Economy.ThrowDistance(o.S.throwPower, 1f)));
        }
        for (int b = 0; b <= farthest && b < c.biomes.Count; b++)
            foreach (var a in c.biomes[b].animals)
                if (!string.IsNullOrEmpty(a.prefab) && !ids.Contains(a.prefab)) ids.Add(a.prefab);
        return ids;
    }
}
