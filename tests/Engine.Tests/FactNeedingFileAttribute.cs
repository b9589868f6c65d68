namespace Engine.Tests;

/// <summary>A fact that needs a file of the machine (a system font): without it the test is reported as skipped,
/// with the missing path as the reason, rather than passing without having run.</summary>
public sealed class FactNeedingFileAttribute : FactAttribute
{
    public FactNeedingFileAttribute(string path)
    {
        if (!File.Exists(path)) Skip = $"needs {path} (install the DejaVu fonts)";
    }
}
