using Engine;

namespace Game.Tests.Core;

/// <summary>A fresh persistent data folder for one test, removed afterwards.</summary>
internal sealed class SaveFolder : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zoq-tests-" + Guid.NewGuid().ToString("N"));

    public SaveFolder() => Application.PersistentDataPath = Path;

    public void Dispose()
    {
        Application.ResetPersistentDataPath();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
