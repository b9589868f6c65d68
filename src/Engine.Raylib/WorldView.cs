using System.Numerics;

namespace Engine.RaylibBackend;

/// <summary>What the world layers (particles, trails, texts) need to know of this frame's view, in engine space.</summary>
internal readonly struct WorldView
{
    public readonly Vector3 Position, Forward, Right, Up;
    public readonly Quaternion Rotation;
    public readonly Rendering.Frustum Frustum;

    public WorldView(Rendering.Camera camera)
    {
        var t = camera.Transform;
        Position = t.Position;
        Rotation = t.Rotation;
        Forward = t.Forward;
        Right = t.Right;
        Up = t.Up;
        Frustum = camera.Frustum;
    }
}

/// <summary>Something drawn inside the world pass after the opaque meshes (particles, trails, world texts).</summary>
internal interface IWorldLayer
{
    int Order { get; }
    void Init() { }

    /// <summary>Before the 3D view is set up (render-to-texture work goes here).</summary>
    void Prepare(in WorldView view) { }

    void Draw(in WorldView view);
    void Shutdown() { }
}
