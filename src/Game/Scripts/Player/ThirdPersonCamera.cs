using Engine.Physics;

namespace ZOQ;

/// <summary>The gameplay camera. It orbits behind the player's character at the distance the player pinches and the
/// angle the player drags, follows with a short lag and is pulled in when scenery stands in the way; where the
/// orbit's heading leaves no place that sees the character, it looks from the nearest heading that does. The throw
/// sequence switches it to a fixed aiming view, a chase view behind the flying food and a showcase of the caught
/// animal; every switch blends smoothly from wherever the camera is. It moves after all frame updates, so it sees
/// where everything ended up this frame.</summary>
[ExecutionOrder(1000)] // after every other late update too
public sealed class ThirdPersonCamera : Component
{
    public enum Mode
    {
        Orbit = 0,
        Aim = 1,
        Track = 2,
        Showcase = 3,
    }

    private const float PitchMin = 2f, PitchMax = 65f;
    private const float PitchRate = 0.7f;
    private const float PinchRate = 14f;
    private const float FocusRate = 20f;
    private const float BlendRate = 1.6f;
    /// <summary>How near the lagging focus must be to the character for <see cref="KeepSide"/> to take the heading.</summary>
    private const float SettledFocus = 0.05f;
    private static readonly Vector3 TrackOffset = new(0, 3, -7);

    /// <summary>Whether a collider belongs to an animal, which never pulls the camera in. The player builder sets it
    /// (an animal agent on the collider's object or a parent); unset, no collider counts as an animal.</summary>
    public static Func<Collider, bool>? IsAnimal
    {
        get => GameServices.I.IsAnimal;
        set => GameServices.I.IsAnimal = value;
    }

    public Transform? target;
    public TouchLookArea? lookArea;
    public float distance = 6.5f;
    public float minDistance = 5f;
    public float maxDistance = 8.5f;
    /// <summary>Orbit heading in degrees; the throw sequence and the play test write it.</summary>
    public float yaw;
    /// <summary>Orbit elevation in degrees, kept within [2, 65] by the input.</summary>
    public float pitch = 16f;
    /// <summary>Height of the focus point above the target, in metres.</summary>
    public float height = 2.2f;
    /// <summary>Degrees of turn per pixel dragged.</summary>
    public float touchSensitivity = 0.18f;
    public LayerMask collisionMask = LayerMask.All;

    private Mode mode = Mode.Orbit;
    internal Transform? trackTarget;
    internal Vector3 showcasePoint;
    internal Vector3 showcaseFrom;
    internal Vector3 aimPos;
    internal Vector3 aimLook;
    /// <summary>The lagging focus point of the orbit.</summary>
    internal Vector3 smoothedFocus;
    /// <summary>Progress, 0 to 1, of the blend after the last mode switch.</summary>
    internal float blend = 1f;
    internal Vector3 currentPos;
    internal Quaternion currentRot = Quaternion.Identity;

    /// <summary>Multiplier of the drag rate, from the camera sensitivity setting.</summary>
    public float sensitivityScale = 1f;

    private readonly OrbitSight sight = new();
    /// <summary>The orbit takes the heading it is seen from as its own once the focus has caught up.</summary>
    private bool keepSide;

    public Mode CurrentMode => mode;

    /// <summary>Turns the orbit by the shorter way to look along <paramref name="heading"/> (degrees), from behind
    /// the character when it faces that way.</summary>
    public void LookAlong(float heading) => yaw += Mathx.DeltaAngle(yaw, heading);

    /// <summary>Keeps the camera on the side it looks from now: once the focus has caught up with the character, the
    /// heading the camera was turned to (round a bar the character just stepped down from) becomes the orbit's
    /// own, so that walking off does not swing the view back across the scenery.</summary>
    public void KeepSide() => keepSide = true;

    /// <summary>Back to orbiting; coming from another mode the orbit resumes behind the character.</summary>
    public void Orbit()
    {
        if (mode != Mode.Orbit && target.IsAlive()) yaw = YawOf(target);
        mode = Mode.Orbit;
        blend = 0;
    }

    public void Aim(Vector3 camPos, Vector3 lookAt)
    {
        aimPos = camPos;
        aimLook = lookAt;
        mode = Mode.Aim;
        blend = 0;
    }

    public void Track(Transform? t)
    {
        trackTarget = t;
        mode = Mode.Track;
        blend = 0;
    }

    public void Showcase(Vector3 point, Vector3 from)
    {
        showcasePoint = point;
        showcaseFrom = from;
        mode = Mode.Showcase;
        blend = 0;
    }

    /// <summary>Jumps to the pose of the current mode at once (after a teleport). The orbit focus is put on the
    /// target first, so the snapped pose is where the target is and not where the lagging focus was.</summary>
    public void Snap()
    {
        blend = 1;
        if (target.IsAlive()) smoothedFocus = FocusOf(target);
        TargetPose(Time.DeltaTime, out currentPos, out currentRot);
        Transform.SetPositionAndRotation(currentPos, currentRot);
    }

    public void SetTarget(Transform? t)
    {
        target = t;
        if (!t.IsAlive()) return;
        smoothedFocus = FocusOf(t);
        yaw = YawOf(t);
        currentPos = Transform.Position;
        currentRot = Transform.Rotation;
    }

    protected override void LateUpdate()
    {
        float dtu = Time.UnscaledDeltaTime;
        if (mode == Mode.Orbit) HandleInput();
        TargetPose(Time.DeltaTime, out var pos, out var rot);
        blend = Mathx.MoveTowards(blend, 1f, BlendRate * dtu);
        // Slow right after a switch, quick once the blend is done; the chase view keeps a steady rate.
        float k = mode == Mode.Track ? 9f : 4f + 14f * Mathx.Clamp01(blend);
        float s = 1f - MathF.Exp(-k * dtu);
        currentPos = Mathx.Lerp(Transform.Position, pos, s);
        currentRot = Mathx.Slerp(Transform.Rotation, rot, s);
        // Easing toward a clear place can pass through scenery on the way (round a post, through a roof): then the
        // camera goes there at once.
        if (Orbiting && target.IsAlive() && !sight.IsClear(currentPos, smoothedFocus, target))
            (currentPos, currentRot) = (pos, rot);
        Transform.SetPositionAndRotation(currentPos, currentRot);
    }

    /// <summary>The orbit's pose is in use: orbiting, or tracking nothing.</summary>
    private bool Orbiting => mode == Mode.Orbit || (mode == Mode.Track && !trackTarget.IsAlive());

    private void HandleInput()
    {
        if (!lookArea.IsAlive()) return;
        if (UIManager.PanelOpenStatic)
        {
            // Touches made over a window must not turn the camera once it closes.
            lookArea.Consume();
            lookArea.ConsumePinch();
            return;
        }
        float r = touchSensitivity * sensitivityScale;
        var d = lookArea.Consume();
        yaw += r * d.X;
        pitch = Mathx.Clamp(pitch - PitchRate * r * d.Y, PitchMin, PitchMax);
        float p = lookArea.ConsumePinch();
        // Spreading the fingers (p > 0) brings the camera closer.
        if (MathF.Abs(p) > 0.01f)
            distance = Mathx.Clamp(distance - PinchRate * p / MathF.Max(1, Screen.Height), minDistance, maxDistance);
    }

    /// <summary>Where the current mode wants the camera; the orbit also moves its lagging focus by the scaled
    /// frame time <paramref name="dt"/>.</summary>
    private void TargetPose(float dt, out Vector3 pos, out Quaternion rot)
    {
        switch (mode)
        {
            case Mode.Showcase:
                pos = showcaseFrom;
                rot = Look(showcaseFrom, showcasePoint);
                return;
            case Mode.Track when trackTarget.IsAlive():
                var tracked = trackTarget.Position;
                pos = tracked + TrackOffset;
                rot = Look(pos, tracked + 4f * Vector3.UnitZ);
                return;
            case Mode.Aim:
                pos = aimPos;
                rot = Look(aimPos, aimLook);
                return;
        }
        if (!target.IsAlive())
        {
            pos = Transform.Position;
            rot = Transform.Rotation;
            return;
        }
        pos = OrbitPosition(target, dt);
        rot = Look(pos, smoothedFocus);
    }

    private Vector3 OrbitPosition(Transform t, float dt)
    {
        // The focus follows on the scaled clock: it stands still while the game is paused.
        smoothedFocus += (FocusOf(t) - smoothedFocus) * Mathx.Clamp01(1f - MathF.Exp(-FocusRate * dt));
        sight.mask = collisionMask;
        sight.isAnimal = IsAnimal;
        var place = sight.Place(smoothedFocus, t, yaw, pitch, distance);
        if (keepSide && Vector3.DistanceSquared(smoothedFocus, FocusOf(t)) < SettledFocus * SettledFocus)
        {
            keepSide = false;
            yaw = sight.Heading;
        }
        return place;
    }

    private Vector3 FocusOf(Transform t) => t.Position + height * Vector3.UnitY;

    private static float YawOf(Transform t) => t.EulerAngles.Y;

    private static Quaternion Look(Vector3 from, Vector3 to) => Mathx.LookRotation(to - from, Vector3.UnitY);
}
