/*
 * Looks up the icon of each shipped food and compares its pixels with those of the foods before
 * it, so each pair is checked once. An unknown icon name must fall back to the general food
 * picture.
 */
using ZOQ;

namespace Game.Tests.UI;

/// <summary>The shop tells the foods apart: every shipped food has a picture of its own.</summary>
public class FoodIconTests
{
    [Fact]
    public void EveryShippedFood_HasItsOwnPicture()
    {
        var foods = ContentLoader.LoadShipped().foods;
        // An empty list would let the loop pass without checking anything.
        Assert.NotEmpty(foods);
        var seen = new List<(string id, byte[] pixels)>();
        foreach (var food in foods)
        {
            var sprite = UiIcons.For(food.icon);
            Assert.NotNull(sprite);
            // A second lookup must return the same sprite object, not a new copy.
            Assert.Same(sprite, UiIcons.For(food.icon));
            foreach (var (id, pixels) in seen)
                Assert.False(pixels.AsSpan().SequenceEqual(sprite.Pixels), $"{food.id} looks just like {id}");
            seen.Add((food.id, sprite.Pixels));
        }
    }

    [Fact]
    public void AFoodWithoutAPictureOfItsOwn_ShowsTheFoodPicture() =>
        Assert.Same(Engine.UI.UiSprites.Food, UiIcons.For("icons/foods/no_such_food"));
}
