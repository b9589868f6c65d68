namespace ZOQ;

/// <summary>Tells the player when progress is not being saved: at the start (a read-only data folder) and
/// whenever saving stops working later.</summary>
public sealed class NotSavingNotice : Component
{
    public const string Message = "Progress is not being saved!";

    private Action<string>? onNotSaving;

    protected override void Start()
    {
        onNotSaving = _ => Show();
        SaveManager.NotSaving += onNotSaving;
        if (SaveManager.NotSavingReason != null) Show();
    }

    protected override void OnDestroy()
    {
        if (onNotSaving != null) SaveManager.NotSaving -= onNotSaving;
    }

    private static void Show() => UIManager.Toast(Message, UIManager.Red);
}
