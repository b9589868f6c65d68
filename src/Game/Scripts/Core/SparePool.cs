namespace ZOQ;

/// <summary>Copies of model templates that left the world (a throw's food, the animal that came for it, an animal
/// sold from a pen), switched off and kept for the next copy of the same template and kind: a throw or a catch
/// then builds nothing. Lives in <see cref="GameServices"/>, so the engine's reset empties it.</summary>
internal sealed class SparePool
{
    private readonly Dictionary<(GameObject template, int kind), Stack<GameObject>> spares = new();

    /// <summary>A switched-off copy of <paramref name="template"/> of <paramref name="kind"/>, or null.</summary>
    public GameObject? Take(GameObject template, int kind)
    {
        if (!spares.TryGetValue((template, kind), out var stack)) return null;
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            if (copy.IsAlive()) return copy; // one whose scene went meanwhile is gone with it
        }
        return null;
    }

    /// <summary>Makes the room a copy of <paramref name="template"/> of <paramref name="kind"/> is kept in, called
    /// with the copy's making: putting it away later (a catch, a landing) then allocates nothing.</summary>
    public void Reserve(GameObject template, int kind)
    {
        if (!spares.ContainsKey((template, kind))) spares[(template, kind)] = new Stack<GameObject>(4);
    }

    /// <summary>Switches <paramref name="copy"/> off and keeps it for the next <see cref="Take"/>.</summary>
    public void Put(GameObject template, int kind, GameObject copy)
    {
        copy.SetActive(false);
        if (!spares.TryGetValue((template, kind), out var stack)) spares[(template, kind)] = stack = new Stack<GameObject>(4);
        stack.Push(copy);
    }

    public void Clear() => spares.Clear();

    /// <summary>Marks the frame as one that made a new model (a species' or food's first model, a copy no spare
    /// stood in for): such a frame allocates once per new thing, like a purchase, and is reported apart from the
    /// steady frames.</summary>
    public static void NoteNewModel() => FrameStats.MarkFrame("new model");
}
