/*
 * Reads one parsed JSON object through the typed getters of ServedValues, checking conversions,
 * fallbacks and key matching.
 */
using Services.RemoteConfig;

namespace Game.Tests.Ads;

public class ServedValuesTests
{
    private static readonly ServedValues Values = ServedValues.Parse(
        """{ "flag": true, "count": 3, "rate": 2.5, "text": "hi", "nested": { "a": 1 }, "big": 1e12 }""");

    /// <summary>
    /// Numbers cross types only where they fit: 3 also reads as 3f, but 2.5 reads as int 0, not 2,
    /// and 1e12 is beyond int and gives 0. GetString returns a number as written.
    /// </summary>
    [Theory]
    [InlineData("flag", true, 0, 0f, "true")]
    [InlineData("count", false, 3, 3f, "3")]
    [InlineData("rate", false, 0, 2.5f, "2.5")]
    [InlineData("text", false, 0, 0f, "hi")]
    [InlineData("nested", false, 0, 0f, "")]
    [InlineData("missing", false, 0, 0f, "")]
    [InlineData("big", false, 0, 1e12f, "1e12")]
    public void A_value_of_another_type_or_a_missing_key_reads_the_getter_default(string key, bool b, int i, float x, string s)
    {
        Assert.Equal(b, Values.GetBool(key));
        Assert.Equal(i, Values.GetInt(key));
        Assert.Equal(x, Values.GetFloat(key));
        Assert.Equal(s, Values.GetString(key));
    }

    [Fact]
    public void Keys_are_matched_with_their_letter_case()
    {
        Assert.True(Values.GetBool("flag"));
        Assert.False(Values.GetBool("Flag"));
    }
}
