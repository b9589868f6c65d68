using System.Diagnostics;
using Engine.Text;
using Engine.UI;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Draws every canvas over the world, lowest sort order first. At start it loads the interface font's
/// real metrics (so layout matches what is drawn) and builds the atlas.</summary>
public sealed class UiPass : IRaylibPass
{
    private readonly UiAtlas atlas = new();
    private readonly UiPainter painter = new();
    private UiRenderer? renderer;

    public int Order => 500;

    /// <summary>Quads and draw calls of the last frame's interface.</summary>
    public static int QuadsLastFrame { get; private set; }
    public static int DrawCallsLastFrame { get; private set; }

    // The atlas's pixels, made on another thread while the scene is built.
    private Task? preparing;

    public void Preload() => preparing = Task.Run(() => atlas.Prepare(RaylibFonts.FontPath,
        RaylibFonts.Metrics ?? FontMetrics.Current, RaylibFonts.Codepoints));

    public void BeforeFirstUpdate() => UseFontMetrics();

    public void Init()
    {
        UseFontMetrics();
        Warm();
    }

    // The atlas's textures and the quads' buffers: GL work the host may do while the scene is still being built.
    public void Warm()
    {
        if (renderer != null) return;
        if (!Prepared()) atlas.Prepare(RaylibFonts.FontPath, RaylibFonts.Metrics ?? FontMetrics.Current, RaylibFonts.Codepoints);
        atlas.Upload();
        renderer = new UiRenderer(atlas);
    }

    // The interface lays its texts out with the real font's metrics from the first update on. The build thread and
    // the main thread both come here: the second waits until the first has set them.
    private readonly object metricsGate = new();
    private bool metricsSet;

    private void UseFontMetrics()
    {
        lock (metricsGate)
        {
            if (metricsSet) return;
            var metrics = RaylibFonts.Metrics;
            if (metrics != null) FontMetrics.Current = metrics;
            else Log.Warning("Interface font not found: text uses approximate metrics and is not drawn");
            metricsSet = true;
        }
    }

    private bool Prepared()
    {
        if (preparing == null) return false;
        try
        {
            preparing.Wait();
            return true;
        }
        catch (AggregateException e)
        {
            Log.Exception(e.InnerException ?? e);
            atlas.Unload();
            return false;
        }
    }

    public void Draw()
    {
        if (renderer == null) return;
        var canvases = Canvas.All;
        if (canvases.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        renderer.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].GameObject.ActiveInHierarchy) canvases[i].Draw(renderer, painter);
        renderer.End();
        QuadsLastFrame = renderer.QuadsLastFrame;
        DrawCallsLastFrame = renderer.DrawCallsLastFrame;
        UiStats.AddDraw(Stopwatch.GetElapsedTime(start));
    }

    public void Shutdown()
    {
        renderer?.Dispose();
        renderer = null;
        atlas.Unload();
    }
}
