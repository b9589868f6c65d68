using System.Numerics;
using Engine;
using Engine.Rendering;
using ZOQ;

namespace Game.Tests.Debug;

/// <summary>The play test's pen watch on a small ranch of its own: a pen model 10 m square at the origin (the fence
/// from -5 to 5 on x and z) and animals placed by the rows.</summary>
public class AutoTestPenWatchTests : IDisposable
{
    private readonly AutoTest test;

    public AutoTestPenWatchTests()
    {
        Runtime.Reset();
        test = new GameObject("[AutoTest]").AddComponent<AutoTest>();
    }

    public void Dispose() => Runtime.Reset();

    private static Base MakeBase(string name, bool active = true)
    {
        var go = new GameObject(name);
        var b = go.AddComponent<Base>();
        b.penVisual = MeshRenderer.Create("Pen", Primitives.Box(10, 1, 10), new Material(Color.White), go.Transform).Transform;
        var animals = new GameObject("Animals");
        animals.Transform.SetParent(go.Transform);
        b.animalRoot = animals.Transform;
        go.SetActive(active);
        return b;
    }

    private static AnimalAgent AddAnimal(Base b, string name, float x, float z, bool walkingIn = false, float shapeX = 0)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(b.animalRoot);
        go.Transform.Position = new Vector3(x, 0, z);
        // The drawn shape may stand off the root (a model that leans out of the pen).
        MeshRenderer.Create("Model", Primitives.Box(0.2f, 0.2f, 0.2f), new Material(Color.White), go.Transform).Transform.Position =
            new Vector3(x + shapeX, 0, z);
        var a = go.AddComponent<AnimalAgent>();
        if (walkingIn) a.MoveTo(new Vector3(0, 0, 0), () => { });
        return a;
    }

    private int DescribedLines => test.ranchEscapeInfo.Split("\n    ").Length - 1;

    public static TheoryData<float, float, bool, float, int, int> Animals => new()
    {
        // root x, root z, walking in, drawn shape's offset on x; samples, escapes
        { 0, 0, false, 0, 1, 0 },
        { 4.9f, -4.9f, false, 0, 1, 0 },
        { 5, 0, false, 0, 1, 1 },      // exactly on the fence line: out (the comparison is strict)
        { 0, -5, false, 0, 1, 1 },
        { -5, 5, false, 0, 1, 1 },
        { 7, 0, false, 0, 1, 1 },
        { 4.5f, 0, false, 1, 1, 1 },   // the root inside, the drawn shape over the fence
        { 7, 0, true, 0, 0, 0 },       // walking in from the entrance: not sampled
    };

    [Theory]
    [MemberData(nameof(Animals))]
    public void An_animal_is_inside_only_strictly_within_the_fence_and_one_walking_in_is_skipped(
        float x, float z, bool walkingIn, float shapeX, int samples, int escapes)
    {
        var b = MakeBase("Base_A");
        AddAnimal(b, "Cow", x, z, walkingIn, shapeX);
        test.SamplePens();
        Assert.Equal((samples, escapes), (test.ranchSamples, test.ranchEscapes));
        Assert.Equal(escapes, DescribedLines);
        if (escapes > 0) Assert.StartsWith("\n    Base_A/Cow root=(", test.ranchEscapeInfo);
    }

    [Fact]
    public void Twelve_escapes_are_all_counted_and_five_described()
    {
        var b = MakeBase("Base_A");
        for (int i = 0; i < 12; i++) AddAnimal(b, "Stray" + i, 8 + i, 0);
        AddAnimal(b, "Good", 0, 0);
        test.SamplePens();
        Assert.Equal((13, 12), (test.ranchSamples, test.ranchEscapes));
        Assert.Equal(AutoTest.DescribedEscapes, DescribedLines);
    }

    [Fact]
    public void A_base_that_becomes_active_after_the_first_sample_is_watched_too()
    {
        var late = MakeBase("Base_Late", active: false);
        AddAnimal(late, "Stray", 7, 0);
        test.SamplePens();
        Assert.Equal(0, test.ranchSamples); // switched off: not watched

        late.GameObject.SetActive(true);
        test.SamplePens();
        Assert.Equal((1, 1), (test.ranchSamples, test.ranchEscapes));
    }
}
