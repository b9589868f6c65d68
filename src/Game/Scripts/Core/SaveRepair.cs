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

    /// <summary>The repairs of one owner record that need no configuration, run by the save's load and by the owner
    /// taking a record: broken numbers, missing lists, broken list entries and out-of-range values, keeping
    /// everything the game could have written.</summary>
    public static void Owner(OwnerState state)
    {
        Numbers(state);
        if (state.level <= 0) state.level = 1;
        state.ownedFoods ??= new List<string>();
        state.animals ??= new List<AnimalSave>();
        state.discovered ??= new List<string>();
        state.animals.RemoveAll(a => a == null || string.IsNullOrEmpty(a.speciesId));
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
        m.cashBoostUntilTicks = Ticks(m.cashBoostUntilTicks);
        m.powerBoostUntilTicks = Ticks(m.powerBoostUntilTicks);
        m.specialBarUnlockedUntilTicks = Ticks(m.specialBarUnlockedUntilTicks);
    }

    /// <summary>An end time in UTC ticks within as many ticks as a date can hold on either side of 0, so that
    /// extending it or taking the time now from it cannot wrap. Times before 0 stay in the past, like 0 ("never").</summary>
    public static long Ticks(long ticks) => Math.Clamp(ticks, -DateTime.MaxValue.Ticks, DateTime.MaxValue.Ticks);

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
