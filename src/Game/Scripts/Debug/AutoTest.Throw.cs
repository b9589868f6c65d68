/*
 * Plays one throw through the player's ThrowController, from the meter to the return to base.
 * DoThrow stores the controller in a field, and the small condition methods read it there while
 * WaitUntil polls them from frame to frame. Each wait has a time limit and the script goes on
 * after it, so a stuck throw cannot hold up the run.
 */
namespace ZOQ;

public sealed partial class AutoTest
{
    private ThrowController? thrower;
    private float tapMeter;

    private bool WaitingForTap() => thrower.IsAlive() && thrower.WaitingForTap;
    /// <summary>
    /// A target of 0.97 accepts readings between 0.93 and 1.01; the width allows for a meter that
    /// moves between two frames.
    /// </summary>
    private bool NearTarget(float target) => thrower.IsAlive() && MathF.Abs(thrower.CurrentMeter - target) < 0.04f;
    private bool WaitingForContinue() => thrower.IsAlive() && thrower.WaitingForContinue;
    /// <summary>
    /// A controller that is gone counts as over, so the wait for the end does not run to its limit.
    /// </summary>
    private bool ThrowOver() => !thrower.IsAlive() || !thrower.Active;

    /// <summary>The scripted throw: start, stop the meter near <paramref name="targetMeter"/>, follow the flight
    /// to the reveal, tap on and come back to the base; screenshots "tag_1_meter" to "tag_4_base".</summary>
    public IEnumerator<Wait> DoThrow(string tag, float targetMeter)
    {
        thrower = PC?.thrower;
        if (!thrower.IsAlive())
        {
            Check(tag + " scripted throw", false, "missing: the player controller has no throw controller");
            yield break;
        }
        thrower.Begin();
        yield return Wait.For(WaitUntil(WaitingForTap, 5));
        yield return Pause(0.8f);
        yield return Wait.For(Shot(tag + "_1_meter"));
        yield return Wait.For(WaitUntil(() => NearTarget(targetMeter), 6));
        // Noted just before the tap for the log, since after a timeout the meter may be far from
        // the target.
        tapMeter = thrower.CurrentMeter;
        thrower.OnTap();
        yield return Pause(1.4f);
        yield return Wait.For(Shot(tag + "_2_flight"));
        yield return Wait.For(WaitUntil(WaitingForContinue, 20));
        var o = thrower.LastOutcome;
        Log(ReportLines.F("  throw '{0}': meter {1:0.00} rating {2} distance {3:0.0} m biome {4} luck {5:0.00}x -> {6} {7} {8} ({9}) 1 in {10} ${11:0.##}/s",
            tag, tapMeter, o.rating, o.distance, GameConfig_BiomeName(o.biomeIndex), o.luck, o.mutation, o.size,
            o.animal?.displayName ?? "", o.animal != null ? o.animal.rarity.ToString() : "", o.oneIn, o.income));
        yield return Pause(0.9f);
        yield return Wait.For(Shot(tag + "_3_reveal"));
        // The first tap stopped the meter; this one answers the reveal, which waits for it before
        // the throw can end.
        thrower.OnTap();
        yield return Wait.For(WaitUntil(ThrowOver, 6));
        yield return Pause(1.2f);
        yield return Wait.For(Shot(tag + "_4_base"));
    }

    private ThrowOutcome? LastThrowOutcome() => thrower.IsAlive() ? thrower.LastOutcome : null;
}
