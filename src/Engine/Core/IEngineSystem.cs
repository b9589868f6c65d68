namespace Engine;

/// <summary>An engine service that runs at fixed points of each frame (input, interface events, animation,
/// navigation, particles, layout). Systems register once with <see cref="Runtime.AddSystem"/>.</summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;

    /// <summary>Before any component's Start or Update this frame (input sampling, pointer events).</summary>
    void PreUpdate() { }

    /// <summary>After the components' Update, invokes and routines.</summary>
    void PostUpdate() { }

    /// <summary>After LateUpdate, right before the frame is drawn.</summary>
    void PreRender() { }

    /// <summary>Called when the runtime is reset between tests.</summary>
    void Reset() { }
}
