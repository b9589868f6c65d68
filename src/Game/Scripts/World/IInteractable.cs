namespace ZOQ;

/// <summary>A station the player uses by walking near it: the nearest usable one becomes the player's focus.</summary>
public interface IInteractable
{
    /// <summary>Where the station is; distances to it are measured flat.</summary>
    Vector3 InteractPosition { get; }

    /// <summary>The player must be strictly nearer than this to use it.</summary>
    float InteractRange { get; }

    bool CanInteract(Owner o);

    /// <summary>The context button's text.</summary>
    string Prompt(Owner o);

    void Interact(Owner o);
}
