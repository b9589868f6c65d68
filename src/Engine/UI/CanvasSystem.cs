namespace Engine.UI;

/// <summary>Runs the canvases each frame: right after input is sampled it lays them out, lists their graphics
/// and delivers pointer events (so handlers run before any component's Update); before drawing it lays
/// them out and lists them again with the frame's changes.</summary>
internal sealed class CanvasSystem : IEngineSystem
{
    public int Order => -900;

    public void PreUpdate()
    {
        var canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++) canvases[i].Rebuild();
        EventSystem.Process();
    }

    public void PreRender()
    {
        var canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++) canvases[i].Rebuild();
    }

    public void Reset()
    {
        Canvas.ResetAll();
        EventSystem.Reset();
        UiStats.Clear();
    }
}
