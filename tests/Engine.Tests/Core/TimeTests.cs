/*
 * Checks how Runtime.Step turns the delta it is given into scaled and unscaled time, and that Rng
 * keeps to its ranges and repeats from a seed. The time tests step with a known delta and read the
 * static Time properties: the time scale and pause holds stop scaled time, while unscaled time
 * takes the full delta. The random tests seed the shared generator first, so that a run can be
 * repeated.
 */
using Engine;

namespace Engine.Tests.Core;

public class TimeTests : EngineTestBase
{
    [Fact]
    public void ScaledDelta_IsCapped_UnscaledIsNot()
    {
        Runtime.Step(3.5f);
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(3.5f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(3.5f, Time.UnscaledTime, 5);
    }

    [Fact]
    public void TimeScaleZero_StopsScaledTime()
    {
        Time.TimeScale = 0;
        Runtime.Step(10, Dt);
        Assert.Equal(0, Time.ScaledTime);
        Assert.Equal(0, Time.DeltaTime);
        Assert.Equal(10 * Dt, Time.UnscaledTime, 4);
        Assert.Equal(10, Time.FrameCount);
    }

    [Fact]
    public void PauseHold_StopsScaledTime_WhateverTheTimeScaleSays_AndOnlyItsHolderLiftsIt()
    {
        object guard = new(), other = new();
        Time.HoldPause(guard);
        Time.TimeScale = 1; // another writer resuming "the game"
        Runtime.Step(5, Dt);
        Assert.Equal(0, Time.ScaledTime);

        Time.HoldPause(other);
        // Holds belong to their holder objects. Releasing guard leaves the hold of other in force,
        // so the next five frames still add nothing; once both are gone, a single step adds
        // exactly one Dt.
        Time.ReleasePause(guard);
        Runtime.Step(5, Dt);
        Assert.Equal(0, Time.ScaledTime);
        Assert.True(Time.IsPauseHeld);

        Time.ReleasePause(other);
        Runtime.Step(Dt);
        Assert.Equal(Dt, Time.ScaledTime, 5);

        // Releasing never raises a time scale someone else set to 0.
        Time.TimeScale = 0;
        Time.HoldPause(guard);
        Time.ReleasePause(guard);
        Assert.Equal(0, Time.EffectiveTimeScale);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void BadDelta_CountsAsZero(float delta)
    {
        // A NaN added to a running total would stay there for good, so a bad delta has to become 0
        // before it reaches UnscaledTime.
        Runtime.Step(delta);
        Assert.Equal(0, Time.DeltaTime);
        Assert.Equal(0, Time.UnscaledTime);
    }

    [Fact]
    public void RandomRanges_HonourTheirEnds()
    {
        Rng.Seed(7);
        for (int i = 0; i < 2000; i++)
        {
            // The upper end of the integer range is excluded: Range(0, 3) gives 0, 1 or 2.
            int n = Rng.Range(0, 3);
            Assert.InRange(n, 0, 2);
            float f = Rng.Range(2f, 4f);
            Assert.InRange(f, 2f, 4f);
            Assert.InRange(Rng.Value, 0f, 1f);
            Assert.True(Rng.InsideUnitCircle.LengthSquared() <= 1.0001f);
            Assert.Equal(1f, Rng.OnUnitSphere.Length(), 3);
        }
        // Equal ends return that value, although the upper end is otherwise excluded.
        Assert.Equal(5, Rng.Range(5, 5));
    }

    [Fact]
    public void SeededGenerator_Repeats()
    {
        Rng.Seed(42);
        // Draws all three kinds in a fixed order, as each draw moves the generator on; the integer
        // is widened to float to fit the array.
        var a = new[] { Rng.Value, Rng.Range(0f, 10f), Rng.Range(0, 100) };
        Rng.Seed(42);
        var b = new[] { Rng.Value, Rng.Range(0f, 10f), Rng.Range(0, 100) };
        Assert.Equal(a, b);
    }
}
