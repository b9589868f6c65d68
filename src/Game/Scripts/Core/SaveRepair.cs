namespace ZOQ;

/// <summary>Repairs for values that only a hand-edited or damaged save can hold, so nothing later indexes a
/// table out of range or carries a non-number into the next file.</summary>
internal static class SaveRepair
{
    /// <summary>Cash and XP that are not finite numbers, or negative, become 0; so do other broken numbers.</summary>
    public static void Numbers(OwnerState state)
    {
        if (!double.IsFinite(state.cash) || state.cash < 0) state.cash = 0;
        if (!double.IsFinite(state.xp) || state.xp < 0) state.xp = 0;
        if (!float.IsFinite(state.bestDistance) || state.bestDistance < 0) state.bestDistance = 0;
    }

    /// <summary>Drops broken list entries and out-of-range values, keeping everything the game could have written.</summary>
    public static void Records(OwnerState state)
    {
        state.name ??= "You";
        state.equippedFood ??= "";
        DistinctIds(state.ownedFoods);
        DistinctIds(state.discovered);
        if (state.nextUid < 1) state.nextUid = 1;
        foreach (var a in state.animals)
        {
            if (!Enum.IsDefined(a.mutation)) a.mutation = Mutation.Normal;
            if (!Enum.IsDefined(a.size)) a.size = SizeClass.Normal;
            if (a.slot < -1) a.slot = -1;
        }
    }

    // Keeps the first of each id, in order, and at most MaxListEntries of them.
    private static void DistinctIds(List<string> ids)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int write = 0;
        for (int read = 0; read < ids.Count; read++)
        {
            var id = ids[read];
            if (string.IsNullOrEmpty(id) || write >= SaveManager.MaxListEntries || !seen.Add(id)) continue;
            ids[write++] = id;
        }
        ids.RemoveRange(write, ids.Count - write);
    }

    public static void Settings(SettingsSave s)
    {
        if (!float.IsFinite(s.cameraSensitivity)) s.cameraSensitivity = 1;
        s.quality = Math.Clamp(s.quality, 0, 2);
    }

    public static void Monetization(MonetizationSave m)
    {
        if (m.specialBarAdProgress < 0) m.specialBarAdProgress = 0;
    }

    /// <summary>Before a write: every number in the file must read back, whatever the game did to it.</summary>
    public static void BeforeWrite(SaveData data)
    {
        if (data.player != null) Numbers(data.player);
        if (data.ais != null)
            foreach (var ai in data.ais)
                if (ai != null) Numbers(ai);
        if (data.settings != null) Settings(data.settings);
    }
}
