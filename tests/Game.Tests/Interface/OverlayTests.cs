/*
 * Feeds the throw and training overlays values directly, steps frames, and compares the texts,
 * colours and visibility that result. Most throw tests call ThrowUI without a real throw, while
 * the training test binds the overlay to a live Trainer on a bar and follows its offer over time.
 * The last two tests measure allocated bytes: they first let the overlay show its texts once, then
 * require later frames or throws to allocate nothing. Each test gets its own world from xUnit's
 * new class instance.
 */
using Engine;
using Engine.UI;
using ZOQ;
using static Game.Tests.Interface.InterfaceWorld;

namespace Game.Tests.Interface;

/// <summary>The throw overlay's meter, roll, reveal texts and colours and its letter-by-letter name, and the
/// training overlay's offer cycle, on the overlays the interface builder made.</summary>
public class OverlayTests : IDisposable
{
    private readonly InterfaceWorld w = new();

    public void Dispose() => w.Dispose();

    private ThrowUI T => w.UI.throwUI!;

    [Theory]
    [InlineData(-0.5f, 12f)]
    [InlineData(0f, 12f)]
    [InlineData(0.5f, 240f)]
    [InlineData(1.7f, 468f)]
    public void Meter_MarkerStaysBetweenTheBarsStops(float meter, float y)
    {
        T.ShowMeter(true);
        T.SetMeter(meter, 7);
        // The expected heights fit 12 + 456 × meter with the meter held to 0..1: 0.5 gives 240,
        // while 1.7 stops at 468 and -0.5 at 12.
        Assert.Equal(y, T.marker!.AnchoredPosition.Y, 3);
        Assert.Equal("+7", T.bonusText!.text);
        Assert.True(T.Visible);
    }

    [Theory]
    [InlineData(14.9, "")]
    [InlineData(15, "LUCKY!")]
    [InlineData(50, "SUPER LUCKY!")]
    [InlineData(200, "INSANELY LUCKY!")]
    public void Roll_CaptionsFollowTheOdds(double oneIn, string caption)
    {
        // The odds at 15, 50 and 200 already earn their caption, so the lower bounds are
        // inclusive; 14.9 gets an empty one.
        T.BeginRoll();
        T.SetRoll(oneIn);
        Assert.Equal(caption, T.luckyText!.text);
        Assert.Equal("1 in " + Fmt.Short(oneIn), T.rollText!.text);
    }

    [Theory]
    [InlineData(Mutation.Normal, Rarity.Rare, SizeClass.Normal, "<color=#4099FF>RARE</color>", "$12/s")]
    [InlineData(Mutation.Gold, Rarity.Epic, SizeClass.Huge, "<color=#FFD133>GOLD</color>  <color=#B859FF>EPIC</color>", "HUGE\n$12/s")]
    public void Reveal_TagsMutationRarityAndSize(Mutation m, Rarity r, SizeClass size, string top, string info)
    {
        var species = new AnimalDefinition { id = "x", displayName = "Fox", rarity = r };
        // Normal mutation and normal size add nothing: the top line is then the rarity alone and
        // the info line the income alone.
        T.ShowReveal(new ThrowOutcome { animal = species, mutation = m, size = size, income = 12 }, isNew: false);
        Assert.Equal(top, T.revealTopText!.text);
        Assert.Equal(info, T.revealInfoText!.text);
        // The badge is switched through its parent object, so the parent's active state is what
        // counts.
        Assert.False(T.newBadge!.RectTransform.Parent!.GameObject.ActiveSelf);
        // No frame has run yet, so each of Fox's three letters is still an underscore.
        Assert.Equal("___", T.revealNameText!.text);
    }

    [Theory]
    [InlineData(Rarity.Common)]
    [InlineData(Rarity.Legendary)]
    [InlineData(Rarity.Secret)]
    public void Reveal_NameIsTheRarityColourNearWhite_SecretsLightGrey(Rarity r)
    {
        T.ShowReveal(new ThrowOutcome { animal = new AnimalDefinition { displayName = "Fox", rarity = r } }, isNew: true);
        var rc = Fmt.RarityColor(r);
        // Each channel goes 35% of the way from white to the rarity colour: 0.2 becomes 1 - 0.8 ×
        // 0.35 = 0.72. Secret has a fixed grey instead.
        var expected = r == Rarity.Secret ? new Color(0.75f, 0.75f, 0.75f, 1)
            : new Color(1 + (rc.R - 1) * 0.35f, 1 + (rc.G - 1) * 0.35f, 1 + (rc.B - 1) * 0.35f, 1);
        Assert.Equal(expected, T.revealNameText!.color);
        Assert.True(T.newBadge!.RectTransform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Reveal_LettersComeOneEvery60ms_InTheScatteredOrder()
    {
        T.ShowReveal(new ThrowOutcome { animal = new AnimalDefinition { displayName = "Llama" } }, isNew: false);
        var seen = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            // Steps of 10 ms are finer than the 60 ms between letters, so no stage is skipped; 30
            // of them cover all five letters.
            Runtime.Step(0.01f);
            if (seen.Count == 0 || seen[^1] != T.revealNameText!.text) seen.Add(T.revealNameText!.text);
        }
        Assert.Equal(["_____", "_L___", "_L__A", "_LA_A", "LLA_A", "LLAMA"], seen);
    }

    [Theory]
    [InlineData("Peacock", 0.23f, "_______")]
    [InlineData("Peacock", 0.25f, "PEACOCK")]
    [InlineData("Big Cat", 0.01f, "___ ___")]
    public void Reveal_SevenLettersShowTogether_SpacesStandAtOnce(string name, float after, string shown)
    {
        T.ShowReveal(new ThrowOutcome { animal = new AnimalDefinition { displayName = name } }, isNew: false);
        // One single frame of the given length, so all seven letters must appear from one long
        // step as well.
        Runtime.Step(1, after);
        Assert.Equal(shown, T.revealNameText!.text);
    }

    [Fact]
    public void Visible_LastsWhileOnlyTheDistanceShows()
    {
        T.ShowReveal(new ThrowOutcome { animal = new AnimalDefinition { displayName = "Fox" } }, isNew: false);
        T.HideReveal();
        Assert.False(T.Visible);
        // The distance alone makes the overlay visible again after the reveal is hidden; 37.9 is
        // cut to 37, not rounded up.
        T.SetDistance(37.9f);
        Assert.Equal("37 m", T.distanceText!.text);
        Assert.True(T.Visible);
    }

    [Fact]
    public void Zone_BannerFadesAndHidesItself()
    {
        T.ShowZone("Forest", 1.25f, new Color(0.2f, 0.4f, 0.8f));
        Assert.Equal("1.25X", T.zoneLuckText!.text);
        // The banner takes the zone's colour but with its own alpha of 0.8.
        Assert.Equal(new Color(0.2f, 0.4f, 0.8f, 0.8f), T.zoneNameText!.RectTransform.Parent!.GameObject.GetComponent<Image>()!.color);
        // At 2.45 s the banner is about half faded, and by 2.95 s it has switched itself off.
        Seconds(2.45f);
        Assert.InRange(T.zoneGroup!.alpha, 0.4f, 0.6f);
        Seconds(0.5f);
        Assert.False(T.zoneRoot!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Training_OffersX2TwoSecondsIn_ForThreeSeconds_ThenAfterTheCooldown()
    {
        var trainer = w.Player.GameObject.AddComponent<Trainer>();
        trainer.owner = w.Player;
        var bar = new GameObject("Bar").AddComponent<PullUpBar>();
        // The bar gets its points and definition, and the overlay its trainer, before Begin starts
        // the exercise.
        BaseBuilder.AddBarPoints(bar);
        bar.SetDefinition(w.Config.bars[0], null);
        var overlay = w.UI.trainingUI!;
        overlay.Bind(trainer);
        Assert.True(trainer.Begin(bar));
        float start = Time.ScaledTime;
        Frames();
        Assert.True(overlay.root!.GameObject.ActiveSelf);
        Assert.False(overlay.tapButton!.GameObject.ActiveSelf);

        Seconds(2.05f);
        Assert.True(overlay.tapButton.GameObject.ActiveSelf);
        // The offer starts 2 s in and lasts 3 s, so it ends 5 s after the start; the extra 0.1
        // allows for frame steps.
        Assert.InRange(overlay.showUntil - start, 5, 5.1f);
        Seconds(3.1f);
        Assert.False(overlay.tapButton.GameObject.ActiveSelf);
        // Only a range is checked for the next offer: 10 to 14.1 s after the start, well after the
        // first has ended.
        Assert.InRange(overlay.nextShow - start, 10, 14.1f);

        Click(overlay.stopButton!);
        Assert.False(trainer.Active);
        Assert.False(overlay.root.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 1, 0f, "+2 XP / rep")]
    [InlineData(4, 2, 0f, "+4 XP / rep  <color=#FF8CFF>(x2 boost)</color>")]
    [InlineData(3, 1, 2.46f, "+3 XP / rep  <color=#FF8CFF>x2 SPEED 2.5s</color>")]
    public void Training_XpLineShowsTheBoosts(double rep, double boost, float speedLeft, string line)
    {
        // The rep value is printed as given, not multiplied by the boost, and the remaining time
        // is rounded to one decimal: 2.46 becomes 2.5s.
        Assert.Equal(line, TrainingUI.XpLine(rep, boost, speedLeft));
    }

    [Fact]
    public void Overlays_AllocateNothingPerFrame_OnceTheirTextsStand()
    {
        T.ShowMeter(true);
        T.SetMeter(0.5f, 10);
        // Warm-up frames, so that building the first texts and layout is not counted below.
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // The marker moves every frame; the bonus text only when the bonus changes.
            T.SetMeter(0.5f + i * 0.0001f, 10);
            Runtime.Step(Dt);
        }
        long meter = GC.GetAllocatedBytesForCurrentThread() - before;

        T.ShowMeter(false);
        T.ShowReveal(new ThrowOutcome { animal = new AnimalDefinition { displayName = "Fox" } }, isNew: true);
        Seconds(1); // the whole name stands
        before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        long reveal = GC.GetAllocatedBytesForCurrentThread() - before;
        // Comparing both counts as a pair shows on failure which overlay allocated.
        Assert.Equal((0L, 0L), (meter, reveal));
    }

    /// <summary>A throw's numbers and names change as it goes (the meter's bonus, the metres flown, a zone's luck, the
    /// caught animal's name letter by letter and its income): once a throw has shown them, the next writes them all
    /// without allocating.</summary>
    [Fact]
    public void AThrowsChangingTexts_AllocateNothing_AfterTheFirstThrow()
    {
        // Made outside Throw so that its own allocation stays out of the measurement.
        var fox = new AnimalDefinition { displayName = "Silver Fox", rarity = Rarity.Epic };
        // Plays a whole throw's worth of text changes and returns the bytes allocated. The
        // argument shifts the zone luck and income (2.5 to 3.5, 1234.5 to 1235.5), so the second
        // throw has to write new numbers.
        long Throw(int k)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            T.ShowMeter(true);
            for (int bonus = 1; bonus <= 20; bonus++) T.SetMeter(bonus / 20f, bonus);
            T.ShowMeter(false);
            T.ShowZone("Whispering Woods", 2.5f + k, Color.White);
            // The last value is 133 × 3 = 399, the distance expected at the end.
            for (int metres = 0; metres < 400; metres += 3) T.SetDistance(metres);
            T.ShowReveal(new ThrowOutcome { animal = fox, mutation = Mutation.Gold, size = SizeClass.Big, income = 1234.5 + k }, isNew: false);
            Seconds(1); // the name comes in letter by letter
            T.HideReveal();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first throw may allocate, so its count is ignored.
        Throw(0);
        Assert.Equal(0, Throw(1));
        Assert.Equal("+20", T.bonusText!.text);
        Assert.Equal("399 m", T.distanceText!.text);
        Assert.Equal("3.50X", T.zoneLuckText!.text);
        Assert.Equal("SILVER FOX", T.revealNameText!.text);
        Assert.Equal(ThrowUI.RevealInfo(SizeClass.Big, 1235.5), T.revealInfoText!.text); // as it was written whole
    }
}
