/*
 * Tests how data is kept: objects turned into JSON and back, preferences saved to a file, and the
 * filter on web addresses. Preferences are changed in memory and written in the background, so a
 * test calls Prefs.Flush before it looks at the file and Prefs.Reload to read the values back from
 * disk, as a restart would. Prefs.WriterCounts gives the number of writes and the bytes allocated
 * for them, which shows whether a change caused a write at all. The file lies in DataDir under
 * Prefs.FileName.
 */
using System.Globalization;
using Engine;

namespace Engine.Tests.Core;

public class DataTests : EngineTestBase
{
    public enum Kind { A, B, C }

    /// <summary>
    /// The initial values matter: name, kind and keep differ from their types' defaults, so a key
    /// missing from the JSON can be told from one read as zero. Computed has no setter and must
    /// stay out of the output.
    /// </summary>
    public sealed class Record
    {
        public string name = "x";
        public long ticks;
        public double cash;
        public float ratio;
        public Kind kind = Kind.B;
        public int keep = 42;
        public List<Inner> items = new();
        public int Computed => keep * 2;
    }

    public sealed class Inner
    {
        public int id;
        public string label = "";
    }

    [Fact]
    public void RoundTrip_KeepsLongsAndFloatsExact_EnumsAsNumbers()
    {
        // 2^53 + 1 is the first whole number a double cannot hold; passed through one, it would
        // come back as 9007199254740992. 0.1 + 0.2 and 1/3 need all their digits to return exactly
        // equal.
        var r = new Record { ticks = (1L << 53) + 1, cash = 0.1 + 0.2, ratio = 1f / 3f, kind = Kind.C };
        r.items.Add(new Inner { id = 3, label = "Zoë" });
        string json = Json.ToJson(r);
        Assert.Contains("\"ticks\":9007199254740993", json);
        Assert.Contains("\"kind\":2", json);
        Assert.DoesNotContain("Computed", json);
        Assert.Contains("Zoë", json);
        var back = Json.FromJson<Record>(json);
        Assert.Equal(r.ticks, back.ticks);
        Assert.Equal(r.cash, back.cash);
        Assert.Equal(r.ratio, back.ratio);
        Assert.Equal(Kind.C, back.kind);
        Assert.Equal("Zoë", back.items[0].label);
    }

    [Fact]
    public void KeysFollowDeclarationOrder()
    {
        string json = Json.ToJson(new Record());
        Assert.True(json.IndexOf("\"name\"", StringComparison.Ordinal) < json.IndexOf("\"ticks\"", StringComparison.Ordinal));
        Assert.True(json.IndexOf("\"kind\"", StringComparison.Ordinal) < json.IndexOf("\"items\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AbsentKeysKeepInitialisers_UnknownKeysAreIgnored()
    {
        var r = Json.FromJson<Record>("{\"name\":\"y\",\"futureField\":[1,2]}");
        Assert.Equal("y", r.name);
        Assert.Equal(42, r.keep);
        Assert.Equal(Kind.B, r.kind);
    }

    [Fact]
    public void OutputIsTheSameUnderAnyCulture()
    {
        var r = new Record { cash = 1234.5, ratio = 0.25f };
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            string invariant = Json.ToJson(r, prettyPrint: true);
            // French writes a decimal comma, so a formatter that followed the culture would give
            // 1234,5, which is not a JSON number.
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal(invariant, Json.ToJson(r, prettyPrint: true));
            Assert.Equal(1234.5, Json.FromJson<Record>(invariant).cash);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void MalformedJson_Throws()
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Json.FromJson<Record>("{\"name\":"));
    }

    [Fact]
    public void Preferences_SurviveAnEngineRestart()
    {
        Prefs.SetInt("ConsentAd", 1);
        Prefs.SetFloat("volume", 0.75f);
        Prefs.SetString("who", "me");
        // There is no Flush before the Reload, so Reload itself must not lose changes whose writes
        // are still queued.
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("ConsentAd"));
        Assert.Equal(0.75f, Prefs.GetFloat("volume"));
        Assert.Equal("me", Prefs.GetString("who"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        Prefs.DeleteKey("who");
        Prefs.Reload();
        Assert.False(Prefs.HasKey("who"));
        Assert.False(File.Exists(Path.Combine(DataDir, Prefs.FileName + ".tmp")));
    }

    [Fact]
    public void PreferenceChanges_LandOnDiskInTheOrderMade_InTheFolderOfTheMoment()
    {
        // 201 quick changes leave many writes close together; if an older one landed last, the
        // file would not end at 200.
        for (int i = 0; i <= 200; i++) Prefs.SetInt("Coins", i);
        var elsewhere = Path.Combine(DataDir, "elsewhere");
        string before = Application.PersistentDataPath;
        // The folder is switched while earlier writes may still be waiting. Each write therefore
        // has to keep the folder that applied when its value was set, or 200 would land in the
        // wrong place.
        Application.PersistentDataPath = elsewhere;
        Prefs.SetInt("Coins", 999); // written beside the next save, not over the first folder's file
        Application.PersistentDataPath = before;
        Prefs.Flush();
        Assert.Contains("\"Coins\": \"200\"", File.ReadAllText(Path.Combine(DataDir, Prefs.FileName)));
        Assert.Contains("\"Coins\": \"999\"", File.ReadAllText(Path.Combine(elsewhere, Prefs.FileName)));
    }

    [Fact]
    public void ThePreferencesFile_IsTheSerializersIndentedTextOfTheValuesAsStrings()
    {
        // Written by earlier versions through the serializer: a file from either reads and compares the same.
        var path = Path.Combine(DataDir, Prefs.FileName);
        // The file starts with a null value, which must be kept, and with Coins, which must hold
        // its place in the order when it is changed.
        File.WriteAllText(path, "{\"loaded\":\"x\",\"gone\":null,\"Coins\":\"12\"}");
        Prefs.Reload();
        // int.MinValue is the edge case for writing digits by hand, as its positive counterpart
        // does not fit in an int.
        Prefs.SetInt("Coins", int.MinValue);
        Prefs.SetInt("zero", 0);
        Prefs.SetFloat("volume", 0.1f);
        Prefs.SetString("who", "Zoë \"Ace\" <b> & \\ \n 🦒");
        Prefs.SetString("Ünï", "");
        Prefs.DeleteKey("loaded");
        Prefs.Flush();
        var expected = new Dictionary<string, string?>
        {
            ["gone"] = null, ["Coins"] = "-2147483648", ["zero"] = "0", ["volume"] = "0.1",
            ["who"] = "Zoë \"Ace\" <b> & \\ \n 🦒", ["Ünï"] = "",
        };
        // The comparison is byte for byte, so key order, indentation and the serializer's default
        // escaping of quotes, <, & and letters outside ASCII all have to match.
        Assert.Equal(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(expected, new System.Text.Json.JsonSerializerOptions { WriteIndented = true }),
            File.ReadAllBytes(path));
        Prefs.DeleteAll();
        Prefs.Flush();
        Assert.Equal("{}", File.ReadAllText(path));
    }

    /// <summary>
    /// The last value says whether setting the int causes a write. The comparison is by text: "007"
    /// and "7.0" equal 7 as numbers but differ from "7", so they are written anew, while "7" and
    /// "-7" already match.
    /// </summary>
    [Theory]
    [InlineData("7", 7, false)]
    [InlineData("007", 7, true)]
    [InlineData("-7", -7, false)]
    [InlineData("7.0", 7, true)]
    public void AnIntSet_ComparesWithTheStoredText_AndReadsAsIt(string stored, int set, bool written)
    {
        Prefs.SetString("n", stored);
        Prefs.Flush();
        // The count is read after a Flush, so the write of the stored text is already in it and
        // only the SetInt can add one.
        var (before, _) = Prefs.WriterCounts;
        Prefs.SetInt("n", set);
        Prefs.Flush();
        Assert.Equal(written ? before + 1 : before, Prefs.WriterCounts.Written);
        // Set as an int, it reads as its digits did.
        Prefs.SetInt("m", set);
        Prefs.SetString("m", set.ToString(CultureInfo.InvariantCulture)); // the same text: nothing to write
        Prefs.Flush();
        var (after, _) = Prefs.WriterCounts;
        Prefs.SetString("m", set.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(after, Prefs.WriterCounts.Written);
        Assert.Equal((set, (float)set, set.ToString(CultureInfo.InvariantCulture)),
            (Prefs.GetInt("m"), Prefs.GetFloat("m"), Prefs.GetString("m")));
    }

    [Fact]
    public void AnIntThatChanges_AllocatesNothing_AndItsWriteNothingOrOnlyTheFilesHandle()
    {
        Prefs.SetString("who", "me");
        for (int i = 0; i < 3; i++) Prefs.SetInt("Coins", 1_000_000 + i); // the writer's thread, buffer and code
        Prefs.Flush();
        // The writer's allocations come from its own counter, because the per-thread figure read
        // below covers only the test's thread.
        var (written, writerBytes) = Prefs.WriterCounts;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The new value has seven digits like the warm-up ones, so the text does not outgrow a
        // buffer that is already made.
        Prefs.SetInt("Coins", 2_000_000);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Prefs.Flush();
        var after = Prefs.WriterCounts;

        // Where files are written the managed way, each write may cost one file handle. Its price
        // is measured here, and the last of three rounds counts so that first-run costs drop out.
        var probe = Path.Combine(DataDir, "handle");
        long handle = 0;
        for (int i = 0; i < 3; i++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            File.OpenHandle(probe, FileMode.Create, FileAccess.Write, FileShare.None).Dispose();
            handle = GC.GetAllocatedBytesForCurrentThread() - start;
        }
        Assert.Equal(0, used);
        Assert.Equal(written + 1, after.Written);
        if (NativeFiles.Supported) Assert.Equal(0, after.Bytes - writerBytes);
        else Assert.True(after.Bytes - writerBytes <= handle, $"{after.Bytes - writerBytes} B on the writer, a handle {handle} B");
        Assert.Contains("\"Coins\": \"2000000\"", File.ReadAllText(Path.Combine(DataDir, Prefs.FileName)));
    }

    [Fact]
    public async Task APipeInPlaceOfThePreferences_NeitherBlocksNorStopsThem()
    {
        var path = Path.Combine(DataDir, Prefs.FileName);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) await mkfifo.WaitForExitAsync();
        Prefs.Reload();
        // Opening a named pipe for reading normally blocks until someone writes to it. The read
        // runs on a pool thread with a ten-second limit, so a block fails the test instead of
        // hanging it.
        var read = Task.Run(() => Prefs.GetInt("anything", 3));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(3, await read);
        Prefs.SetInt("a", 1);
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Fact]
    public void CorruptPreferences_StartEmpty()
    {
        // Text that cannot be parsed counts as no preferences: the default comes back without an
        // exception, and the next change can be saved and reloaded.
        File.WriteAllText(Path.Combine(DataDir, Prefs.FileName), "{not json");
        Prefs.Reload();
        Assert.Equal(3, Prefs.GetInt("anything", 3));
        Prefs.SetInt("a", 1);
        Prefs.Reload();
        Assert.Equal(1, Prefs.GetInt("a"));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("relative/path", false)]
    public void OpenUrl_OnlyOpensWebAddresses(string url, bool opened)
    {
        Uri? seen = null;
        // The opener is replaced so that no browser starts. As it returns true, a false from
        // OpenUrl can only be its own refusal, and seen staying null shows the opener was not
        // reached.
        Application.UrlOpener = u => { seen = u; return true; };
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened, seen != null);
    }
}
