namespace ZOQ;

/// <summary>The play test's command-line switches: "-zoq-autotest DIR" (RUN), "-zoq-autotest-verify DIR"
/// (VERIFY) and "-zoq-fresh" (RUN from a new game). The first mode switch decides; the folder is the argument
/// right after it and must be one: a switch that is last, or followed by another switch, is refused.</summary>
public readonly record struct AutoTestSwitches(bool On, bool Verify, string Folder, bool Fresh, string? Error)
{
    public const string RunSwitch = "-zoq-autotest";
    public const string VerifySwitch = "-zoq-autotest-verify";
    public const string FreshSwitch = "-zoq-fresh";

    public static AutoTestSwitches Parse(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != RunSwitch && args[i] != VerifySwitch) continue;
            bool verify = args[i] == VerifySwitch;
            string? folder = i + 1 < args.Count ? args[i + 1] : null;
            if (string.IsNullOrWhiteSpace(folder) || folder.StartsWith('-'))
                return new(false, verify, "", false,
                    $"{args[i]} needs an output folder after it (got {(folder == null ? "nothing" : $"'{folder}'")})");
            bool fresh = !verify && args.Contains(FreshSwitch);
            return new(true, verify, folder, fresh, null);
        }
        return default;
    }
}
