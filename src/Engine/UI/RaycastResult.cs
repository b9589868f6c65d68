namespace Engine.UI;

/// <summary>A graphic found under a window point.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, Vector2 LocalPosition)
{
    public GameObject GameObject => Graphic.GameObject;
}
