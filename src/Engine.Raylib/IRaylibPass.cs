namespace Engine.RaylibBackend;

/// <summary>One stage of drawing a frame in the window (the 3D world, then the interface on top).
/// Every class in this assembly that implements it is created by the host and run in <see cref="Order"/>.</summary>
public interface IRaylibPass
{
    int Order { get; }

    /// <summary>True for a pass that covers the whole window every frame, whatever it draws (the world: its scene, or
    /// the host's clear colour without a camera). The host then leaves the window uncleared: under a software GL a
    /// clear that is painted over at once costs a tenth of the frame.</summary>
    bool PaintsWholeWindow => false;

    /// <summary>Before the window exists, while the scene is being built: start work that needs no GL context on
    /// another thread (Init then waits for it).</summary>
    void Preload() { }

    /// <summary>GL set-up that only some scenes need and that the pass otherwise does when first needed (the world's
    /// shaders: the consent screen has no 3D). The host calls it while the first scene is still being built on
    /// another thread, or else right after the first frame is on the screen. Touches nothing but the window and GL;
    /// called again, it does nothing.</summary>
    void Warm() { }

    /// <summary>Right before the first frame's update, which may run on the thread that built the scene while the
    /// window is still being set up: settle what the update reads (the interface's font metrics). No GL here.</summary>
    void BeforeFirstUpdate() { }

    /// <summary>After the window and GL context exist.</summary>
    void Init() { }

    /// <summary>Between BeginDrawing and EndDrawing, once per frame.</summary>
    void Draw();

    /// <summary>Before the window closes.</summary>
    void Shutdown() { }
}
