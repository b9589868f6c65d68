using System.Runtime;

namespace App;

/// <summary>Start-up time is mostly the JIT compiling the scene builders, the content loader and the backend for
/// the first time. The runtime's multi-core JIT records which methods a launch compiled and, on the next launch,
/// compiles them ahead on other cores while the main thread goes on. The record lives in the user's cache folder;
/// without one the game simply starts the slow way. Each first scene keeps a record of its own: a launch straight
/// into play compiles far more (and other) methods than one that opens on the consent screen.</summary>
public static class StartupJit
{
    public static void Start(string firstScene)
    {
        try
        {
            var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(cache))
                cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            var folder = Path.Combine(cache, "ranch-throw");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile("startup-" + FileNamePart(firstScene) + ".jit");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No cache folder: nothing to speed up with.
        }
    }

    // Scene names are our own, but a file name takes only plain characters all the same.
    private static string FileNamePart(string scene)
    {
        var chars = scene.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i])) chars[i] = '_';
        return new string(chars);
    }
}
