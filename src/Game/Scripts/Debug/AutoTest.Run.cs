/*
 * Drives one scripted session as a coroutine: Run waits for the game to load, then waits for one
 * step coroutine after another. The steps share the live game state, so their order matters: later
 * ones use the cash, Throw Power and animals that earlier ones left. WatchRanches runs beside them
 * and fills the sample and escape counters that End judges. Steps act through the player
 * controller, the trainer and the interface's buttons, and record results with Check. Both ways
 * out of Run pass through EndRun, which adds the engine-error check and calls Finish.
 */
using Engine.Rendering;
using Engine.UI;

namespace ZOQ;

/// <summary>RUN: plays the game from a new game through training, two throws, income, buying, progression,
/// the windows, rewarded ads and the special bar, the rivals and a frame measurement; then saves, writes the
/// expected state and quits. Each step ends in checks with fixed labels; screenshots are named by step.</summary>
public sealed partial class AutoTest
{
    /// <summary>
    /// A half turn from FacingPlusZ. Where the camera must look the same way as the player, its yaw
    /// is set to 180 beside it.
    /// </summary>
    private static readonly Quaternion FacingMinusZ = Mathx.Euler(0, 180, 0);
    private static readonly Quaternion FacingPlusZ = Quaternion.Identity;

    /// <summary>
    /// Reps since Training last set this to 0. It appears in the A4 text but does not decide the
    /// check.
    /// </summary>
    private int reps;
    private readonly Action<double> onRep;

    /// <summary>
    /// A field initialiser cannot refer to an instance method, so the handler is bound here.
    /// </summary>
    public AutoTest() => onRep = OnRepCompleted;

    private void OnRepCompleted(double xp) => reps++;

    /// <summary>Pauses 1.5 s, then claims the offline earnings if their window is up.</summary>
    public IEnumerator<Wait> CloseStartupPopups()
    {
        // The window is looked for once, after this pause, so it must have opened by then.
        yield return Pause(1.5f);
        var ui = UIManager.I;
        if (ui.IsAlive() && ui.offlinePanel.IsAlive() && ui.offlinePanel.GameObject.ActiveInHierarchy) Press(ui.offlineClaim);
    }

    /// <summary>Presses a button the way a tap on it would: its click handlers run.</summary>
    private static void Press(Button? button) => button?.onClick.Invoke();

    /// <summary>
    /// Null when the player's home is not a Base, hence the null tests at its uses.
    /// </summary>
    private static Base? Home => P.home as Base;

    public IEnumerator<Wait> Run()
    {
        // The wait ends on success or after 10 s without saying which, so the state is tested
        // again below.
        yield return Wait.For(WaitUntil(static () => GameManager.I.IsAlive() && GameManager.I.player.IsAlive() && PlayerController.I.IsAlive(), 10));
        if (GM == null || !GM.player.IsAlive() || PC == null)
        {
            Check("A0 game loaded", false, "no game manager, player and player controller within 10 s");
            // Ending here still gives the run a result. The steps below use GM and PC without null
            // tests and rely on this guard.
            EndRun();
            yield break;
        }
        // With the chance at 0 no simulated ad is refused at random, which would fail the ad step
        // by luck.
        if (AdsManager.I.IsAlive()) AdsManager.I.simulatedNoFillChance = 0;
        yield return Wait.For(CloseStartupPopups());
        Log(ReportLines.F("start: power {0} cash {1} slots {2} food {3} bar {4} AIs {5}", P.S.throwPower, P.S.cash,
            P.S.plotSlots, P.S.equippedFood, P.Bar?.displayName, ActiveRivals().Count));
        // Started without waiting: the watch loops without end, so waiting for it would stop the
        // run here.
        StartRoutine(WatchRanches());
        yield return Wait.For(Shot("A0_start"));

        yield return Wait.For(Training());
        yield return Wait.For(ThrowIncomeAndBuying());
        yield return Wait.For(Progression());
        yield return Wait.For(RewardedAdsAndSpecialBar());
        yield return Wait.For(Rivals());
        yield return Wait.For(MeasureFrames());
        yield return Wait.For(End());
    }

    /// <summary>
    /// A fresh list of the rivals that are alive and switched on; GM must exist.
    /// </summary>
    private static List<AIPlayer> ActiveRivals()
    {
        var list = new List<AIPlayer>();
        foreach (var ai in GM!.aiPlayers)
            if (ai.IsAlive() && ai.GameObject.ActiveSelf) list.Add(ai);
        return list;
    }

    // ---- training (A2 to A4) --------------------------------------------------------------------

    private IEnumerator<Wait> Training()
    {
        var pc = PC!;
        var trainer = pc.trainer!;
        var bar = Home?.bar;
        var start = pc.Transform.Position;
        // Seconds spent walking, not metres: it sums frame times and gives up after 8.
        float walked = 0;
        while (!trainer.Active && walked < 8 && bar != null)
        {
            var to = bar.HangPosition - pc.Transform.Position;
            to.Y = 0;
            to = Mathx.NormalizedOrZero(to);
            var camT = pc.cam!.Transform;
            var fwd = Mathx.NormalizedOrZero(camT.Forward with { Y = 0 });
            var right = Mathx.NormalizedOrZero(camT.Right with { Y = 0 });
            // The stick is relative to the camera, so the flat direction to the bar is split along
            // the camera's right and forward. With right at +X and forward at +Z, a bar straight
            // along +X gives (1, 0). It is worked out again each frame because player and camera
            // move.
            pc.debugMove = new Vector2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
            walked += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        // Lets go of the stick, which otherwise keeps the last direction.
        pc.debugMove = Vector2.Zero;
        // Straight ground distance from start to finish, not the length of the path.
        float moved = Util.FlatDistance(start, pc.Transform.Position);
        Check("A2 joystick movement", moved > 2.0f, ReportLines.F("moved {0:0.0} m", moved));
        Check("A3 walking under the bar starts pull-up training", trainer.Active, "");
        // When the walk did not start training, A3 has already failed; starting it directly still
        // lets A4 be judged.
        if (!trainer.Active) trainer.Begin(bar);

        int level = P.S.level, power = P.S.throwPower;
        reps = 0;
        trainer.RepCompleted += onRep;
        yield return Pause(2f);
        yield return Wait.For(Shot("A4_training"));
        // About 70 taps, 0.2 s apart. k adds up the intended pauses, not measured time.
        for (float k = 0; k < 14; k += 0.2f)
        {
            trainer.Tap();
            yield return Pause(0.2f);
        }
        Check("A4 training gives reps / XP / Throw Power", P.S.throwPower > power,
            ReportLines.F("reps {0} level {1}->{2} power {3}->{4}", reps, level, P.S.level, power, P.S.throwPower));
        trainer.End();
        // No frame passes between End and this check, so End must give control back at once.
        Check("A4 STOP returns control", !pc.Busy && !trainer.Active, "");
        yield return Pause(0.5f);
    }

    // ---- throwing, income and buying (A5 to A10) ------------------------------------------------

    private IEnumerator<Wait> ThrowIncomeAndBuying()
    {
        Check("A5 food equipped", P.EquippedFood != null, P.EquippedFood?.displayName ?? "none");
        yield return Wait.For(DoThrow("A6_throw1", 0.97f));
        var animals = P.S.animals;
        // Exactly one: the step counts on a new game that starts without animals.
        Check("A7 animal attracted + collected", animals.Count == 1, ReportLines.F("animals {0}", animals.Count));
        // -1 stands for no animal, so A8 fails both without a catch and with an animal in no slot.
        int slot = animals.Count > 0 ? animals[0].slot : -1;
        Check("A8 animal placed at base", animals.Count > 0 && slot >= 0, ReportLines.F("slot {0}", slot));

        double cash = P.S.cash;
        yield return Pause(4.2f);
        Check("A9 passive income", P.S.cash > cash, ReportLines.F("{0:0.##} -> {1:0.##} ({2:0.##}/s)", cash, P.S.cash, P.IncomePerSecond));

        var foods = GameManager.Config!.foods;
        var food = foods.Count > 1 ? foods[1] : null;
        // Waits up to 45 s for income to cover the price. After a timeout the purchase is still
        // tried, and BuyFood's answer decides A10.
        if (food != null) yield return Wait.For(WaitUntil(() => P.S.cash >= food.price - Owner.CashTolerance, 45));
        bool bought = food != null && P.BuyFood(food);
        Check("A10 buy upgrade (food) with earned cash", bought,
            ReportLines.F("{0} ${1}, equipped {2}", food?.displayName, food?.price, P.S.equippedFood));

        var ui = UIManager.I;
        if (ui.IsAlive()) ui.OpenFoodShop();
        yield return Pause(0.6f);
        yield return Wait.For(Shot("A10_foodshop"));
        if (ui.IsAlive()) Press(ui.foodClose);
    }

    // ---- progression (B6a to B4-5) --------------------------------------------------------------

    private IEnumerator<Wait> Progression()
    {
        var pc = PC!;
        var ui = UIManager.I;
        // Taken before the grant and the purchases, as the baseline for B4-5 at the end of this
        // step.
        double income = P.IncomePerSecond;
        P.S.throwPower = 700;
        P.AddCash(5_000_000);
        Log("  [debug grant] power=700, +$5M to exercise later progression quickly");
        yield return Pause(1.3f);

        // Another card may be up first; closing it makes way for the equipment card. PopupShown
        // being true means ui is not null.
        if (PopupShown(ui) && !PopupTitle(ui).Contains("EQUIPMENT", StringComparison.Ordinal))
        {
            Press(ui!.newFoodClose);
            yield return Pause(0.5f);
        }
        Check("B6a new-equipment card shown", PopupShown(ui) && PopupTitle(ui).Contains("EQUIPMENT", StringComparison.Ordinal), PopupTitle(ui));
        yield return Wait.For(Shot("B6_new_equipment"));
        if (ui.IsAlive()) Press(ui.newFoodClose);

        var pad = Runtime.FindObjectOfType<BarUpgradePad>();
        int tier = P.S.barTier;
        if (pad != null)
        {
            pc.Teleport(pad.Transform.Position + new Vector3(0, 0.1f, 0), FacingMinusZ);
            pc.cam!.Snap();
        }
        yield return Pause(0.5f);
        // Read before UseFocus, which acts on whatever has the focus: the purchase counts for B6
        // only if that was this pad.
        bool focused = pad != null && ReferenceEquals(pc.Focus, pad);
        yield return Wait.For(Shot("B6_bar_pad"));
        pc.UseFocus();
        Check("B6 better pull-up bar purchase (pad)", focused && P.S.barTier == tier + 1,
            ReportLines.F("focus={0} now {1} +{2} XP/rep", focused, P.Bar?.displayName, P.Bar?.xpPerRep));

        var home = Home;
        var pen = home?.penVisual;
        // The pen model's length stands for the ranch's size; the upgrade must increase it as well
        // as the slot count.
        float penZ = pen.IsAlive() ? pen.LocalScale.Z : 0;
        int slots = P.S.plotSlots;
        var board = Runtime.FindObjectOfType<RanchSignBoard>();
        var boardPos = board?.Transform.Position ?? Vector3.Zero;
        if (board != null)
        {
            // Puts the player 4.5 m from the board on its +Z side. The ground probe starts 4 m up
            // and reaches 30 m below the point.
            pc.Teleport(Util.GroundAt(boardPos + new Vector3(0, 0, 4.5f), 4), FacingMinusZ);
            pc.cam!.yaw = 180;
            pc.cam.Snap();
        }
        yield return Pause(0.6f);
        yield return Wait.For(Shot("B_ranch_sign"));
        bool tapped = false;
        var cam = Camera.Main;
        if (board != null && cam != null)
        {
            // Aims 0.3 m below the board's origin and taps that screen point, so the camera must
            // already face the board.
            var screen = cam.WorldToScreenPoint(boardPos - new Vector3(0, 0.3f, 0));
            // Z is the depth in front of the camera. At zero or less the point has no usable
            // screen position, so tapped stays false and the check fails.
            if (screen.Z > 0) tapped = WorldTap.TryTap(new Vector2(screen.X, screen.Y));
        }
        yield return Pause(0.3f);
        float penZNow = pen.IsAlive() ? pen.LocalScale.Z : 0;
        Check("B ranch upgrade by tapping the sign button", tapped && P.S.plotSlots > slots && pen.IsAlive() && penZNow > penZ,
            ReportLines.F("tap={0} slots {1}->{2}, pen scale z {3:0.00}->{4:0.00}", tapped, slots, P.S.plotSlots, penZ, penZNow));

        int next = P.NextFoodIndex();
        if (next >= 1) P.BuyFood(GameManager.Config!.foods[next]);
        yield return Wait.For(DoThrow("B_throw2", 0.97f));
        var outcome = LastThrowOutcome();
        // Needs biome index 3 or higher. Without an outcome the pattern fails, and the text falls
        // back to index -1 and 0 m.
        Check("B2-3 farther throw reaches a new biome", outcome is { biomeIndex: > 2 },
            ReportLines.F("biome {0} at {1:0} m", GameConfig_BiomeName(outcome?.biomeIndex ?? -1), outcome?.distance ?? 0));
        Check("B4-5 stronger animal / higher income", P.IncomePerSecond > income,
            ReportLines.F("{0:0.##}/s -> {1:0.##}/s", income, P.IncomePerSecond));

        // The two panels are opened for their screenshots, with no check; each is closed before
        // the next step.
        if (ui.IsAlive()) ui.OpenAnimals();
        yield return Pause(0.6f);
        yield return Wait.For(Shot("B_animals_panel"));
        if (ui.IsAlive()) Press(ui.animalsClose);
        if (ui.IsAlive()) ui.OpenIndex();
        yield return Pause(0.6f);
        yield return Wait.For(Shot("B_index_panel"));
        if (ui.IsAlive()) Press(ui.indexClose);

        if (home?.entrance != null)
        {
            pc.Teleport(home.entrance.Position + new Vector3(0, 0, 4), FacingMinusZ);
            pc.cam!.yaw = 180;
            pc.cam.pitch = 28;
        }
        yield return Pause(4f);
        yield return Wait.For(Shot("B_ranch_roaming"));
    }

    private static bool PopupShown(UIManager? ui) => ui.IsAlive() && ui.newFoodRoot.IsAlive() && ui.newFoodRoot.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Gives an empty title when the interface is gone, so callers can search it without a null
    /// test.
    /// </summary>
    private static string PopupTitle(UIManager? ui) => ui.IsAlive() && ui.newFoodTitle.IsAlive() ? ui.newFoodTitle.text : "";

    // ---- rivals (C2 to C6) ----------------------------------------------------------------------

    private IEnumerator<Wait> Rivals()
    {
        // Gives the rivals until 95 real seconds after startTime to get something done. At 60 s
        // this pauses for 35; at 120 s left is -25 and nothing is waited for.
        float left = 95f - (Time.RealtimeSinceStartup - startTime);
        if (left > 0) yield return Pause(left);
        PC!.Teleport(new Vector3(0, 1, -2), FacingMinusZ);
        yield return Pause(1f);
        yield return Wait.For(Shot("C_ai_bases"));

        var rivals = ActiveRivals();
        // These count rivals, not actions: one that threw five times adds 1 to threw.
        int trained = 0, threw = 0, collected = 0, bought = 0;
        foreach (var ai in rivals)
        {
            var o = ai.owner!;
            Log(ReportLines.F("  AI {0} [{1}] state {2} power {3} lvl {4} cash ${5:0} animals {6} ({7:0.##}/s) throws {8} trainings {9} purchases {10} {11}",
                o.S.name, ai.profile.personality, ai.state, o.S.throwPower, o.S.level, o.S.cash, o.S.animals.Count,
                o.IncomePerSecond, ai.throwsDone, ai.trainSessions, ai.purchasesDone, ai.lastPurchase));
            if (ai.trainSessions > 0) trained++;
            if (ai.throwsDone > 0) threw++;
            // Looks at the animals held now, not at catches made.
            if (o.S.animals.Count > 0) collected++;
            if (ai.purchasesDone > 0) bought++;
        }
        Check("C2 AI players exist at their bases", rivals.Count > 1, "");
        Check("C3 AI train", trained > 0, ReportLines.F("{0} trained", trained));
        // The throw and the animal may belong to different rivals.
        Check("C4-5 AI throw food and collect animals", threw > 0 && collected > 0, ReportLines.F("{0} threw, {1} collected", threw, collected));
        Check("C6 AI upgrade", bought > 0, ReportLines.F("{0} bought upgrades", bought));
        Log("  C7 AI are local navigation-mesh agents driven by AIPlayer state machines - no networking code or packages are used.");
    }

    // ---- frame measurement ----------------------------------------------------------------------

    private IEnumerator<Wait> MeasureFrames()
    {
        float elapsed = 0, worst = 0;
        int frames = 0;
        var cam = PC!.cam!;
        do
        {
            // Unscaled time, so the game's time scale does not distort the frame rate.
            elapsed += Time.UnscaledDeltaTime;
            frames++;
            worst = MathF.Max(worst, Time.UnscaledDeltaTime);
            // Turns the view 30 degrees a second, about 240 over the 8 s at normal time scale, so
            // the figures cover more than one view.
            cam.yaw += 30 * Time.DeltaTime;
            yield return Wait.NextFrame;
        } while (elapsed < 8f);
        // 480 frames in 8 s print as 60.0 fps, and a worst frame of 0.025 s as 25 ms. The heap
        // figure forces no collection, so it can include garbage.
        Log(ReportLines.F("  perf: avg {0:0.0} fps, worst frame {1:0} ms, GC heap {2:0.0} MB",
            frames / MathF.Max(elapsed, 1e-6f), worst * 1000, GC.GetTotalMemory(false) / 1048576.0));
    }

    // ---- end (R, E2, result) --------------------------------------------------------------------

    private IEnumerator<Wait> End()
    {
        Check("R ranch animals stay inside their fence", ranchEscapes == 0,
            ReportLines.F("{0} samples, {1} escapes{2}", ranchSamples, ranchEscapes, ranchEscapeInfo));
        // The rivals stop first: the game saves again on its way out, and a catch or a sale of theirs after the
        // expected state is written would make the restored game differ from it by chance.
        foreach (var rival in GM!.aiPlayers)
            if (rival.IsAlive()) rival.Enabled = false;
        // Taken before the save, so that this save's stamp is at or after it and an older file's
        // is before it.
        long before = Clock.UtcNowTicks;
        GM!.SaveNow();
        // Follows SaveNow without a yield, so the save request and the expected state come from
        // the same frame.
        WriteExpected(OutFile(ExpectFile), CurrentState());
        // Any save file would do for "exists"; this one must have been written by the save just asked for.
        yield return Wait.For(WaitUntil(() => SaveWrittenSince(before), 5));
        // Read again because the wait also ends on its timeout.
        bool written = SaveWrittenSince(before);
        Check("E2 save written", written, written ? "" : "no save written after the test's own save call");
        EndRun();
    }

    /// <summary>The main save file's own time stamp is at or after <paramref name="ticks"/>.</summary>
    internal static bool SaveWrittenSince(long ticks) => ReadMainSave() is { } data && data.savedUtcTicks >= ticks;

    /// <summary>The special bar's unlock end as the main save file holds it; 0 without a readable file.</summary>
    internal static long SavedUnlockEnd() => ReadMainSave()?.monetization.specialBarUnlockedUntilTicks ?? 0;

    /// <summary>The main save file as it is on disk now; null when there is none or it is being replaced.</summary>
    private static SaveData? ReadMainSave()
    {
        // A file caught in mid-replacement can be locked or hold incomplete JSON. Those failures
        // and denied access count as no save yet, so callers can poll; other exceptions pass
        // through.
        try
        {
            if (!File.Exists(SaveManager.MainPath)) return null;
            return Json.FromJson<SaveData>(File.ReadAllText(SaveManager.MainPath));
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            return null; // being replaced right now: look again next frame
        }
    }

    /// <summary>
    /// The error check must come before Finish so that it is part of the result.
    /// </summary>
    private void EndRun()
    {
        Check("no engine errors/exceptions during run", engineErrors == 0, ReportLines.F("{0} errors", engineErrors));
        Finish();
    }
}
