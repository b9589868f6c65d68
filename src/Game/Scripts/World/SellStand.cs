namespace ZOQ;

/// <summary>The stand where the player opens the animals window to sell or place animals.</summary>
public sealed class SellStand : Component, IInteractable
{
    public float range = 3.5f;

    public Vector3 InteractPosition => Transform.Position;
    public float InteractRange => range;

    public bool CanInteract(Owner o) => o.IsAlive() && o.isPlayer;

    public string Prompt(Owner o) => "Sell Animals";

    public void Interact(Owner o)
    {
        if (UIManager.I.IsAlive()) UIManager.I.OpenAnimals();
    }
}
