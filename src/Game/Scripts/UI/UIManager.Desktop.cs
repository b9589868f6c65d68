using Engine.Input;
using Engine.UI;

namespace ZOQ;

// The desktop's keyboard: Escape backs out of what is on screen, through the same buttons a finger would press.
public partial class UIManager
{
    private void HandleDesktopKeys()
    {
        var keyboard = InputSystem.Keyboard;
        if (keyboard.Present && keyboard.WasPressedThisFrame(Key.Escape)) Back();
    }

    /// <summary>Skips the simulated ad, else closes the top main window, else stops a training. The offline
    /// window is left only through its own buttons.</summary>
    public void Back()
    {
        if (Shown(adPanel))
        {
            Press(adSkip);
            return;
        }
        if (Shown(offlinePanel)) return;
        RectTransform? top = null;
        foreach (var w in MainWindows)
            if (Shown(w) && (top == null || w!.GetSiblingIndex() > top.GetSiblingIndex())) top = w;
        if (top != null)
        {
            Press(top == foodPanel ? foodClose : top == animalsPanel ? animalsClose : top == indexPanel ? indexClose : settingsClose);
            return;
        }
        if (trainingUI.IsAlive() && trainingUI.stopButton.IsAlive() && trainingUI.stopButton.GameObject.ActiveInHierarchy)
            Press(trainingUI.stopButton);
    }

    private static void Press(Button? b)
    {
        if (b.IsAlive() && b.interactable) b.onClick.Invoke();
    }
}
