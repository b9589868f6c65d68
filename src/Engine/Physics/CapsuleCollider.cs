namespace Engine.Physics;

/// <summary>A capsule along the object's local up axis, turned and scaled with its object: its radius grows with
/// the larger of the x and z scales, its height with the y scale.</summary>
public sealed class CapsuleCollider : CapsuleBody
{
    protected private override void ComputeWorldShape()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        float r = Radius * MathF.Max(s.X, s.Z);
        float h = MathF.Max(Height * s.Y, 2 * r);
        UseShape(CapsuleShape.Around(Transform.TransformPoint(Center), Transform.Up, h, r));
    }
}
