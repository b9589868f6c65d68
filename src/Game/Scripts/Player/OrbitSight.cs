using Engine.Physics;

namespace ZOQ;

/// <summary>Where the orbit camera can stand and still see its character. Scenery behind the character pulls the
/// camera in; when the orbit's own heading leaves no room (the character's back to a wall, hanging between a bar's
/// posts, under a stand's roof) or only a close-up of the head, the nearest heading that does is taken instead. A
/// place is clear when no scenery lies within <see cref="ViewRadius"/> of the eye and the lines from it to the
/// character's focus, head and body pass none. The character itself, animals and other characters are not scenery
/// here: a rival walking past must not swing the view around.</summary>
internal sealed class OrbitSight
{
    private const float CastRadius = 0.3f;
    private const float WallMargin = 0.2f;
    public const float NearestPull = 1.2f;
    /// <summary>Height above the target's feet of the second sight line, to the character's body.</summary>
    private const float BodyHeight = 1.0f;
    /// <summary>Height above the target's feet of the third, to the head: a crossbar can pass between the lines to
    /// the focus and the body and still hide the face.</summary>
    private const float HeadHeight = 1.6f;
    /// <summary>Nothing solid this near the eye (less than the pull-in leaves, so a pulled-in place stays clear).</summary>
    public const float ViewRadius = 0.25f;
    /// <summary>Headings tried, in degrees from the orbit's own, when that one is blocked or close; the side that
    /// worked last is tried first.</summary>
    private static readonly float[] Turns = [20, 40, 60, 80, 100, 120, 140, 160, 180];
    private const float HighPitch = 65f;

    private readonly Collider[] overlaps = new Collider[16];
    private readonly RaycastHit[] hits = new RaycastHit[16];
    private int lastSide = 1;

    public LayerMask mask = LayerMask.All;

    /// <summary>Whether a collider belongs to an animal; unset, none does.</summary>
    public Func<Collider, bool>? isAnimal;

    /// <summary>The share of the orbit's distance a heading must keep to be taken as it is: one that scenery behind
    /// the character pulls in closer than this leaves the head filling the screen, and a nearby heading with room is
    /// taken instead.</summary>
    public const float KeptShare = 0.5f;

    /// <summary>The heading, in degrees, of the last place given: the orbit's own, or the one turned to.</summary>
    public float Heading { get; private set; }

    /// <summary>The camera's place for an orbit at <paramref name="yaw"/> and <paramref name="pitch"/> around
    /// <paramref name="focus"/> at up to <paramref name="distance"/>: pulled in before scenery, and turned to the
    /// nearest clear heading that keeps <see cref="KeptShare"/> of the distance when the orbit's own has no clear
    /// place or only a close one; where none keeps that much, the nearest clear one.</summary>
    public Vector3 Place(Vector3 focus, Transform character, float yaw, float pitch, float distance)
    {
        float enough = KeptShare * distance;
        var pos = Pulled(focus, character, yaw, pitch, distance);
        bool clear = IsClear(pos, focus, character);
        Heading = yaw;
        if (clear && Vector3.Distance(pos, focus) >= enough) return pos;
        var near = pos;
        float nearYaw = yaw;
        int nearSide = 0;
        foreach (float turn in Turns)
        {
            for (int side = 0; side < 2; side++)
            {
                int sign = side == 0 ? lastSide : -lastSide;
                float heading = yaw + sign * turn;
                var candidate = Pulled(focus, character, heading, pitch, distance);
                if (!IsClear(candidate, focus, character)) continue;
                if (Vector3.Distance(candidate, focus) >= enough)
                {
                    lastSide = sign;
                    Heading = heading;
                    return candidate;
                }
                if (clear) continue;
                (near, nearYaw, nearSide, clear) = (candidate, heading, sign, true);
            }
        }
        if (clear)
        {
            if (nearSide != 0) lastSide = nearSide;
            Heading = nearYaw;
            return near;
        }
        // Walled in on every side at this pitch: look down from above.
        var above = Pulled(focus, character, yaw, HighPitch, distance);
        return IsClear(above, focus, character) ? above : pos;
    }

    /// <summary>No scenery near the eye, and the character's focus, head and body in sight from it.</summary>
    public bool IsClear(Vector3 eye, Vector3 focus, Transform character)
    {
        int n = Physics.OverlapSphere(eye, ViewRadius, overlaps, mask, TriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (IsScenery(overlaps[i], character)) return false;
        return InSight(eye, focus, character) && InSight(eye, character.Position + HeadHeight * Vector3.UnitY, character)
            && InSight(eye, character.Position + BodyHeight * Vector3.UnitY, character);
    }

    private bool InSight(Vector3 eye, Vector3 point, Transform character)
    {
        var line = point - eye;
        float length = line.Length();
        if (length < 1e-4f) return true;
        int n = Physics.RaycastAll(new Ray(eye, line / length), hits, length, mask, TriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
            if (IsScenery(hits[i].Collider, character)) return false;
        return true;
    }

    /// <summary>The orbit's place at this heading, pulled in before the first scenery along the line from the focus
    /// and along the line down to the body (a board lower than the focus line can hide the body), never nearer
    /// than <see cref="NearestPull"/> to the focus.</summary>
    private Vector3 Pulled(Vector3 focus, Transform character, float yaw, float pitch, float distance)
    {
        var direction = Vector3.Transform(-Vector3.UnitZ, Mathx.Euler(pitch, yaw, 0));
        float d = distance;
        if (FirstPullingHit(focus, direction, distance, character, out float wall))
            d = Mathx.Clamp(wall - WallMargin, NearestPull, distance);
        var body = character.Position + BodyHeight * Vector3.UnitY;
        var toEye = focus + direction * d - body;
        float reach = toEye.Length();
        if (reach > 1e-3f && FirstPullingHit(body, toEye / reach, reach, character, out float low))
            d = Mathx.Clamp(d * (low - WallMargin) / reach, NearestPull, d);
        return focus + direction * d;
    }

    /// <summary>The distance to the first collider along the cast that pulls the camera in. One that does not (an
    /// animal, the character) is looked past: the cast goes on from where it touched it, which it then overlaps
    /// and so no longer reports.</summary>
    private bool FirstPullingHit(Vector3 from, Vector3 direction, float reach, Transform character, out float distance)
    {
        distance = 0;
        for (int tries = 0; tries < 4 && distance < reach; tries++)
        {
            if (!Physics.SphereCast(from + direction * distance, CastRadius, direction, out var hit, reach - distance,
                    mask, TriggerInteraction.Ignore)) return false;
            distance += hit.Distance;
            if (PullsIn(hit.Collider, character)) return true;
            distance += 0.01f;
        }
        return false;
    }

    /// <summary>Scenery and other characters pull the camera in; the character itself and the animals do not.</summary>
    private bool PullsIn(Collider c, Transform character) => !c.Transform.IsChildOf(character) && isAnimal?.Invoke(c) != true;

    private bool IsScenery(Collider c, Transform character) => c is not CharacterController && PullsIn(c, character);
}
