using System.Globalization;
using Engine.UI;

namespace ZOQ;

/// <summary>The overlay the player's throw drives from start to end: the timing meter with its bonus and tap
/// prompt, the rating word, the zone banner and distance while the food flies, the odds roll after the landing and
/// the reveal card with the caught animal. The widgets come from <see cref="Build"/>; at run time this only sets
/// their texts, colours, scales and shown flags, and animates them on the unscaled clock.</summary>
public sealed partial class ThrowUI : Component
{
    public RectTransform? meterRoot;
    public RectTransform? meterBar;
    public RectTransform? marker;
    public Label? bonusText;
    public Label? tapText;
    public Label? ratingText;
    public RectTransform? zoneRoot;
    public Label? zoneLuckText;
    public Label? zoneNameText;
    public Label? distanceText;
    public RectTransform? rollRoot;
    public Label? rollText;
    public Label? luckyText;
    public RectTransform? revealRoot;
    public Label? revealTopText;
    public Label? revealNameText;
    public Label? revealInfoText;
    /// <summary>Text of the "NEW!" badge; its parent is the badge that is shown and pulsed.</summary>
    public Label? newBadge;
    public Label? continueText;
    /// <summary>Invisible button over the whole screen that takes the player's taps.</summary>
    public Button? tapCatcher;
    public Button? cancelButton;
    public float zoneT = -1;
    public float ratingT = -1;
    public float revealT = -1;
    public string revealName = "";
    public CanvasGroup? zoneGroup;

    public static readonly Color SecretNameColor = new(0.75f, 0.75f, 0.75f, 1);

    // The texts that change while the throw runs are made again only when what they show changes.
    private int shownBonus = int.MinValue;
    private int shownMetres = int.MinValue;
    // The distance changes most frames of a flight: each "N m" is made once and kept for the next throws.
    // The overlay's numbers are written into these and set as characters, so a throw formats no strings.
    private readonly TextBuffer metreChars = new(16), bonusChars = new(8), luckChars = new(16), infoChars = new(32);
    private double shownOdds = double.NaN;
    private readonly TextBuffer rollChars = new(16);
    private int shownLetters = -1;
    private char[] letters = [];

    /// <summary>Meter, reveal card, odds roll or distance shown; the rating word and zone banner alone do not count.</summary>
    public bool Visible =>
        meterRoot != null && (UiShown.Get(meterRoot) || UiShown.Get(revealRoot) || UiShown.Get(rollRoot) || UiShown.Get(distanceText));


    public void HideAll()
    {
        UiShown.Set(tapCatcher, false);
        UiShown.Set(meterRoot, false);
        UiShown.Set(tapText, false);
        UiShown.Set(ratingText, false);
        UiShown.Set(cancelButton, false);
        UiShown.Set(zoneRoot, false);
        UiShown.Set(distanceText, false);
        UiShown.Set(rollRoot, false);
        UiShown.Set(revealRoot, false);
    }

    /// <summary>Shows or hides the meter with its prompt, "Leave" and the tap catcher; showing it clears the rest.</summary>
    public void ShowMeter(bool on)
    {
        UiShown.Set(meterRoot, on);
        UiShown.Set(tapText, on);
        UiShown.Set(cancelButton, on);
        UiShown.Set(tapCatcher, on);
        if (!on) return;
        UiShown.Set(ratingText, false);
        UiShown.Set(distanceText, false);
        UiShown.Set(rollRoot, false);
        UiShown.Set(revealRoot, false);
    }

    /// <summary>Puts the marker at <paramref name="meter"/> (0 … 1) along the bar and shows the bonus it gives.</summary>
    public void SetMeter(float meter, int bonus)
    {
        float travel = meterBar!.Height - 24;
        marker!.AnchoredPosition = new Vector2(0, 12 + Mathx.Clamp01(meter) * travel);
        if (bonus != shownBonus)
        {
            shownBonus = bonus;
            bonusText!.SetText(bonusChars.Clear().Append('+').Append(bonus).Chars);
        }
        tapText!.RectTransform.LocalScale = new Vector3(1 + 0.04f * MathF.Sin(6 * Time.ScaledTime));
    }

    public static (string text, Color color) RatingLook(ThrowRating r) => r switch
    {
        ThrowRating.Good => ("GOOD", new Color(1, 0.85f, 0.25f, 1)),
        ThrowRating.Great => ("GREAT!", new Color(0.75f, 1, 0.3f, 1)),
        ThrowRating.Perfect => ("PERFECT!", new Color(0.4f, 1, 0.4f, 1)),
        _ => ("OK", new Color(1, 0.55f, 0.3f, 1)),
    };

    public void ShowRating(ThrowRating r)
    {
        UiShown.Set(tapText, false);
        UiShown.Set(cancelButton, false);
        UiShown.Set(tapCatcher, false);
        var (text, color) = RatingLook(r);
        ratingText!.text = text;
        ratingText.color = color;
        UiShown.Set(ratingText, true);
        ratingT = 0;
    }

    /// <summary>The banner of the biome the food just entered, tinted with the biome's colour.</summary>
    public void ShowZone(string zoneName, float luck, Color c)
    {
        UiShown.Set(ratingText, false);
        UiShown.Set(zoneRoot, true);
        UiShown.Set(distanceText, true);
        zoneLuckText!.SetText(luckChars.Clear().Append(luck, "0.00").Append('X').Chars);
        zoneNameText!.text = zoneName;
        var plate = zoneNameText.RectTransform.Parent?.GameObject.GetComponent<Image>();
        if (plate != null) plate.color = c with { A = 0.8f };
        zoneT = 0;
    }

    /// <summary>Distance flown so far, in whole metres rounded down.</summary>
    public void SetDistance(float d)
    {
        UiShown.Set(distanceText, true);
        int metres = (int)MathF.Floor(MathF.Max(0, d));
        if (metres == shownMetres) return;
        shownMetres = metres;
        distanceText!.SetText(metreChars.Clear().Append(metres).Append(" m").Chars);
    }

    public void BeginRoll()
    {
        UiShown.Set(zoneRoot, false);
        UiShown.Set(rollRoot, true);
        luckyText!.text = "";
        shownOdds = double.NaN;
        SetRoll(1);
    }

    public static (string caption, Color? color) LuckyCaption(double oneIn) => oneIn switch
    {
        >= 200 => ("INSANELY LUCKY!", new Color(1, 0.3f, 1, 1)),
        >= 50 => ("SUPER LUCKY!", new Color(1, 0.25f, 0.3f, 1)),
        >= 15 => ("LUCKY!", new Color(1, 0.85f, 0.2f, 1)),
        _ => ("", null),
    };

    /// <summary>The odds so far, one in N; each new value pops the number, which then eases back.</summary>
    public void SetRoll(double oneIn)
    {
        rollText!.RectTransform.LocalScale = new Vector3(1.12f);
        if (oneIn.Equals(shownOdds)) return;
        shownOdds = oneIn;
        rollText.SetText(rollChars.Clear().Append("1 in ").AppendShort(oneIn).Chars);
        var (caption, color) = LuckyCaption(oneIn);
        luckyText!.text = caption;
        if (color is { } c) luckyText.color = c;
    }

    /// <summary>The reveal card for the caught animal; its name then shows letter by letter.</summary>
    public void ShowReveal(ThrowOutcome o, bool isNew)
    {
        UiShown.Set(revealRoot, true);
        UiShown.Set(tapCatcher, true);
        UiShown.Set(distanceText, false);
        var species = o.animal;
        var rarity = species?.rarity ?? Rarity.Common;
        var rc = Fmt.RarityColor(rarity);
        revealTopText!.text = RevealTopOf(o.mutation, rarity);
        revealName = UpperName(species?.displayName ?? "");
        revealNameText!.color = RevealNameColor(rarity);
        infoChars.Clear();
        if (o.size != SizeClass.Normal) infoChars.Append(UpperSize(o.size)).Append('\n');
        revealInfoText!.SetText(infoChars.Append('$').AppendShort(o.income).Append("/s").Chars);
        UiShown.Set(newBadge?.RectTransform.Parent, isNew);
        revealT = 0;
        if (letters.Length < revealName.Length) letters = new char[revealName.Length];
        shownLetters = -1;
        ShowLetters(0);
    }

    public static string RevealTop(Mutation mutation, Rarity rarity)
    {
        var rarityTag = "<color=#" + Fmt.Hex(Fmt.RarityColor(rarity)) + ">" + Upper(rarity.ToString()) + "</color>";
        return mutation == Mutation.Normal
            ? rarityTag
            : "<color=#" + Fmt.Hex(Fmt.MutationColor(mutation)) + ">" + Upper(mutation.ToString()) + "</color>  " + rarityTag;
    }

    /// <summary>Light grey for a secret species, else the rarity colour moved 65% of the way to white.</summary>
    public static Color RevealNameColor(Rarity rarity)
    {
        if (rarity == Rarity.Secret) return SecretNameColor;
        var rc = Fmt.RarityColor(rarity);
        return new Color(1 + (rc.R - 1) * 0.35f, 1 + (rc.G - 1) * 0.35f, 1 + (rc.B - 1) * 0.35f, 1);
    }

    public static string RevealInfo(SizeClass size, double income) =>
        (size == SizeClass.Normal ? "" : Upper(size.ToString()) + "\n") + Fmt.PerSec(income);

    private static string Upper(string s) => s.ToUpper(CultureInfo.InvariantCulture);

    // What the reveal card shows of a kind of catch, made with its first reveal.
    // Keyed by a number: an int's comparer is long made, unlike the first lookup's comparer of the game's enums.
    private readonly Dictionary<int, string> revealTops = new();
    private readonly Dictionary<string, string> upperNames = new(StringComparer.Ordinal);
    private static readonly string?[] upperSizes = new string?[(int)SizeClass.Godly + 1];

    /// <summary>The reveal card's texts for every species, coat and size are made with the scene, not at each
    /// species' first catch.</summary>
    protected override void Start()
    {
        var config = GameConfig.Current;
        if (config == null) return;
        foreach (var species in config.allAnimals)
        {
            var name = UpperName(species.displayName);
            if (letters.Length < name.Length) letters = new char[name.Length];
        }
        for (var m = Mutation.Normal; m <= Mutation.Rainbow; m++)
            for (var r = Rarity.Common; r <= Rarity.Cosmic; r++) RevealTopOf(m, r);
        for (var size = default(SizeClass); (int)size < upperSizes.Length; size++) UpperSize(size);
    }

    private string RevealTopOf(Mutation mutation, Rarity rarity)
    {
        int key = (int)mutation * 1024 + (int)rarity;
        if (!revealTops.TryGetValue(key, out var text)) revealTops[key] = text = RevealTop(mutation, rarity);
        return text;
    }

    private string UpperName(string name)
    {
        if (!upperNames.TryGetValue(name, out var upper)) upperNames[name] = upper = name.ToUpper(CultureInfo.CurrentCulture);
        return upper;
    }

    private static string UpperSize(SizeClass size) =>
        (uint)size < (uint)upperSizes.Length ? upperSizes[(int)size] ??= Upper(size.ToString()) : Upper(size.ToString());

    public void HideReveal()
    {
        UiShown.Set(revealRoot, false);
        UiShown.Set(rollRoot, false);
        UiShown.Set(distanceText, false);
        UiShown.Set(tapCatcher, false);
        revealT = -1;
    }

    /// <summary>Whether character <paramref name="i"/> of an <paramref name="n"/>-letter name shows once
    /// <paramref name="k"/> letters are out: the letters come in the scattered order 7i + 3 (mod n).</summary>
    public static bool LetterShown(int i, int n, int k) => (7 * i + 3) % Math.Max(1, n) < k;

    private void ShowLetters(int k)
    {
        if (k == shownLetters) return;
        shownLetters = k;
        int n = revealName.Length;
        if (letters.Length < n) letters = new char[n];
        for (int i = 0; i < n; i++)
        {
            char c = revealName[i];
            letters[i] = c == ' ' || LetterShown(i, n, k) ? c : '_';
        }
        revealNameText!.SetText(letters.AsSpan(0, n));
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (zoneT >= 0 && zoneGroup != null)
        {
            zoneT += dt;
            zoneGroup.alpha = zoneT < 2.2f ? 1 : Mathx.Clamp01(1 - 2 * (zoneT - 2.2f));
            zoneRoot!.LocalScale = new Vector3(zoneT < 0.2f ? Util.EaseOutBack(zoneT / 0.2f) : 1);
            if (zoneT > 2.8f)
            {
                UiShown.Set(zoneRoot, false);
                zoneT = -1;
            }
        }
        if (ratingT >= 0)
        {
            ratingT += dt;
            ratingText!.RectTransform.LocalScale = new Vector3(1.1f * (ratingT < 0.25f ? Util.EaseOutBack(4 * ratingT) : 1));
        }
        if (rollText != null && rollText.GameObject.ActiveInHierarchy)
        {
            var s = rollText.RectTransform.LocalScale.X;
            rollText.RectTransform.LocalScale = new Vector3(s + (1 - s) * Mathx.Clamp01(10 * dt));
        }
        if (revealT >= 0)
        {
            revealT += dt;
            int n = revealName.Length;
            ShowLetters(Math.Clamp((int)MathF.Floor(revealT / 0.06f), 0, n));
            revealRoot!.LocalScale = new Vector3(revealT < 0.3f ? Util.EaseOutBack(revealT / 0.3f) : 1);
            var badge = newBadge?.RectTransform.Parent;
            if (badge != null) badge.LocalScale = new Vector3(1 + 0.08f * MathF.Sin(6 * revealT));
            if (continueText != null) continueText.color = continueText.color with { A = 0.5f + 0.4f * MathF.Sin(4 * revealT) };
        }
    }
}
