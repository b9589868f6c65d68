/*
 * Pins how numbers, money, rates, durations and colours turn into text. Short has two rules that
 * pull against each other: digits are cut, never rounded up, yet a value that is off only by
 * binary noise must show as the number meant. The theories on either side of that line have to
 * pass together. Output depends on the current culture, so each test runs under en-US unless it
 * opens another scope.
 */
using Engine;
using ZOQ;

namespace Game.Tests.Core;

public class FmtTests : IDisposable
{
    private readonly CultureScope culture = new("en-US");

    public void Dispose() => culture.Dispose();

    /// <summary>
    /// Digits are cut, so 12345 is 12.3K and 999999 stays 999K. Below a thousand only whole units
    /// show, and trailing zeros are dropped. Dc is the last suffix, so beyond it the number simply
    /// grows: 1e36 is 1000Dc.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(0.5, "0")]
    [InlineData(999, "999")]
    [InlineData(999.99, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.23K")]
    [InlineData(12345, "12.3K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "999K")]
    [InlineData(2500000, "2.5M")]
    [InlineData(9999999, "9.99M")]
    [InlineData(-1500, "-1.5K")]
    [InlineData(1e12, "1T")]
    [InlineData(4.56e33, "4.56Dc")]
    [InlineData(1e36, "1000Dc")]
    [InlineData(1e40, "10000000Dc")]
    public void Short_shows_three_significant_digits_truncated(double v, string text) =>
        Assert.Equal(text, Fmt.Short(v));

    /// <summary>
    /// 1.15 has no exact binary form, and 1.15 x 100 comes out just under 115, so plain truncation
    /// would show 1.14K. 1149.99 really is smaller and keeps 1.14K.
    /// </summary>
    [Theory]
    [InlineData(1150, "1.15K")]
    [InlineData(2300000, "2.3M")]
    [InlineData(1.1e9, "1.1B")]
    [InlineData(5.7e15, "5.7Qa")]
    [InlineData(0.7 + 0.1 + 0.1 + 0.1, "1")]
    [InlineData(999.99999999999989, "1K")]
    [InlineData(1149.99, "1.14K")]
    public void Short_shows_values_that_the_digits_hold_exactly_despite_binary_rounding(double v, string text) =>
        Assert.Equal(text, Fmt.Short(v));

    // Only binary noise is absorbed: a real fraction below the next digit, however small, is truncated.
    [Theory]
    [InlineData(9_999_999.99, "9.99M")]
    [InlineData(999_999_999, "999M")]
    [InlineData(99.99999999, "99")]
    [InlineData(999.9999999, "999")]
    [InlineData(1_149_999.999, "1.14M")]
    [InlineData(9.9999999999e15, "9.99Qa")]
    [InlineData(999_999_999_999, "999B")]
    [InlineData(999_999_999_999_999, "999T")]
    [InlineData(9.99999999999999e35, "999Dc")]
    public void Short_never_shows_a_value_just_below_a_boundary_as_the_boundary(double v, string text) =>
        Assert.Equal(text, Fmt.Short(v));

    /// <summary>
    /// The sign depends on the text and not on the value: -0.5 is cut to 0 and loses its minus. NaN
    /// and the infinities show as 0 too.
    /// </summary>
    [Theory]
    [InlineData(-0.0000004, "0")]
    [InlineData(-0.5, "0")]
    [InlineData(-0.0, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(double.PositiveInfinity, "0")]
    [InlineData(double.NegativeInfinity, "0")]
    public void Short_puts_no_sign_on_what_shows_as_zero(double v, string text) =>
        Assert.Equal(text, Fmt.Short(v));

    /// <summary>
    /// The dollar goes in front of the finished short text, so a minus sign follows it.
    /// </summary>
    [Theory]
    [InlineData(-0.0000004, "$0")]
    [InlineData(-1500, "$-1.5K")]
    [InlineData(1150, "$1.15K")]
    public void Money_prefixes_a_dollar(double v, string text) => Assert.Equal(text, Fmt.Money(v));

    [Theory]
    [InlineData(12.5, "$12/s")]
    [InlineData(3.999, "$3/s")]
    [InlineData(45600, "$45.6K/s")]
    public void Rates_show_whole_units_below_a_thousand(double v, string text) => Assert.Equal(text, Fmt.PerSec(v));

    /// <summary>
    /// The separator is looked up at each call, not cached. The inner scope ends with the method,
    /// before Dispose puts back the culture from before the test.
    /// </summary>
    [Fact]
    public void Short_uses_the_current_culture_decimal_separator()
    {
        using var german = new CultureScope("de-DE");
        Assert.Equal("1,23K", Fmt.Short(1234));
        Assert.Equal("$2,5M", Fmt.Money(2500000));
    }

    /// <summary>
    /// Seconds are cut, and from 3600 on they are left out: 3725 is 1 h 2 min 5 s and shows 1h 02m.
    /// Hours do not roll over into days.
    /// </summary>
    [Theory]
    [InlineData(75, "1:15")]
    [InlineData(5, "0:05")]
    [InlineData(5.99, "0:05")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1h 00m")]
    [InlineData(3725, "1h 02m")]
    [InlineData(90000, "25h 00m")]
    [InlineData(-3, "0:00")]
    [InlineData(double.NaN, "0:00")]
    public void Duration_shows_minutes_and_seconds_below_an_hour_and_hours_and_minutes_above(double seconds, string text) =>
        Assert.Equal(text, Fmt.Duration(seconds));

    /// <summary>
    /// The last two rows lie just outside the enum at either end and fall back to the Common
    /// colour.
    /// </summary>
    [Theory]
    [InlineData(Rarity.Common, "D9D9D9")]
    [InlineData(Rarity.Uncommon, "59E659")]
    [InlineData(Rarity.Rare, "4099FF")]
    [InlineData(Rarity.Epic, "B859FF")]
    [InlineData(Rarity.Legendary, "FFAD1A")]
    [InlineData(Rarity.Mythic, "FF4066")]
    [InlineData(Rarity.Secret, "595961")]
    [InlineData(Rarity.Divine, "FFED73")]
    [InlineData(Rarity.Celestial, "73E6FF")]
    [InlineData(Rarity.Supreme, "8CFF4C")]
    [InlineData(Rarity.Cosmic, "5973FF")]
    [InlineData((Rarity)11, "D9D9D9")]
    [InlineData((Rarity)(-1), "D9D9D9")]
    public void Rarity_colours_give_their_hex(Rarity r, string hex) => Assert.Equal(hex, Fmt.Hex(Fmt.RarityColor(r)));

    /// <summary>
    /// A value past the last mutation gets the colour of Normal.
    /// </summary>
    [Theory]
    [InlineData(Mutation.Normal, "FFFFFF")]
    [InlineData(Mutation.Gold, "FFD133")]
    [InlineData(Mutation.Diamond, "8CF2FF")]
    [InlineData(Mutation.Rainbow, "FF73F2")]
    [InlineData((Mutation)4, "FFFFFF")]
    public void Mutation_colours_give_their_hex(Mutation m, string hex) => Assert.Equal(hex, Fmt.Hex(Fmt.MutationColor(m)));

    /// <summary>
    /// 1.7 is held to FF, while -0.2 and NaN become 00. Suffix 11 belongs to 1000^11 = 1e33, so the
    /// table's order sets the scale.
    /// </summary>
    [Fact]
    public void Hex_clamps_channels_and_ignores_alpha()
    {
        Assert.Equal("FF0000", Fmt.Hex(new Color(1.7f, -0.2f, float.NaN, 0.1f)));
        Assert.Equal(12, Fmt.Suffix.Length);
        Assert.Equal("Dc", Fmt.Suffix[11]);
    }
}
