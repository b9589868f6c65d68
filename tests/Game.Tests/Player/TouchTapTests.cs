using System.Numerics;
using Engine;
using ZOQ;

namespace Game.Tests.Player;

/// <summary>A world tap is a touch that ends less than 25 px from where it began and less than 0.4 s after; both
/// touch controls apply the rule.</summary>
public sealed class TouchTapTests : TouchFixture
{
    private static readonly Vector2 OnLookArea = new(1200, 600), OnStick = new(400, 350);

    public static TheoryData<string, int, float, bool> Touches()
    {
        var data = new TheoryData<string, int, float, bool>();
        foreach (var where in new[] { "look", "stick" })
        {
            data.Add(where, 12, 10, true);   // 0.2 s, 10 px
            data.Add(where, 21, 24, true);   // 0.35 s, 24 px
            data.Add(where, 30, 0, false);   // held 0.5 s
            data.Add(where, 12, 30, false);  // moved 30 px
            data.Add(where, 12, 25, false);  // exactly 25 px is too far
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_short_touch_that_hardly_moves_is_a_world_tap(string where, int frames, float movePixels, bool tap)
    {
        var start = where == "look" ? OnLookArea : OnStick;
        var end = start + new Vector2(movePixels, 0);
        Sim.Press(start, 1);
        Frames();
        Sim.MoveTo(end, 1);
        Frames(frames - 1);
        Sim.Release(1);
        Frames();
        if (tap) Assert.Equal([end], taps);
        else Assert.Empty(taps);
    }

    [Theory]
    [InlineData(0f, 0.39f, true)]
    [InlineData(24.9f, 0f, true)]
    [InlineData(0f, 0.4f, false)]
    [InlineData(25f, 0f, false)]
    public void The_rule_is_strict_at_both_limits(float pixels, float seconds, bool tap) =>
        Assert.Equal(tap, TouchTaps.IsTap(new Vector2(10, 10), 0f, new Vector2(10 + pixels, 10), seconds));

    [Fact]
    public void Without_a_tap_handler_a_tap_goes_nowhere()
    {
        TouchTaps.Handler = null;
        Sim.Tap(OnLookArea, 1);
        Frames(2);
        Assert.Empty(taps);
    }
}
