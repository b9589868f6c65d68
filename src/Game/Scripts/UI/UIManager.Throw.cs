namespace ZOQ;

// The throw overlay's two buttons talk to the player's throw.
public partial class UIManager
{
    private void BindThrow(ThrowController thrower)
    {
        if (!throwUI.IsAlive()) return;
        throwUI.tapCatcher?.onClick.AddListener(thrower.OnTap);
        throwUI.cancelButton?.onClick.AddListener(thrower.Cancel);
    }
}
