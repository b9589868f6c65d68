/*
 * Checks how SmallFile reads and appends when something other than a small regular file stands at
 * the path, and that Prefs refuses an oversized file. Each Entry names one such situation, Make
 * creates it on disk, and the case tables pair it with the expected result. The file calls run on
 * a pool thread and race a ten-second delay, because opening a pipe with nobody at the other end
 * can block forever. Warnings are collected from the Log event for as long as the test lives.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Core;

/// <summary>The data folder's small files: only a regular file under the cap is read or appended to; whatever else
/// stands in its place is refused at once, with one warning however often it is asked for.</summary>
public class SmallFileTests : EngineTestBase
{
    /// <summary>
    /// Filled from pool threads, hence the lock in the handler. Tests read it only after awaiting
    /// the work that logs.
    /// </summary>
    private readonly List<string> warnings = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the very same delegate that was added.
    /// </summary>
    private readonly Action<string, string, LogType> onLog;

    public SmallFileTests()
    {
        Directory.CreateDirectory(DataDir);
        onLog = (m, _, t) => { if (t == LogType.Warning) lock (warnings) warnings.Add(m); };
        Log.MessageReceived += onLog;
    }

    public override void Dispose()
    {
        // The event belongs to Log and outlives this instance; left attached, the handler would go
        // on collecting warnings from later tests.
        Log.MessageReceived -= onLog;
        base.Dispose();
    }

    public enum Entry { Missing, Text, TextWithMark, AtTheCap, OverTheCap, Huge, Folder, Pipe }

    /// <summary>
    /// Needs the Unix mkfifo command. Waiting for it to exit makes sure the pipe is there before
    /// the test opens the path.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
    }

    private void Make(Entry entry, string path)
    {
        // Missing has no case here: nothing is created, which is the situation it stands for.
        switch (entry)
        {
            case Entry.Text: File.WriteAllText(path, "{\"a\":1}"); break;
            // This encoding writes a three-byte mark ahead of the text. The matching read case
            // expects the text without it.
            case Entry.TextWithMark: File.WriteAllText(path, "{\"a\":1}", new UTF8Encoding(true)); break;
            // An 'x' is one byte in UTF-8 and WriteAllText adds no mark by default, so the string
            // length is the exact file size. The next case is one byte over.
            case Entry.AtTheCap: File.WriteAllText(path, new string('x', SmallFile.MaxBytes)); break;
            case Entry.OverTheCap: File.WriteAllText(path, new string('x', SmallFile.MaxBytes + 1)); break;
            case Entry.Huge:
                // 50 x 1024 x 1024 is 52428800, the number the expected refusal text contains.
                using (var f = File.Create(path)) f.SetLength(50L * 1024 * 1024); // 50 MB, sparse
                break;
            case Entry.Folder: Directory.CreateDirectory(path); break;
            case Entry.Pipe: MakeFifo(path); break;
        }
    }

    public static TheoryData<Entry, string?, string?> ReadCases => new()
    {
        // what stands at the path, the text read (null: none), the refusal logged
        { Entry.Missing, null, null },
        { Entry.Text, "{\"a\":1}", null },
        { Entry.TextWithMark, "{\"a\":1}", null },
        { Entry.AtTheCap, "x", null },
        { Entry.OverTheCap, null, "more than" },
        { Entry.Huge, null, "52428800 bytes, more than" },
        { Entry.Folder, null, "is a folder" },
        { Entry.Pipe, null, "is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public async Task Read_TakesOnlyARegularFileUnderTheCap_AndLogsARefusalOnce(Entry entry, string? text, string? refusal)
    {
        var path = Path.Combine(DataDir, "script.json");
        Make(entry, path);
        // Twice: a pipe must not hold the reader either time, and the second refusal is not logged again.
        var reads = Task.Run(() => (SmallFile.TryReadText(path, "the script"), SmallFile.TryReadText(path, "the script")));
        // WhenAny returns whichever task ends first. If the delay wins, the test fails here
        // instead of hanging on the await below.
        Assert.Same(reads, await Task.WhenAny(reads, Task.Delay(TimeSpan.FromSeconds(10))));
        var (first, second) = await reads;

        // The text at the cap is too long to list in the table, so its length is compared and the
        // table's text for that row is not used.
        if (entry == Entry.AtTheCap) Assert.Equal(SmallFile.MaxBytes, first!.Length);
        else Assert.Equal(text, first);
        Assert.Equal(first, second);
        if (refusal == null) Assert.Empty(warnings);
        else Assert.Contains(refusal, Assert.Single(warnings));
    }

    public static TheoryData<Entry, bool> AppendCases => new()
    {
        { Entry.Missing, true },
        { Entry.Text, true },
        { Entry.Folder, false },
        { Entry.Pipe, false },
    };

    [Theory]
    [MemberData(nameof(AppendCases))]
    public async Task Append_WritesAtTheEndOfARegularFile_AndRefusesAPipeWithoutWaiting(Entry entry, bool opened)
    {
        var path = Path.Combine(DataDir, "log.jsonl");
        Make(entry, path);
        var open = Task.Run(() =>
        {
            // Both handles stay open until the lambda ends, so the second open must succeed beside
            // the first and its write must land after the first one's. Both are closed before the
            // task completes and the file is read.
            using var a = SmallFile.TryOpenAppend(path, "the log");
            a?.Write("+"u8);
            using var b = SmallFile.TryOpenAppend(path, "the log");
            b?.Write("+"u8);
            return a != null && b != null;
        });
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(opened, await open);
        if (opened) Assert.EndsWith("++", File.ReadAllText(path));
        if (opened) Assert.Empty(warnings);
        else Assert.Single(warnings);
    }

    [Fact]
    public void OversizedPreferences_AreNotLoaded_SoAChangeWritesASmallFile()
    {
        var path = Path.Combine(DataDir, Prefs.FileName);
        // More than twice the cap, though valid JSON, so it is the size that gets it refused.
        File.WriteAllText(path, "{\"ballast\":\"" + new string('x', 2 * SmallFile.MaxBytes) + "\",\"ConsentAd\":\"1\"}");
        Prefs.Reload();
        Assert.False(Prefs.HasKey("ballast"));
        Prefs.SetInt("volume", 3);
        Prefs.Flush();
        // The flush replaces the big file with the new value alone. Had the ballast been loaded,
        // it would have been written back and the file would be far larger.
        Assert.True(new FileInfo(path).Length < 1024);
        Assert.Contains(warnings, w => w.StartsWith("Preferences", StringComparison.Ordinal) && w.Contains("refused"));
    }
}
