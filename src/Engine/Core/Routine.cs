namespace Engine;

/// <summary>A resumable sequence of steps run by its owner component (a C# iterator yielding <see cref="Wait"/>).</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator<Wait>> stack = new(2);
    private Wait waiting;
    private float resumeAt;
    internal int lastStepFrame = -1;
    /// <summary>In the runtime's list of routines (a routine that ended stays there until the end of its frame).</summary>
    internal bool listed;

    internal Routine(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        stack.Push(steps);
    }

    public Component Owner { get; }

    /// <summary>Takes new steps in a routine that has ended, for its owner to run again.</summary>
    internal void Restart(IEnumerator<Wait> steps)
    {
        stack.Clear();
        stack.Push(steps);
        waiting = default;
        resumeAt = 0;
        lastStepFrame = -1;
        IsDone = false;
    }
    public bool IsDone { get; private set; }

    internal WaitKind WaitingFor => waiting.Kind;

    internal void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        Owner.routines.Remove(this);
    }

    /// <summary>True when the current wait is over (end-of-frame waits are resumed by the runtime itself).</summary>
    internal bool Ready()
    {
        switch (waiting.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return Time.ScaledTime >= resumeAt;
            case WaitKind.RealtimeSeconds: return Time.UnscaledTime >= resumeAt;
            case WaitKind.Until: return waiting.Condition == null || waiting.Condition();
            case WaitKind.While: return waiting.Condition == null || !waiting.Condition();
            case WaitKind.Routine: return waiting.Other == null || waiting.Other.IsDone;
            default: return false;
        }
    }

    /// <summary>Runs steps until the routine waits for something that is not over yet, or ends.</summary>
    internal void Step()
    {
        lastStepFrame = Time.FrameCount;
        while (!IsDone)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside its own step
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0) { Stop(); return; }
                continue;
            }
            waiting = top.Current;
            switch (waiting.Kind)
            {
                case WaitKind.Nested:
                    if (waiting.Nested != null) stack.Push(waiting.Nested);
                    continue;
                case WaitKind.Seconds:
                    resumeAt = Time.ScaledTime + waiting.Seconds;
                    return;
                case WaitKind.RealtimeSeconds:
                    resumeAt = Time.UnscaledTime + waiting.Seconds;
                    return;
                case WaitKind.Until:
                case WaitKind.While:
                case WaitKind.Routine:
                    if (Ready()) continue; // already satisfied: go on without losing a frame
                    return;
                default:
                    return;
            }
        }
    }
}
