/*
 * Covers the lookups and curves on GameConfig that other game code builds on: piecewise-linear
 * tables, XP per level, lane ground height, and finding foods and animals by id. Tests change the
 * installed configuration in place and read it back directly. The last one checks how the static
 * Current property follows whatever was handed to Use.
 */
using System.Numerics;
using ZOQ;

namespace Game.Tests.Core;

public class GameConfigTests
{
    private readonly GameConfig config = TestContent.Use();

    /// <summary>
    /// Inputs outside the table hold the end values, 20 and 1250, and are not extrapolated.
    /// </summary>
    [Theory]
    [InlineData(-5, 20)]
    [InlineData(1, 20)]
    [InlineData(28, 44.49)]
    [InlineData(38, 53.56)]
    [InlineData(100, 108.17)]
    [InlineData(500, 248.87)]
    [InlineData(2600, 1250)]
    [InlineData(9999, 1250)]
    public void Distance_curve_matches_the_worked_examples(float x, float metres) =>
        Assert.Equal(metres, GameConfig.Piecewise(config.distanceAnchors, x), 2);

    [Theory]
    [InlineData(10, 1.052)]
    [InlineData(100, 2.164)]
    [InlineData(1000, 6.854)]
    public void Flight_curve_matches_the_worked_examples(float metres, float seconds) =>
        Assert.Equal(seconds, GameConfig.Piecewise(config.flightAnchors, metres), 3);

    [Fact]
    public void Piecewise_without_points_returns_its_input_and_one_point_is_flat()
    {
        Assert.Equal(42.5f, GameConfig.Piecewise([], 42.5f));
        Assert.Equal(42.5f, GameConfig.Piecewise(null, 42.5f));
        Vector2[] one = [new(3, 7)];
        Assert.Equal(7, GameConfig.Piecewise(one, -100));
        Assert.Equal(7, GameConfig.Piecewise(one, 100));
    }

    /// <summary>
    /// Ordered comparisons with NaN are false, so NaN gets the same end of the curve as positive
    /// infinity.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1250)]
    [InlineData(float.PositiveInfinity, 1250)]
    [InlineData(float.NegativeInfinity, 20)]
    public void Piecewise_of_a_non_number_is_beyond_every_point(float x, float metres) =>
        Assert.Equal(metres, GameConfig.Piecewise(config.distanceAnchors, x), 2);

    [Fact]
    public void Piecewise_with_two_points_at_the_same_x_takes_the_later_one_without_dividing_by_zero()
    {
        // Two points at x 5 make a jump from 1 to 9. Exactly 5 still ends the earlier segment and
        // gives 1, while 6 lies a fifth of the way from 9 to 10 and gives 9.2.
        Vector2[] step = [new(0, 0), new(5, 1), new(5, 9), new(10, 10)];
        Assert.Equal(1, GameConfig.Piecewise(step, 5));
        Assert.Equal(9.2f, GameConfig.Piecewise(step, 6), 4);
    }

    /// <summary>
    /// Levels below 1 cost the same as level 1, and the results are whole numbers.
    /// </summary>
    [Theory]
    [InlineData(-3, 5)]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 7)]
    [InlineData(3, 9)]
    [InlineData(4, 12)]
    [InlineData(5, 14)]
    [InlineData(10, 29)]
    [InlineData(20, 71)]
    [InlineData(50, 371)]
    [InlineData(100, 2704)]
    public void Xp_per_level_matches_the_worked_examples(int level, double xp) =>
        Assert.Equal(xp, config.XpForLevel(level));

    [Fact]
    public void Lane_ground_blends_between_samples_and_holds_beyond_both_ends()
    {
        // The samples stand at z 10, 12 and 14. Position 11 is halfway between 1 and 3, giving 2,
        // and 13 is halfway between 3 and 2, giving 2.5.
        config.laneGroundStartZ = 10;
        config.laneGroundStep = 2;
        config.laneGroundY = [1, 3, 2];
        Assert.Equal(1, config.LaneGroundAt(-50));
        Assert.Equal(1, config.LaneGroundAt(10));
        Assert.Equal(2, config.LaneGroundAt(11), 4);
        Assert.Equal(2.5f, config.LaneGroundAt(13), 4);
        Assert.Equal(2, config.LaneGroundAt(14));
        Assert.Equal(2, config.LaneGroundAt(500));
    }

    [Theory]
    [InlineData(new float[0], 0)]
    [InlineData(new[] { 4.5f }, 4.5f)]
    public void Lane_ground_with_no_or_one_sample_is_flat(float[] samples, float height)
    {
        config.laneGroundY = samples;
        foreach (var z in new[] { -100f, 0, 13.6f, 77, 5000 })
            Assert.Equal(height, config.LaneGroundAt(z));
    }

    /// <summary>
    /// Only Food substitutes the first entry for an unknown id. FoodIndex answers -1 and Animal
    /// answers null, so their callers must handle a miss.
    /// </summary>
    [Fact]
    public void Food_lookup_falls_back_to_the_first_food_and_index_to_minus_one()
    {
        Assert.Equal("berry", config.Food("berry")!.id);
        Assert.Equal("seed", config.Food("nothing")!.id);
        Assert.Equal("seed", config.Food("")!.id);
        Assert.Equal(2, config.FoodIndex("cake"));
        Assert.Equal(-1, config.FoodIndex("nothing"));
        Assert.Null(config.Animal("nothing"));
        Assert.Equal(10, config.Animal("fox")!.incomePerSecond);
    }

    [Fact]
    public void Lookups_skip_empty_entries_and_ids_are_case_sensitive()
    {
        config.foods.Insert(0, null!);
        config.allAnimals.Insert(0, null!);
        Assert.Equal("seed", config.Food("nothing")!.id);
        // Null entries are passed over in the search but still take up a position: berry moves
        // from index 1 to 2 after the insert.
        Assert.Equal(1, config.FoodIndex("berry") - 1);
        Assert.Null(config.Animal("Fox"));
        Assert.NotNull(config.Animal("fox"));
        config.foods.Clear();
        Assert.Null(config.Food("seed"));
    }

    [Fact]
    public void Current_configuration_follows_its_provider()
    {
        GameConfig? live = config;
        // The provider is asked again on each read of Current, so setting live to null shows at
        // once without another call to Use.
        GameConfig.Use(() => live);
        Assert.Same(config, GameConfig.Current);
        live = null;
        Assert.Null(GameConfig.Current);
        GameConfig.Use((GameConfig?)null);
        Assert.Null(GameConfig.Current);
    }
}
