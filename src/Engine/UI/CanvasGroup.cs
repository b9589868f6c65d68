namespace Engine.UI;

/// <summary>Alpha for a whole subtree (multiplied down through nested groups) and a switch that lets pointer
/// input pass through the subtree to whatever lies beneath.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;

    private protected override void Register(RectTransform rt, bool on) => Slot(ref rt.group, this, on);
}
