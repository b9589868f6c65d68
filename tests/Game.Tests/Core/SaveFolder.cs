using Engine;
using ZOQ;

namespace Game.Tests.Core;

/// <summary>A fresh persistent data folder for one test, removed afterwards.</summary>
internal sealed class SaveFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zoq-tests-" + Guid.NewGuid().ToString("N"));

    // Saves are written off the frame, into whatever folder is current when they land: let every pending one
    // land before the folder changes, so none ends up in another test's folder. Bounded, because a fault test may
    // leave a write stuck for good (a pipe in the save file's place).
    public SaveFolder()
    {
        LetPendingSavesLand();
        Application.PersistentDataPath = Path;
    }

    internal static void LetPendingSavesLand() => Task.Run(SaveManager.Flush).Wait(TimeSpan.FromSeconds(3));

    public void Dispose()
    {
        LetPendingSavesLand();
        Application.ResetPersistentDataPath();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
