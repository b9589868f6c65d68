using System.Text;
using System.Text.Json;

namespace ZOQ;

public sealed partial class AutoTest
{
    public const string ExpectFile = "expect.json";
    /// <summary>An expected-state file is a few hundred bytes; anything far larger is not one.</summary>
    public const int ExpectMaxBytes = 64 * 1024;

    /// <summary>The state the play-through left behind, written to "expect.json" right after its save and
    /// compared after a restart.</summary>
    public sealed class VerifyData
    {
        public double cash;
        public int power;
        public int level;
        public int animals;
        public int placed;
        public int foods;
        public int barTier;
        public int aiAnimals;
        public string? equipped;
        /// <summary>The special bar's unlock end in UTC ticks; 64-bit, written and read exactly.</summary>
        public long adUnlockedTicks;
    }

    /// <summary>The live game's state as the expected-state file records it.</summary>
    public static VerifyData CurrentState()
    {
        var gm = GameManager.I!;
        var s = gm.player!.S;
        return new VerifyData
        {
            cash = s.cash,
            power = s.throwPower,
            level = s.level,
            animals = s.animals.Count,
            placed = gm.player.PlacedCount,
            foods = s.ownedFoods.Count,
            barTier = s.barTier,
            aiAnimals = RivalAnimals(gm),
            equipped = s.equippedFood,
            adUnlockedTicks = gm.Save?.monetization.specialBarUnlockedUntilTicks ?? 0,
        };
    }

    /// <summary>Animals of every rival in the manager's list; a switched-off rival's empty state adds 0.</summary>
    private static int RivalAnimals(GameManager gm)
    {
        int n = 0;
        foreach (var ai in gm.aiPlayers)
            if (ai.IsAlive() && ai.owner.IsAlive()) n += ai.owner.S.animals.Count;
        return n;
    }

    public static void WriteExpected(string path, VerifyData data) =>
        AtomicFile.WriteAllText(path, Json.ToJson(data, prettyPrint: true));

    /// <summary>Reads an expected-state file back; false with the problem in one line when it is too large,
    /// is not a JSON object of the record's members, or cannot be read.</summary>
    public static bool TryReadExpected(string path, out VerifyData data, out string problem)
    {
        data = new VerifyData();
        problem = "";
        try
        {
            var length = new FileInfo(path).Length;
            if (length > ExpectMaxBytes)
            {
                problem = ReportLines.F("{0} is {1} bytes, more than the {2} an expected state can take", ExpectFile, length, ExpectMaxBytes);
                return false;
            }
            data = Json.FromJson<VerifyData>(File.ReadAllText(path, Encoding.UTF8));
            return true;
        }
        catch (JsonException e)
        {
            problem = $"{ExpectFile} does not parse: {OneLine(e.Message)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"{ExpectFile} cannot be read: {OneLine(e.Message)}";
        }
        data = new VerifyData();
        return false;
    }

    private static string OneLine(string s)
    {
        int nl = s.IndexOf('\n');
        return (nl < 0 ? s : s[..nl]).Trim();
    }

    /// <summary>VERIFY: waits for the restored game, compares it with the expected state, reports and quits.</summary>
    public IEnumerator<Wait> Verify()
    {
        yield return Wait.For(WaitUntil(static () => GameManager.I.IsAlive() && GameManager.I.player.IsAlive(), 10));
        // The rivals as loaded: they play on during the pause, and a catch or a sale then is no fault of the restore.
        int rivalsLoaded = GM != null ? RivalAnimals(GM) : 0;
        // The cash as restored: the game pays income during the pause, which would hide a restore short by as much.
        double cashLoaded = GM != null && GM.player.IsAlive() ? P.S.cash : 0;
        yield return Pause(2.5f);
        yield return Wait.For(Shot("E_restart"));

        var path = OutFile(ExpectFile);
        if (!File.Exists(path))
        {
            Check("E verify data exists", false, "");
            finished = true;
            report?.Flush();
            yield return Wait.ForRealtime(0.5f);
            Application.Quit();
            yield break;
        }
        if (!TryReadExpected(path, out var saved, out var problem))
        {
            Check("E verify data readable", false, problem);
        }
        else if (GM == null || !GM.player.IsAlive())
        {
            Check("E game restored", false, "no game manager with a player after 10 s");
        }
        else CompareRestored(saved, rivalsLoaded, cashLoaded);

        Check("no engine errors/exceptions during verify", engineErrors == 0, ReportLines.F("{0} errors", engineErrors));
        Finish();
    }

    private void CompareRestored(VerifyData saved, int rivalsLoaded, double cashLoaded)
    {
        var gm = GM!;
        var p = P;
        var s = p.S;
        Check("E4 Throw Power restored", s.throwPower == saved.power, ReportLines.F("{0} vs {1}", s.throwPower, saved.power));
        Check("E4 level restored", s.level == saved.level, ReportLines.F("{0} vs {1}", s.level, saved.level));
        Check("E4 cash restored (+offline earnings)", CashRestored(cashLoaded, gm.PendingOfflineEarnings, saved.cash),
            ReportLines.F("{0:0} (+pending {1:0}) vs {2:0}", cashLoaded, gm.PendingOfflineEarnings, saved.cash));
        Check("E4 animals restored", s.animals.Count == saved.animals && p.PlacedCount == saved.placed,
            ReportLines.F("{0}/{1} vs {2}/{3}", s.animals.Count, p.PlacedCount, saved.animals, saved.placed));
        Check("E4 foods + equipped restored", s.ownedFoods.Count == saved.foods && SameId(s.equippedFood, saved.equipped),
            ReportLines.F("{0} {1}", s.ownedFoods.Count, s.equippedFood));
        Check("E4 bar tier restored", s.barTier == saved.barTier, p.Bar?.displayName ?? "");
        Check("E4 rewarded-ad unlock restored", gm.Save?.monetization.specialBarUnlockedUntilTicks == saved.adUnlockedTicks, "");
        Check("E4 AI progress restored", rivalsLoaded == saved.aiAnimals, ReportLines.F("{0} vs {1}", rivalsLoaded, saved.aiAnimals));
        int visuals = p.home is Base home && home.animalRoot != null ? home.animalRoot.ChildCount : 0;
        Check("E4 placed animals respawned at base", visuals == p.PlacedCount, ReportLines.F("{0} visuals", visuals));
    }

    /// <summary>The share of the saved cash a restore may come short by.</summary>
    public const double CashShortfall = 0.001;

    /// <summary>The restored cash, with the offline earnings that wait for the player's claim, is the saved cash
    /// less at most <see cref="CashShortfall"/> of it.</summary>
    internal static bool CashRestored(double cash, double pending, double saved) => cash + pending >= saved * (1 - CashShortfall);

    /// <summary>Exact, case-sensitive; absent and empty are the same "no food".</summary>
    internal static bool SameId(string? a, string? b) => string.Equals(a ?? "", b ?? "", StringComparison.Ordinal);
}
