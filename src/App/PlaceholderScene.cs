using Engine;

namespace App;

/// <summary>Until the game's scenes exist: a lit ground, a few coloured boxes and a rotating object.</summary>
public sealed class PlaceholderScene : IDemoScene
{
    public string Name => "placeholder";
    public string Description => "engine check: ground, boxes, a spinning object and a text";

    public void Build()
    {
        var spinner = new GameObject("Spinner");
        spinner.AddComponent<Spinner>();
        DebugText.Set(0, "Ranch Throw — engine placeholder");
    }
}

/// <summary>Turns its object with a routine, one step a frame.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 90f;

    protected override void Start() => StartRoutine(Spin());

    private IEnumerator<Wait> Spin()
    {
        while (true)
        {
            Transform.Rotate(new System.Numerics.Vector3(0, degreesPerSecond * Time.DeltaTime, 0));
            yield return Wait.NextFrame;
        }
    }
}
