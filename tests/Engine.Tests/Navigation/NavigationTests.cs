/*
 * Checks navigation-mesh baking, nearest-point sampling and agent movement on small scenes of flat
 * ground and boxes. A test places its colliders, bakes them with the shared Settings, and then
 * either samples points or sends an agent made by Agent to a destination. Setting a destination
 * only requests a path; planning and walking happen as frames are stepped, directly or through
 * RunUntilStill. The order matters: colliders go in before the bake, and an agent must stand on
 * the baked area before it accepts a destination.
 */
namespace Engine.Tests.Navigation;

using System.Diagnostics;
using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Tests.Core;
using Xunit.Abstractions;
using static Engine.Tests.Physics.Scenery;

public class NavigationTests(ITestOutputHelper output) : EngineTestBase
{
    private const int GroundLayer = 8;
    /// <summary>
    /// Surfaces on GroundLayer become walkable, while boxes placed without that layer act as
    /// obstacles. The tests share this one instance, so changing it moves the expected numbers
    /// throughout the class.
    /// </summary>
    private static readonly NavMeshBuildSettings Settings = new() { WalkableLayers = LayerMask.Of(GroundLayer) };

    /// <summary>
    /// The position is set before the component is added, so the agent joins the mesh where it
    /// stands and callers can check IsOnNavMesh at once. With acceleration 20 the default speed of
    /// 5 is reached in about a quarter of a second, which keeps the time limits in the tests short.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float speed = 5)
    {
        var go = new GameObject("Rival");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 20;
        agent.AngularSpeed = 720;
        return agent;
    }

    /// <summary>Steps until the agent has planned and come to rest (or the time runs out); returns the frames used.</summary>
    private static int RunUntilStill(NavMeshAgent agent, float seconds, Action? eachFrame = null)
    {
        int frames = 0;
        for (; frames < seconds / Dt; frames++)
        {
            Runtime.Step(Dt);
            eachFrame?.Invoke();
            // A new agent also has zero velocity before it has planned and sped up, so stillness
            // does not count during the first three steps. A path still pending keeps the loop
            // going for the same reason.
            if (!agent.PathPending && agent.Velocity == Vector3.Zero && frames > 2) break;
        }
        return frames;
    }

    /// <summary>
    /// Height is left out, so an agent's arrival is judged on the ground plane alone; tests that
    /// care about height check Y separately.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Agent_ReachesItsGoal_AroundAnObstacle_WithoutEnteringIt()
    {
        Ground(40, GroundLayer);
        // The wall covers x -8..8 and z -0.5..0.5, squarely across the straight line from z = -8
        // to z = 8. The way round therefore has to pass beyond |x| = 8, which the widest value
        // proves.
        var wall = Box("wall", new Vector3(0, 1, 0), new Vector3(16, 2, 1));
        NavMesh.Bake(Settings);
        var agent = Agent(new Vector3(0, 0, -8));
        var goal = new Vector3(0, 0, 8);
        Assert.True(agent.IsOnNavMesh);

        Assert.True(agent.SetDestination(goal));
        // No frame has run since the request, so the path must still be pending here; planning
        // belongs to a later step.
        Assert.True(agent.PathPending);
        float widest = 0;
        bool enteredWall = false;
        RunUntilStill(agent, 20, () =>
        {
            var p = agent.Transform.Position;
            widest = MathF.Max(widest, MathF.Abs(p.X));
            // The agent's position is at its feet, level with the wall's bottom face. Lifting the
            // point by 0.5 tests well inside the wall's height of 0..2 instead of on its boundary.
            enteredWall |= wall.Bounds.Contains(p + Vector3.UnitY * 0.5f);
        });

        Assert.False(agent.PathPending);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.05f, $"ended at {agent.Transform.Position}");
        Assert.True(agent.RemainingDistance < 0.05f);
        Assert.True(widest > 8, "walked around the wall's end");
        Assert.False(enteredWall);
        Assert.Equal(0, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void UnreachableGoal_GivesAPartialPath_AndTheAgentStopsShortOfIt()
    {
        Ground(40, GroundLayer);
        // A closed pen around the goal.
        Box("north", new Vector3(10, 1, 14), new Vector3(8, 2, 0.5f));
        // The four walls overlap at the corners, so the pen has no gap. This wall's outer face
        // lies at z = 6 - 0.25 = 5.75, as the west wall's does in x.
        Box("south", new Vector3(10, 1, 6), new Vector3(8, 2, 0.5f));
        Box("east", new Vector3(14, 1, 10), new Vector3(0.5f, 2, 8));
        Box("west", new Vector3(6, 1, 10), new Vector3(0.5f, 2, 8));
        NavMesh.Bake(Settings);
        var agent = Agent(new Vector3(-10, 0, -10));
        var goal = new Vector3(10, 0, 10);

        agent.SetDestination(goal);
        RunUntilStill(agent, 30);

        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        var p = agent.Transform.Position;
        // The reachable points nearest the goal lie outside the middle of the west or south wall (5.75 from the
        // pen's centre), a radius off it.
        Assert.True(p.X < 5.75f - 0.45f || p.Z < 5.75f - 0.45f, $"stayed outside the pen, at {p}");
        float off = Flat(p, goal);
        // From the goal at 10 to an outer face at 5.75 is 4.25, and the agent radius of 0.5 makes
        // that 4.75. The range leaves room for the agent to stop a little further off, but not at
        // another part of the pen such as a corner.
        Assert.True(off > 4.7f && off < 5.3f, $"stopped beside the wall nearest the goal, at {p}");
        // Remaining distance runs to the end of the partial path, not to the requested goal, so it
        // falls to zero although the goal is still almost 5 away.
        Assert.Equal(0, agent.RemainingDistance, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void StoppingDistance_EndsTheWalkThatFarShort()
    {
        Ground(40, GroundLayer);
        NavMesh.Bake(Settings);
        var agent = Agent(Vector3.Zero);
        agent.StoppingDistance = 2;

        agent.SetDestination(new Vector3(10, 0, 0));
        RunUntilStill(agent, 10);

        // The goal is at x = 10 and the stopping distance is 2, so the walk ends near x = 8 with
        // about 2 still to go. Unlike a partial path, the rest of the way stays in
        // RemainingDistance.
        Assert.Equal(8, agent.Transform.Position.X, 1);
        Assert.Equal(2, agent.RemainingDistance, 1);
        Assert.True(agent.Transform.Forward.X > 0.99f, "turned toward its motion");
    }

    /// <summary>
    /// Each row holds the query point, the search radius, whether a point is found and where. For
    /// the block row, its side at x = 8 less the agent radius of 0.5 gives 7.5, one unit from the
    /// query. From the block's centre the nearest free point is 2.5 away, so a radius of 1 fails.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3> Samples => new()
    {
        // On the ground: the point itself.
        { new Vector3(3, 0, 2), 1, true, new Vector3(3, 0, 2) },
        // Above the ground: straight down.
        { new Vector3(3, 1.5f, 2), 2, true, new Vector3(3, 0, 2) },
        // Inside the block (x 8..12): out to its side, kept an agent radius away.
        { new Vector3(8.5f, 0, 0), 2, true, new Vector3(7.5f, 0, 0) },
        // Too far from anything walkable.
        { new Vector3(10, 0, 0), 1, false, default },
        { new Vector3(0, 10, 0), 4, false, default },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePosition_FindsTheNearestWalkablePoint(Vector3 point, float maxDistance, bool found, Vector3 expected)
    {
        Ground(40, GroundLayer);
        Box("block", new Vector3(10, 1, 0), new Vector3(4, 2, 4));
        NavMesh.Bake(Settings);

        Assert.Equal(found, NavMesh.SamplePosition(point, maxDistance, out var hit));
        Assert.Equal(found, hit.Hit);
        // A failed search has no position to compare, which is why the failing rows can leave the
        // expected point at default.
        if (!found) return;
        Assert.True(Vector3.Distance(expected, hit.Position) < 0.05f, $"got {hit.Position}");
        // The reported distance is the full 3D one from the query point: 1.5 for the row that
        // starts above the ground.
        Assert.Equal(Vector3.Distance(point, hit.Position), hit.Distance, 4);
    }

    /// <summary>
    /// The infinite radius matters because a search that widened step by step until it reached the
    /// radius would never finish. Both radii must give the same edge point that a short query from
    /// x = 25 finds.
    /// </summary>
    [Theory]
    [InlineData(200f)]
    [InlineData(float.PositiveInfinity)]
    public void SamplePosition_SearchesTheWholeRadius_FromFarOutsideTheGrid(float radius)
    {
        Ground(40, GroundLayer);
        NavMesh.Bake(Settings);
        Assert.True(NavMesh.SamplePosition(new Vector3(25, 0, 3), 10, out var edge));

        Assert.True(NavMesh.SamplePosition(new Vector3(200, 0, 3), radius, out var far), "ground lies 180 m off");
        Assert.True(Vector3.Distance(edge.Position, far.Position) < 0.05f, $"got {far.Position}, edge {edge.Position}");
        Assert.False(NavMesh.SamplePosition(new Vector3(200, 0, 3), 150, out _), "but not within 150 m");
    }

    [Fact]
    public void DestinationFarOffTheArea_GivesAPartialPathToItsNearestEdge()
    {
        Ground(40, GroundLayer);
        NavMesh.Bake(Settings);
        var agent = Agent(Vector3.Zero, speed: 10);

        agent.SetDestination(new Vector3(500, 0, 0));
        RunUntilStill(agent, 10);

        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        // The ground ends at x = 20, and the agent stops a little inside that edge, so 19 is the
        // lower limit rather than 20.
        Assert.True(agent.Transform.Position.X > 19, $"walked to the east edge, at {agent.Transform.Position}");
    }

    [Fact]
    public void AgentMovedThroughItsTransform_CarriesOnFromThere()
    {
        Ground(40, GroundLayer);
        NavMesh.Bake(Settings);
        var agent = Agent(Vector3.Zero);
        var goal = new Vector3(0, 0, 10);
        agent.SetDestination(goal);
        Runtime.Step(10, Dt);

        agent.Transform.Position = new Vector3(6, 0, 2);
        Runtime.Step(Dt);
        // The tolerance of 0.2 covers one frame of walking from the new place. An agent that kept
        // its own copy of the old position would jump back towards x = 0 and fail.
        Assert.True(Flat(agent.Transform.Position, new Vector3(6, 0, 2)) < 0.2f, $"snapped back to {agent.Transform.Position}");

        // No new destination is set after the move, so reaching the goal shows that the request
        // survives it.
        RunUntilStill(agent, 10);
        Assert.True(Flat(agent.Transform.Position, goal) < 0.05f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void Bake_KeepsHeadroomOverhangsAndLowLedges_Apart()
    {
        Ground(40, GroundLayer);
        Box("bar overhead", new Vector3(0, 2.6f, 0), new Vector3(3, 0.2f, 0.2f));
        // The crate covers x 5..7 and z -1..1 and is not on the ground layer, so its top is not
        // walkable. With the agent radius added, the nearest free floor is 1.5 from its centre,
        // beyond the 0.5 searched below.
        Box("low crate", new Vector3(6, 0.15f, 0), new Vector3(2, 0.3f, 2));
        Box("platform", new Vector3(-8, 1, 0), new Vector3(4, 2, 4), layer: GroundLayer);
        NavMesh.Bake(Settings);

        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), 0.1f, out _), "walkable under a bar above head height");
        Assert.False(NavMesh.SamplePosition(new Vector3(6, 0, 0), 0.5f, out _), "a low obstacle still blocks");
        Assert.True(NavMesh.SamplePosition(new Vector3(-8, 2, 0), 0.1f, out var top), "the platform top is ground");
        Assert.Equal(2, top.Position.Y, 3);

        // The platform is too high to climb onto: from the floor it is reached only partway.
        var agent = Agent(new Vector3(-8, 0, 8));
        agent.SetDestination(new Vector3(-8, 2, 0));
        RunUntilStill(agent, 10);
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        // Height 0 shows that the agent stayed on the floor and was not lifted to the platform top
        // at y = 2.
        Assert.Equal(0, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void WarpStopAndSwitchingOff_BehaveAsTheRivalsExpect()
    {
        Ground(40, GroundLayer);
        NavMesh.Bake(Settings);
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, 10));
        Runtime.Step(10, Dt);
        float z = agent.Transform.Position.Z;
        // Makes sure the agent is already moving; otherwise the standstill checked next would
        // prove nothing.
        Assert.True(z > 0.2f);

        agent.IsStopped = true;
        Runtime.Step(10, Dt);
        Assert.Equal(z, agent.Transform.Position.Z, 4);
        // Stopping holds the agent but keeps its path, so clearing the flag is enough to resume,
        // with no new destination.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        Runtime.Step(10, Dt);
        Assert.True(agent.Transform.Position.Z > z);

        // Warping snaps to the mesh, so the height of 0.5 becomes 0, and it drops the current
        // path.
        Assert.True(agent.Warp(new Vector3(5, 0.5f, 5)));
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        // A failed warp takes the agent off the mesh, and from then on destinations are refused.
        // The steps below start from that state.
        Assert.False(agent.Warp(new Vector3(100, 0, 100)), "nothing walkable near");
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        // Moved while disabled, the agent takes its place from the transform when it is enabled
        // again.
        agent.Transform.Position = new Vector3(-5, 0, 3);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh, "switched on near the walkable area, it stands on it again");
        agent.ResetPath();
        Assert.Equal(0, agent.RemainingDistance);
    }

    [Fact]
    public void AgentsPlacedBeforeTheBake_StandOnTheAreaOnceItIsBaked()
    {
        Ground(40, GroundLayer);
        var agent = Agent(new Vector3(2, 0.3f, 2));
        // No mesh exists yet, so the agent waits off it. No frame is stepped between the bake and
        // the next check, so the agent must be on the area without one.
        Assert.False(agent.IsOnNavMesh);

        NavMesh.Bake(Settings);

        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 2)));
        RunUntilStill(agent, 5);
        Assert.True(Flat(agent.Transform.Position, new Vector3(6, 0, 2)) < 0.05f);
    }

    [Fact]
    public void SixtyAgents_CostLittle_AndAllocateNothing_InSteadyState()
    {
        Ground(80, GroundLayer);
        // Integer division makes the grid: i % 4 gives x = -18, -6, 6, 18 and i / 4 gives z = -12,
        // 0, 12. Agents start in columns at odd multiples of 3, clear of the posts.
        for (int i = 0; i < 12; i++) Box("post" + i, new Vector3(i % 4 * 12 - 18, 1, i / 4 * 12 - 12), new Vector3(2, 2, 2));
        NavMesh.Bake(Settings);
        var agents = new NavMeshAgent[60];
        var targets = new Vector3[2];
        for (int i = 0; i < agents.Length; i++)
            agents[i] = Agent(new Vector3(i % 10 * 6 - 27, 0, i / 10 * 6 - 15), speed: 4 + i % 5 * 0.5f);
        bool[] outbound = new bool[agents.Length];

        // Each agent walks back and forth between two points, asking for a new path at each end.
        void Frame()
        {
            for (int i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                if (a.PathPending || (a.HasPath && a.RemainingDistance > 0.1f)) continue;
                outbound[i] = !outbound[i];
                float x = i % 10 * 6 - 27;
                // The two ends mirror each other through the origin. Agent 37 is in column 7, row
                // 3, so x = 15 and it walks between (-15, 0, 18) and (15, 0, -18), crossing the
                // posts and the other agents.
                a.SetDestination(outbound[i] ? new Vector3(-x, 0, 30 - i / 10 * 4) : new Vector3(x, 0, -30 + i / 10 * 4));
            }
            Runtime.Step(Dt);
        }

        // These frames warm things up, so that compiling and first-time buffer growth fall outside
        // the measurement. The steady state is what must not allocate.
        for (int i = 0; i < 120; i++) Frame();
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 600;
        for (int i = 0; i < frames; i++) Frame();
        // Read before the report line is built, since formatting that string allocates. The count
        // covers this thread alone, and the time is printed but not checked.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();

        double ms = watch.Elapsed.TotalMilliseconds / frames;
        output.WriteLine($"60 agents: {ms:0.000} ms per frame (planning included), {allocated} bytes allocated over {frames} frames");
        Assert.Equal(0, allocated);
        Assert.All(agents, a => Assert.True(a.IsOnNavMesh));
    }
}
