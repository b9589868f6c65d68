/*
 * Checks that the shipped content gives usable models, by building real bars and animals from it
 * and measuring the result. The config is loaded once into a static field, which also supplies the
 * theory ids, so a bar added to the content becomes a test case by itself. The constructor
 * installs that config before each test, and Dispose resets the engine so nothing spawned reaches
 * the next one.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Ranch;

/// <summary>The shipped content's own models on the bar and in the pen.</summary>
public sealed class ShippedModelTests : IDisposable
{
    private static readonly GameConfig Shipped = ContentLoader.LoadShipped();

    public ShippedModelTests() => TestContent.Use(Shipped);

    public void Dispose() => Runtime.Reset();

    public static TheoryData<string> BarIds()
    {
        var ids = new TheoryData<string>();
        foreach (var b in Shipped.bars) ids.Add(b.id);
        if (Shipped.specialBar != null) ids.Add(Shipped.specialBar.id);
        return ids;
    }

    [Theory]
    [MemberData(nameof(BarIds))]
    public void Every_bar_model_stands_at_the_target_height_with_its_crossbar_found(string id)
    {
        // The special bar is kept outside the list, so an id that Find misses belongs to it.
        var def = Shipped.bars.Find(b => b.id == id) ?? Shipped.specialBar!;
        var go = new GameObject("Bar");
        // The root is off the origin so that world and local heights differ: a 2.8 high model must
        // span 0.5 to 3.3.
        go.Transform.Position = new Vector3(3, 0.5f, 7);
        var bar = go.AddComponent<PullUpBar>();
        bar.gripL = RanchWorld.Child("GripL", go.Transform, Vector3.Zero);
        bar.gripR = RanchWorld.Child("GripR", go.Transform, Vector3.Zero);
        bar.standPoint = RanchWorld.Child("Stand", go.Transform, Vector3.Zero);
        bar.SetDefinition(def, null);

        Assert.NotNull(bar.model);
        var b = Util.RendererBounds(bar.model);
        Assert.Equal(2.8f, b.Size.Y, 2);
        Assert.Equal(0.5f, b.Min.Y, 2);
        Assert.True(PullUpBar.FindCrossbar(bar.model, out var crossbar, out float halfWidth), $"{id}: no crossbar found");
        var grips = (bar.gripL.Position + bar.gripR.Position) / 2;
        Assert.Equal(crossbar.Y, grips.Y, 2);
        Assert.InRange(grips.Y - 0.5f, 1.8f, 2.8f);
        Assert.Equal(2 * halfWidth, Vector3.Distance(bar.gripL.Position, bar.gripR.Position), 3);
        Assert.Equal(0.5f, bar.standPoint.Position.Y, 3);
    }

    [Fact]
    public void Every_species_walks_with_its_models_animator()
    {
        foreach (var species in Shipped.allAnimals)
        {
            var agent = AnimalFactory.Spawn(species, Mutation.Normal, SizeClass.Normal, Vector3.Zero, Quaternion.Identity, null, true);
            Assert.NotNull(agent);
            Assert.NotNull(agent.anim);
            Assert.NotNull(agent.model);
            // No frame is stepped before the assertions, so the moving flag has to be set within
            // this call.
            agent.MoveTo(new Vector3(3, 0, 0), null);
            Assert.True(agent.anim.GetBool(AnimalAgent.MovingId), species.id);
            Assert.Equal(new Vector3(0, agent.labelHeight, 0), agent.label!.Transform.LocalPosition);
            EngineObject.DestroyImmediate(agent.GameObject);
        }
    }
}
