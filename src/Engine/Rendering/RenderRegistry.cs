namespace Engine.Rendering;

/// <summary>Lists of the live cameras, lights and renderers, kept current for the drawing backend.</summary>
internal static class RenderRegistry
{
    public static readonly LiveList<Camera> Cameras = new();
    public static readonly LiveList<Light> Lights = new();
    public static readonly LiveList<MeshRenderer> MeshRenderers = new();
    public static readonly LiveList<WorldText> Texts = new();

    static RenderRegistry() => Runtime.AddSystem(new RenderingSystem());

    /// <summary>Makes sure the rendering system is registered (called by every rendering type on first use).</summary>
    public static void Touch() { }

    public static void PruneAll()
    {
        Cameras.Prune();
        Lights.Prune();
        MeshRenderers.Prune();
        Texts.Prune();
    }

    public static void Clear()
    {
        Cameras.Clear();
        Lights.Clear();
        MeshRenderers.Clear();
        Texts.Clear();
    }
}

/// <summary>Keeps the render lists pruned before each frame is drawn; puts the render settings back to their
/// defaults when the engine is reset.</summary>
internal sealed class RenderingSystem : IEngineSystem
{
    public int Order => 100;

    public void PreRender()
    {
        RenderRegistry.PruneAll();
    }

    public void Reset()
    {
        RenderRegistry.Clear();
        RenderSettings.Reset();
        QualitySettings.Reset();
    }
}
