namespace Engine.Navigation;

/// <summary>A walker on the baked walkable area. Give it a destination and it plans a path (in the navigation pass
/// after the frame's updates), accelerates along it, brakes to stop <see cref="StoppingDistance"/> short of the end,
/// turns toward its motion and sets its object's transform; it never leaves walkable ground. While switched off it
/// does nothing and is off the walkable area; when switched on it snaps to the nearest walkable point. Moving its
/// object through the transform is allowed: the agent then stands where it was put and plans again.</summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>How far from the walkable area an agent may be switched on or warped and still find it.</summary>
    private const float PlaceDistance = 2f;

    [Serialized] private float speed = 3.5f;
    [Serialized] private float angularSpeed = 120f;
    [Serialized] private float acceleration = 8f;
    [Serialized] private float stoppingDistance;

    private Vector3[] corners = new Vector3[16];
    private float[] remainingFrom = new float[16];
    private int cornerCount, cornerIndex;
    private Vector3 destination, position, velocity;
    // Where the agent last put its object: a transform found elsewhere was moved from outside.
    private Vector3 written;
    private bool pathPending, isStopped, onNavMesh;
    private int placedOnVersion = -1;
    internal int systemIndex = -1;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed
    {
        get => speed;
        set => speed = MathF.Max(0, value);
    }

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed
    {
        get => angularSpeed;
        set => angularSpeed = MathF.Max(0, value);
    }

    /// <summary>How fast the velocity changes, in metres per second squared.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = MathF.Max(0, value);
    }

    /// <summary>The agent stops this far from the end of its path.</summary>
    public float StoppingDistance
    {
        get => stoppingDistance;
        set => stoppingDistance = MathF.Max(0, value);
    }

    /// <summary>Distance along the path to its end; infinite while a path is being planned, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (pathPending) return float.PositiveInfinity;
            if (cornerCount == 0) return 0;
            return Flat(position, corners[cornerIndex]) + remainingFrom[cornerIndex];
        }
    }

    /// <summary>A destination was given and its path is not planned yet.</summary>
    public bool PathPending => pathPending;

    /// <summary>The agent has a path (it keeps it after arriving, until <see cref="ResetPath"/>).</summary>
    public bool HasPath => cornerCount > 0;

    /// <summary>Whether the path reaches the destination, or ends at the nearest reachable point.</summary>
    public NavMeshPathStatus PathStatus { get; private set; } = NavMeshPathStatus.Invalid;

    /// <summary>A stopped agent keeps its path but does not move along it.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (value) velocity = Vector3.Zero;
        }
    }

    public Vector3 Velocity => velocity;

    /// <summary>Switched on, with a walkable area, and standing on it.</summary>
    public bool IsOnNavMesh => onNavMesh && IsActiveAndEnabled && placedOnVersion == NavMesh.Version;

    /// <summary>Asks for a path to <paramref name="target"/>; it is planned in this frame's navigation pass. False
    /// when the agent is not on the walkable area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsOnNavMesh || !float.IsFinite(target.X + target.Y + target.Z)) return false;
        destination = target;
        pathPending = true;
        NavAgentSystem.Instance?.RequestPath(this);
        return true;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="target"/> and drops its path.</summary>
    public bool Warp(Vector3 target)
    {
        ResetPath();
        velocity = Vector3.Zero;
        if (!IsActiveAndEnabled) return false;
        if (!PlaceAt(target))
        {
            Transform.Position = target;
            return false;
        }
        return true;
    }

    public void ResetPath()
    {
        cornerCount = cornerIndex = 0;
        pathPending = false;
        PathStatus = NavMeshPathStatus.Invalid;
    }

    protected override void OnEnable()
    {
        NavAgentSystem.Ensure().Add(this);
        velocity = Vector3.Zero;
        PlaceAt(Transform.Position);
    }

    protected override void OnDisable()
    {
        NavAgentSystem.Instance?.Remove(this);
        ResetPath();
        velocity = Vector3.Zero;
        onNavMesh = false;
    }

    /// <summary>Snaps onto the walkable area near a point; false (and off it) when there is none close by.</summary>
    private bool PlaceAt(Vector3 target)
    {
        placedOnVersion = NavMesh.Version;
        onNavMesh = NavMesh.SamplePosition(target, PlaceDistance, out var hit);
        if (!onNavMesh) return false;
        position = hit.Position;
        Place(position);
        return true;
    }

    private void Place(Vector3 p)
    {
        Transform.Position = p;
        written = Transform.Position;
    }

    /// <summary>Something else moved the object (a script setting its transform): stand where it now is and plan
    /// the current destination again from there.</summary>
    private void FollowOutsideMove()
    {
        if (!onNavMesh || Transform.Position == written) return;
        bool hadPath = cornerCount > 0 || pathPending;
        ResetPath();
        velocity = Vector3.Zero;
        if (PlaceAt(Transform.Position) && hadPath) SetDestination(destination);
    }

    /// <summary>Plans the requested path (called by the navigation pass).</summary>
    internal void Plan(NavPathfinder pathfinder)
    {
        FollowOutsideMove();
        if (!onNavMesh)
        {
            ResetPath();
            return;
        }
        pathPending = false;
        cornerIndex = 0;
        PathStatus = pathfinder.Plan(position, destination, ref corners, out cornerCount);
        if (PathStatus == NavMeshPathStatus.Invalid) cornerCount = 0;
        if (remainingFrom.Length < corners.Length) remainingFrom = new float[corners.Length];
        float sum = 0;
        for (int i = cornerCount - 1; i >= 0; i--)
        {
            remainingFrom[i] = sum;
            if (i > 0) sum += Flat(corners[i - 1], corners[i]);
        }
        // The first corner is where the agent stands: head for the next.
        if (cornerCount > 1) cornerIndex = 1;
    }

    /// <summary>One frame of movement (called by the navigation pass).</summary>
    internal void Step(NavGrid? grid, float dt)
    {
        if (placedOnVersion != NavMesh.Version) Replace();
        else FollowOutsideMove();
        if (!onNavMesh || grid == null || dt <= 0) return;
        if (isStopped || cornerCount == 0)
        {
            velocity = Vector3.Zero;
            return;
        }

        float reach = MathF.Max(0.05f, speed * dt);
        while (cornerIndex < cornerCount - 1 && Flat(position, corners[cornerIndex]) <= reach) cornerIndex++;
        var target = corners[cornerIndex];
        var toTarget = new Vector3(target.X - position.X, 0, target.Z - position.Z);
        float toCorner = toTarget.Length();
        float remaining = toCorner + remainingFrom[cornerIndex];
        float left = remaining - stoppingDistance;

        Vector3 desired = Vector3.Zero;
        if (left > 1e-3f && toCorner > 1e-5f)
        {
            // Brake so as to come to rest where the path (less the stopping distance) ends.
            float top = acceleration > 0 ? MathF.Min(speed, MathF.Sqrt(2 * acceleration * left)) : speed;
            desired = toTarget / toCorner * top;
        }
        velocity = acceleration > 0 ? Mathx.MoveTowards(velocity, desired, acceleration * dt) : desired;
        var move = velocity * dt;
        float moveLength = move.Length();
        if (left <= 1e-3f) velocity = move = Vector3.Zero;
        else if (cornerIndex == cornerCount - 1 && moveLength > left) move *= left / moveLength;

        Walk(grid, move);
        Turn(dt);
    }

    /// <summary>Moves over the grid without leaving walkable ground: a blocked move slides along one axis or stops.</summary>
    private void Walk(NavGrid grid, Vector3 move)
    {
        int from = grid.CellAt(position);
        if (from < 0) from = grid.Nearest(position, PlaceDistance, 0, out position, out int c) ? c : -1;
        if (from < 0) { onNavMesh = false; return; }
        var next = position + move;
        if (!TryStand(grid, from, ref next))
        {
            var alongX = new Vector3(position.X + move.X, position.Y, position.Z);
            var alongZ = new Vector3(position.X, position.Y, position.Z + move.Z);
            if (TryStand(grid, from, ref alongX)) { next = alongX; velocity.Z = 0; }
            else if (TryStand(grid, from, ref alongZ)) { next = alongZ; velocity.X = 0; }
            else { next = position; velocity = Vector3.Zero; }
        }
        position = next;
        Place(position);
    }

    private static bool TryStand(NavGrid grid, int from, ref Vector3 p)
    {
        int cell = grid.CellAt(p);
        if (cell < 0 || (cell != from && !grid.Joined(from, cell))) return false;
        p.Y = grid.SampleHeight(p, cell);
        return true;
    }

    private void Turn(float dt)
    {
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        var look = Mathx.LookRotation(flat, Vector3.UnitY);
        Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, look, angularSpeed * dt);
    }

    /// <summary>After a new bake: stand on the new area and plan the old destination again.</summary>
    internal void Replace()
    {
        if (!IsActiveAndEnabled) return;
        bool hadPath = cornerCount > 0 || pathPending;
        var from = onNavMesh && Transform.Position == written ? position : Transform.Position;
        ResetPath();
        if (PlaceAt(from) && hadPath) SetDestination(destination);
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
