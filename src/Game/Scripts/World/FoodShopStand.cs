/*
 * Turns a player's interaction into a call on the UI manager, with CanInteract refusing owners
 * that are not the player.
 */
namespace ZOQ;

/// <summary>The stand where the player opens the food shop.</summary>
public sealed class FoodShopStand : Component, IInteractable
{
    public float range = 4f;

    public Vector3 InteractPosition => Transform.Position;
    public float InteractRange => range;

    public bool CanInteract(Owner o) => o.IsAlive() && o.isPlayer;

    public string Prompt(Owner o) => "Food Shop";

    public void Interact(Owner o)
    {
        // Without a live UI manager the interaction does nothing.
        if (UIManager.I.IsAlive()) UIManager.I.OpenFoodShop();
    }
}
