namespace Engine;

/// <summary>What a slice of the frame ran as.</summary>
public enum FrameSlice { Start, Update, LateUpdate, Routine, Invoke, PreUpdate, PostUpdate, PreRender }

/// <summary>Told where a frame's time goes, piece by piece: each component's Start, Update and LateUpdate, each
/// routine step and invoke (billed to the component that owns it) and each system's phases. Benchmarks set
/// <see cref="Runtime.Sampler"/>; without one the frame loop only checks for its absence.</summary>
public interface IFrameSampler
{
    /// <summary><paramref name="source"/> is the component or the <see cref="IEngineSystem"/>;
    /// <paramref name="ticks"/> are <see cref="System.Diagnostics.Stopwatch"/> ticks, <paramref name="bytes"/> what
    /// the frame loop's thread allocated meanwhile.</summary>
    void Add(object source, FrameSlice slice, long ticks, long bytes);
}
