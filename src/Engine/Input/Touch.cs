namespace Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One pointer this frame: a finger on the touch screen or the mouse's left button (pointer 0).
/// Positions are window pixels with the origin at the lower-left corner and y growing upwards, the same way
/// up as the interface canvas.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position, Vector2 Delta, Vector2 StartPosition,
    float StartTime, bool IsMouse)
{
    /// <summary>The mouse's pointer id; touch-screen fingers use ids from 1 up.</summary>
    public const int MouseId = 0;

    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
    public bool HasEnded => Phase is TouchPhase.Ended or TouchPhase.Canceled;
}
