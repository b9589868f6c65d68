using Engine;
using Game.Tests.Core;
using ZOQ;

namespace Game.Tests.Debug;

/// <summary>A fresh engine, save folder, report folder and log capture for a test that runs part of the play-through
/// on the shipped gameplay scene.</summary>
public abstract class PlayTestFixture : IDisposable
{
    private protected const float Dt = 1f / 60f;
    private protected readonly SaveFolder data = new();
    private protected readonly string outDir;
    private protected readonly LogCapture log = new();

    private protected PlayTestFixture(string folderPrefix)
    {
        outDir = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Runtime.Reset();
    }

    public void Dispose()
    {
        // Saves are written off the frame: none may land in the next test's folder.
        Runtime.Reset();
        SaveFolder.LetPendingSavesLand();
        MainThreadDispatcher.ResetShared();
        log.Dispose();
        data.Dispose();
        try { Directory.Delete(outDir, true); } catch (IOException) { }
    }
}
