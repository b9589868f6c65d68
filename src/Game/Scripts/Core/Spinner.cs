namespace ZOQ;

/// <summary>Turns its object about the world's vertical axis and, with an amplitude, bobs it up and down.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 60f;
    public float bobAmplitude = 0f;
    public float bobSpeed = 2f;
    public Vector3 basePos;

    protected override void Start() => basePos = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotation = Mathx.AngleAxis(degreesPerSecond * Time.DeltaTime, Vector3.UnitY) * Transform.Rotation;
        if (bobAmplitude > 0)
            Transform.LocalPosition = basePos + new Vector3(0, MathF.Sin(Time.ScaledTime * bobSpeed) * bobAmplitude, 0);
    }
}
