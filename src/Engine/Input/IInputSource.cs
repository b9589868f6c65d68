namespace Engine.Input;

/// <summary>Somewhere input comes from: the window's devices, or the injected input of a test.</summary>
public interface IInputSource
{
    /// <summary>Adds this source's current state to <paramref name="into"/>; called once per frame.</summary>
    void Sample(RawInput into);
}
