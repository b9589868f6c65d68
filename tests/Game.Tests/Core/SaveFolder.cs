using Engine;
using ZOQ;

namespace Game.Tests.Core;

/// <summary>A fresh persistent data folder for one test, removed afterwards.</summary>
internal sealed class SaveFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zoq-tests-" + Guid.NewGuid().ToString("N"));

    // Saves are written off the frame, into whatever folder is current when they land: let every pending one
    // land before the folder changes, so none ends up in another test's folder.
    public SaveFolder()
    {
        SaveManager.Flush();
        Application.PersistentDataPath = Path;
    }

    public void Dispose()
    {
        SaveManager.Flush();
        Application.ResetPersistentDataPath();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
