namespace Engine.Navigation;

/// <summary>The navigation pass, after the frame's updates: plans the paths asked for (oldest first, a few per frame
/// and about a millisecond's worth, so a crowd picking destinations at once does not stall a frame) and moves every
/// agent.</summary>
internal sealed class NavAgentSystem : IEngineSystem
{
    /// <summary>Paths planned per frame at most; the rest wait (their agents report a pending path).</summary>
    public const int PathsPerFrame = 8;

    /// <summary>After this much planning in one frame the rest waits for the next (at least one path is planned).</summary>
    private static readonly long PlanningBudget = System.Diagnostics.Stopwatch.Frequency / 1000;

    private readonly List<NavMeshAgent> agents = new(64);
    private readonly Queue<NavMeshAgent> requests = new(64);

    public static NavAgentSystem? Instance { get; private set; }

    public int Order => 100;

    public static NavAgentSystem Ensure()
    {
        if (Instance != null) return Instance;
        Instance = new NavAgentSystem();
        Runtime.AddSystem(Instance);
        return Instance;
    }

    public void Add(NavMeshAgent agent)
    {
        if (agent.systemIndex >= 0) return;
        agent.systemIndex = agents.Count;
        agents.Add(agent);
    }

    public void Remove(NavMeshAgent agent)
    {
        int i = agent.systemIndex;
        if (i < 0) return;
        int last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].systemIndex = i;
        agents.RemoveAt(last);
        agent.systemIndex = -1;
    }

    public void RequestPath(NavMeshAgent agent) => requests.Enqueue(agent);

    public void ReplaceAll()
    {
        for (int i = 0; i < agents.Count; i++) agents[i].Replace();
    }

    public void PostUpdate()
    {
        var grid = NavMesh.Grid;
        var pathfinder = NavMesh.Pathfinder;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int planned = 0; planned < PathsPerFrame && requests.Count > 0;)
        {
            if (planned > 0 && System.Diagnostics.Stopwatch.GetTimestamp() - started > PlanningBudget) break;
            var agent = requests.Dequeue();
            // A request may be stale: the agent was switched off, reset or asked again (it then sits in the queue twice).
            if (!agent.PathPending || agent.systemIndex < 0 || pathfinder == null) continue;
            agent.Plan(pathfinder);
            planned++;
        }
        float dt = Time.DeltaTime;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (!agent.IsDestroyed) agent.Step(grid, dt);
        }
    }

    public void Reset()
    {
        foreach (var a in agents) a.systemIndex = -1;
        agents.Clear();
        requests.Clear();
        NavMesh.Reset();
    }
}
