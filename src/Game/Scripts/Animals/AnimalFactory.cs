namespace ZOQ;

/// <summary>Makes the walking animal of a species from its model template.</summary>
public static class AnimalFactory
{
    /// <summary>A new agent for <paramref name="def"/> at <paramref name="pos"/>, or null when the species or its model
    /// template is missing. Ranch animals show their income label; animals in a throw do not.</summary>
    public static AnimalAgent? Spawn(AnimalDefinition? def, Mutation m, SizeClass s, Vector3 pos, Quaternion rot,
        Transform? parent, bool showLabel)
    {
        if (def == null) return null;
        var template = ModelTemplates.Get(def.prefab);
        if (template == null) return null;
        var copy = GameServices.I.Spares.Take(template, (int)m);
        if (copy != null)
        {
            if (copy.Transform.Parent != parent) copy.Transform.SetParent(parent, false);
            copy.Transform.SetPositionAndRotation(pos, rot);
        }
        else
        {
            SparePool.NoteNewModel();
            GameServices.I.Spares.Reserve(template, (int)m);
            copy = EngineObject.Instantiate(template, pos, rot, parent);
            copy.Name = def.displayName;
        }
        var agent = copy.GetComponent<AnimalAgent>() ?? AddAgent(copy);
        agent.ResetForReuse();
        if (!copy.ActiveSelf) copy.SetActive(true);
        agent.Setup(def, m, s, showLabel, Economy.AnimalIncome(def, m, s));
        return agent;
    }

    /// <summary>Takes <paramref name="agent"/> out of the world (a throw's animal collected, a pen animal gone)
    /// and keeps it for the next animal of its species and coat.</summary>
    public static void Recycle(AnimalAgent? agent)
    {
        if (!agent.IsAlive()) return;
        var template = agent.def != null ? ModelTemplates.Get(agent.def.prefab) : null;
        if (template == null)
        {
            EngineObject.Destroy(agent.GameObject);
            return;
        }
        agent.ResetForReuse();
        GameServices.I.Spares.Put(template, (int)agent.mutation, agent.GameObject);
    }

    // A model that carries no agent of its own tells the new one its visual, animator, pace and label height.
    private static AnimalAgent AddAgent(GameObject copy)
    {
        var agent = copy.AddComponent<AnimalAgent>();
        var look = copy.GetComponent<AnimalModel>();
        if (look != null)
        {
            agent.model = look.model;
            agent.anim = look.anim;
            agent.walkSpeed = look.walkSpeed;
            agent.labelHeight = look.labelHeight;
        }
        return agent;
    }
}
