/*
 * Checks SaveManager's normal file cycle and its repairs, using real files in a temporary folder.
 * Tests either save a record or write JSON text by hand, then load it and compare the status, the
 * values, the log lines or the exact bytes. FullSave builds the common record and Record varies it
 * for the writer, with Json.ToJson as the reference text. The data folder, the clock and
 * SaveManager are static, so the constructor sets them up for each test and Dispose resets the
 * folder and clock.
 */
using System.Text;
using Engine;
using ZOQ;

namespace Game.Tests.Core;

public class SaveManagerTests : IDisposable
{
    private readonly SaveFolder folder;
    private readonly LogCapture log;

    /// <summary>
    /// The folder is switched before the wipe, so the wipe acts on this test's files. The clock
    /// stands still, which gives separate saves the same savedUtcTicks; comparisons of whole files
    /// depend on that.
    /// </summary>
    public SaveManagerTests()
    {
        TestContent.Use();
        folder = new SaveFolder();
        log = new LogCapture();
        SaveManager.Wipe();
        Clock.SetUtcNow(() => new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
        Clock.SetUtcNow(null);
    }

    private static string Main => SaveManager.MainPath;
    private static string Backup => SaveManager.BackupPath;

    /// <summary>
    /// Values are picked to expose loss: 0.1 + 0.2 needs 17 digits to read back equal, and
    /// 9007199254740993 is 2^53 + 1, which a double would turn into 9007199254740992. The name
    /// holds quotes, markup and a non-ASCII letter. Each call builds new objects, so a test may
    /// change its record freely.
    /// </summary>
    private static SaveData FullSave()
    {
        var player = new OwnerState
        {
            name = "Zoë \"Ace\" <b>",
            cash = 1234567.891011,
            throwPower = 733,
            level = 144,
            xp = 0.1 + 0.2,
            barTier = 2,
            plotSlots = 7,
            ownedFoods = ["seed", "berry"],
            equippedFood = "berry",
            discovered = ["mouse", "fox"],
            nextUid = 3,
            totalThrows = 42,
            bestDistance = 305.123456f,
            bestBiome = 4,
            lastAffordableFoodNotified = 2,
            lastAffordableBarNotified = 1,
        };
        player.animals.Add(new AnimalSave { uid = 1, speciesId = "mouse", mutation = Mutation.Gold, size = SizeClass.Huge, slot = 0, obtainedTicks = 638_000_000_000_000_001 });
        player.animals.Add(new AnimalSave { uid = 2, speciesId = "fox", mutation = Mutation.Rainbow, size = SizeClass.Godly, slot = -1, obtainedTicks = long.MaxValue });
        return new SaveData
        {
            player = player,
            ais = [new OwnerState { name = "Maya", throwPower = 40, cash = 12.5 }, new OwnerState { throwPower = 0 }],
            settings = new SettingsSave { music = false, sfx = true, cameraSensitivity = 1.35f, quality = 2, tutorialDone = true },
            monetization = new MonetizationSave
            {
                specialBarAdProgress = 2,
                specialBarUnlockedUntilTicks = 9_007_199_254_740_993,
                cashBoostUntilTicks = 638_777_777_777_777_777,
                powerBoostUntilTicks = -1,
            },
        };
    }

    /// <summary>
    /// An empty folder is the one situation here reported as "new"; files that exist but cannot be
    /// used give "corrupt" instead.
    /// </summary>
    [Fact]
    public void No_files_load_as_a_new_game()
    {
        Assert.Null(SaveManager.Load(out var status));
        Assert.Equal("new", status);
        Assert.False(SaveManager.HasSave());
    }

    [Fact]
    public void A_full_save_round_trips_exactly()
    {
        var data = FullSave();
        SaveManager.Save(data);
        var text = File.ReadAllText(Main);

        var loaded = SaveManager.Load(out var status);
        Assert.Equal("loaded", status);
        Assert.NotNull(loaded);
        // The save stamps the record from the clock, so the loaded time equals the fixed moment
        // exactly.
        Assert.Equal(new DateTime(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc).Ticks, loaded.savedUtcTicks);
        Assert.Equal(data.player.cash, loaded.player.cash);
        Assert.Equal(data.player.xp, loaded.player.xp);
        Assert.Equal(data.player.bestDistance, loaded.player.bestDistance);
        Assert.Equal(data.player.name, loaded.player.name);
        Assert.Equal(long.MaxValue, loaded.player.animals[1].obtainedTicks);
        Assert.Equal(9_007_199_254_740_993, loaded.monetization.specialBarUnlockedUntilTicks);
        Assert.Equal(1.35f, loaded.settings.cameraSensitivity);

        // Written again, the loaded record gives the very same file.
        SaveManager.Save(loaded);
        // Equal text needs both the fixed clock and lossless reading: a single rounded number or a
        // reordered key would change the file.
        Assert.Equal(text, File.ReadAllText(Main));
    }

    [Fact]
    public void The_file_is_compact_utf8_json_with_keys_in_record_order_and_integers_in_full()
    {
        SaveManager.Save(FullSave());
        var bytes = File.ReadAllBytes(Main);
        // The three bytes are the UTF-8 byte order mark, which must not lead the file.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF);
        var text = Encoding.UTF8.GetString(bytes);
        Assert.DoesNotContain("\n", text);
        Assert.DoesNotContain(": ", text);
        Assert.StartsWith("{\"version\":1,\"savedUtcTicks\":", text);
        Assert.Contains("\"specialBarUnlockedUntilTicks\":9007199254740993,", text);
        // The closing brace straight after the number shows that obtainedTicks is the last key of
        // an animal, and that long.MaxValue is written with all its digits.
        Assert.Contains("\"obtainedTicks\":9223372036854775807}", text);
        // Enum values are stored as numbers, not names, so renumbering Mutation or SizeClass would
        // change what existing saves mean.
        Assert.Contains("\"mutation\":3,\"size\":7,", text);
        string[] keys = ["\"player\"", "\"ais\"", "\"settings\"", "\"monetization\""];
        Assert.Equal(keys.OrderBy(k => text.IndexOf(k, StringComparison.Ordinal)), keys);
        string[] ownerKeys = ["name", "cash", "throwPower", "level", "xp", "barTier", "plotSlots", "ownedFoods", "equippedFood",
            "animals", "discovered", "nextUid", "totalThrows", "bestDistance", "bestBiome", "lastAffordableFoodNotified",
            "lastAffordableBarNotified"];
        // IndexOf finds the first occurrence, which lies in the player because the player is
        // written before the rivals. A missing key gives -1 and fails the check that each position
        // is above zero.
        var positions = ownerKeys.Select(k => text.IndexOf("\"" + k + "\":", StringComparison.Ordinal)).ToArray();
        Assert.All(positions, p => Assert.True(p > 0));
        Assert.Equal(positions.Order(), positions);
    }

    [Fact]
    public void The_file_is_the_engines_plain_record_json_of_the_save_byte_for_byte()
    {
        // The save's writer is generated at build time; files written by earlier versions (the engine's
        // reflection writer) and by this one must not differ.
        var data = FullSave();
        SaveManager.Save(data);
        // The reference text is made after the save, because saving sets savedUtcTicks on this
        // same record. Made earlier, it would carry the old time.
        Assert.Equal(Json.ToJson(data), File.ReadAllText(Main, Encoding.UTF8));
        Assert.Equal(Json.ToJson(data), Json.ToJson(SaveManager.Load(out _)!));
    }

    // Records whose text tests the writer: every kind of entry, escapes, the ends of each number type, absent parts.
    public static TheoryData<string> Records => ["full", "demo ranch", "texts to escape", "number limits", "nulls"];

    /// <summary>
    /// Maps a name from Records to a new record; "nulls" is handled by the default branch, so a
    /// misspelled name would also end up there.
    /// </summary>
    private static SaveData Record(string name)
    {
        switch (name)
        {
            case "full": return FullSave();
            case "demo ranch": return DemoSave.Make(ContentLoader.LoadShipped());
            case "texts to escape":
            {
                var data = FullSave();
                data.player.name = "\"quoted\" back\\slash \t\n\r\u0001\u001f </script> & ' + 'é ß 中文 🦒 \u2028\u2029 \ud800";
                data.player.ownedFoods = ["", "<b>", "\u007f", "naïve"];
                data.player.equippedFood = "\ufeffbom";
                data.ais[0].name = "Ünïcödé";
                data.player.animals[0].speciesId = "a/b\\c";
                return data;
            }
            case "number limits":
            {
                // Uses the largest, smallest and tiniest values of the number types.
                var data = FullSave();
                var p = data.player;
                (p.cash, p.xp, p.bestDistance) = (double.MaxValue, double.Epsilon, float.MaxValue);
                (p.throwPower, p.level, p.nextUid, p.totalThrows) = (int.MaxValue, int.MinValue, int.MaxValue, int.MinValue);
                // Negative zero compares equal to 0, so a check of values would miss a lost sign;
                // the byte comparison does not.
                data.ais[0].cash = -0.0;
                data.ais[0].xp = 1e-300;
                data.ais[1].bestDistance = float.Epsilon;
                p.animals[0].obtainedTicks = long.MinValue;
                // Neither number is expected to name a member: on load, out-of-range values such
                // as 99 and -3 become Normal. Here the point is what gets written.
                p.animals[1].mutation = (Mutation)250;
                p.animals[1].size = (SizeClass)(-9);
                data.monetization.cashBoostUntilTicks = long.MinValue;
                data.settings.cameraSensitivity = 0.1f;
                return data;
            }
            default:
            {
                // Covers null texts, null entries inside lists and a list that is null itself.
                var data = FullSave();
                data.player.name = null!;
                data.player.equippedFood = null!;
                data.ais.Add(null!);
                data.player.animals.Add(null!);
                data.player.discovered = null!;
                return data;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void The_files_bytes_are_the_serializers_text_of_the_record_as_saved(string record)
    {
        // A background save and a waited one write the same bytes: the engine's reflection-based serializer's text
        // of the record as the save left it (its time set, its numbers repaired).
        var data = Record(record);
        SaveManager.Save(data, wait: false);
        SaveManager.Flush();
        // Built after the save, since Save sets the time and repairs numbers in the record itself.
        // The second, waited save must then give the same bytes, because the clock stands still
        // and the repaired values need no further repair.
        var expected = Encoding.UTF8.GetBytes(Json.ToJson(data));
        Assert.Equal(expected, File.ReadAllBytes(Main));
        SaveManager.Save(data);
        Assert.Equal(expected, File.ReadAllBytes(Main));
    }

    [Fact]
    public void A_number_that_is_not_finite_is_written_as_the_serializer_writes_it()
    {
        // The repairs before a write let none through; the writer still gives the serializer's text for one.
        var data = FullSave();
        data.settings.cameraSensitivity = float.NaN;
        data.player.cash = double.NegativeInfinity;
        var bytes = new System.Buffers.ArrayBufferWriter<byte>();
        SaveJson.Write(data, bytes);
        Assert.Equal(Json.ToJson(data), Encoding.UTF8.GetString(bytes.WrittenSpan));
        // JSON has no literal for NaN, so it appears as a quoted string. Checking the reference
        // text as well pins down the form that both writers share.
        Assert.Contains("\"cameraSensitivity\":\"NaN\"", Json.ToJson(data));
    }

    [Fact]
    public void A_non_english_culture_writes_the_same_bytes()
    {
        SaveManager.Save(FullSave());
        var english = File.ReadAllBytes(Main);
        // German writes a decimal comma, so culture-dependent formatting would give 1234567,891011
        // and break the JSON. Reading with German rules could take the point for a group separator
        // and return a far larger number.
        using (new CultureScope("de-DE"))
        {
            SaveManager.Save(FullSave());
            Assert.Equal(english, File.ReadAllBytes(Main));
            var loaded = SaveManager.Load(out _);
            Assert.Equal(1234567.891011, loaded!.player.cash);
        }
        using (new CultureScope("ar-SA"))
        {
            SaveManager.Save(FullSave());
            Assert.Equal(english, File.ReadAllBytes(Main));
        }
    }

    /// <summary>
    /// Texts that are blank or parse without yielding a player are reported as "empty". For the
    /// others the reason comes from the failed parse, so null here means its wording is not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   \n", "empty")]
    [InlineData("null", "empty")]
    [InlineData("{}", "empty")]
    [InlineData("{\"player\":null}", "empty")]
    [InlineData("{\"version\":1,\"player\":{\"name\":\"Yo", null)]
    [InlineData("garbage \u0001\u0002", null)]
    [InlineData("[1,2,3]", null)]
    [InlineData("{\"player\":{\"cash\":\"lots\"}}", null)]
    public void An_unreadable_main_file_falls_back_to_the_backup(string mainText, string? reason)
    {
        SaveManager.Save(FullSave());
        SaveManager.Save(FullSave()); // the backup now holds a good file too
        // The second save left a good copy in the backup, so overwriting the main file damages
        // just one of the two.
        File.WriteAllText(Main, mainText);

        var loaded = SaveManager.Load(out var status);
        Assert.Equal("restored-from-backup", status);
        Assert.Equal(733, loaded!.player.throwPower);
        // Only the save's own lines: a service worker of an earlier test may still log into the shared log.
        var warning = Assert.Single(log.Of(LogType.Warning), w => w.StartsWith("[ZOQ]", StringComparison.Ordinal));
        Assert.StartsWith("[ZOQ] Save file zoq_save.json unreadable (", warning);
        Assert.EndsWith("); trying fallback.", warning);
        if (reason != null) Assert.Contains("(" + reason + ")", warning);
    }

    [Fact]
    public void With_both_files_unreadable_the_game_starts_new_and_reports_corrupt()
    {
        // The two files fail in different ways, and the warnings must come in the order they are
        // tried: main file first, then backup.
        File.WriteAllText(Main, "{oops");
        File.WriteAllText(Backup, "");
        Assert.Null(SaveManager.Load(out var status));
        Assert.Equal("corrupt", status);
        var warnings = log.Of(LogType.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("zoq_save.json unreadable", warnings[0]);
        Assert.Contains("zoq_save.json.bak unreadable (empty)", warnings[1]);
    }

    [Fact]
    public void An_unreadable_main_file_without_a_backup_is_corrupt()
    {
        // One unusable file is enough for "corrupt"; the missing backup does not turn the result
        // into a new game.
        File.WriteAllText(Main, "{oops");
        Assert.Null(SaveManager.Load(out var status));
        Assert.Equal("corrupt", status);
    }

    [Fact]
    public void A_missing_main_file_loads_the_backup()
    {
        SaveManager.Save(FullSave());
        // A single save has made no backup yet, so the move needs no overwrite.
        File.Move(Main, Backup);
        Assert.NotNull(SaveManager.Load(out var status));
        Assert.Equal("restored-from-backup", status);
        // A main file that is absent, unlike one that is unreadable, falls back without a word in
        // the log.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void After_a_restore_from_the_backup_the_next_save_keeps_the_good_backup()
    {
        var first = FullSave();
        first.player.cash = 111;
        SaveManager.Save(first);
        SaveManager.Save(first); // backup = main = 111
        File.WriteAllText(Main, "{broken");

        var loaded = SaveManager.Load(out var status);
        Assert.Equal("restored-from-backup", status);
        loaded!.player.cash = 222;
        // The broken main file must not be rotated, or it would replace the good copy. So this
        // save leaves 111 in the backup and 222 in the main file, and the save of 333 moves 222
        // into the backup.
        SaveManager.Save(loaded);

        Assert.Equal(222, SaveManager.Load(out status)!.player.cash);
        Assert.Equal("loaded", status);
        Assert.Equal(111, Json.FromJson<SaveData>(File.ReadAllText(Backup)).player.cash);

        // From then on the rotation works as usual.
        loaded.player.cash = 333;
        SaveManager.Save(loaded);
        Assert.Equal(222, Json.FromJson<SaveData>(File.ReadAllText(Backup)).player.cash);
    }

    [Fact]
    public void Each_save_turns_the_previous_main_file_into_the_backup_and_wipe_removes_all_three()
    {
        var data = FullSave();
        data.player.cash = 1;
        SaveManager.Save(data);
        // The first save has no earlier main file to rotate, so a backup appears only with the
        // second.
        Assert.False(File.Exists(Backup));
        data.player.cash = 2;
        SaveManager.Save(data);
        Assert.Equal(1, Json.FromJson<SaveData>(File.ReadAllText(Backup)).player.cash);
        Assert.Equal(2, Json.FromJson<SaveData>(File.ReadAllText(Main)).player.cash);
        Assert.False(File.Exists(SaveManager.TempPath));
        Assert.True(SaveManager.HasSave());

        // A finished save leaves no temporary file, so one is planted to show that the wipe
        // removes it too.
        File.WriteAllText(SaveManager.TempPath, "left over");
        SaveManager.Wipe();
        Assert.False(File.Exists(Main));
        Assert.False(File.Exists(Backup));
        Assert.False(File.Exists(SaveManager.TempPath));
        Assert.False(SaveManager.HasSave());
    }

    [Fact]
    public void A_leftover_temp_file_is_ignored_by_load_and_replaced_by_the_next_save()
    {
        // The leftover is readable and holds progress, so a load that looked at it would return
        // 999 instead of null. This matters because a temporary file may come from a save that was
        // cut short.
        File.WriteAllText(SaveManager.TempPath, "{\"player\":{\"throwPower\":999}}");
        Assert.Null(SaveManager.Load(out var status));
        Assert.Equal("new", status);
        Assert.False(SaveManager.HasSave());

        SaveManager.Save(FullSave());
        Assert.False(File.Exists(SaveManager.TempPath));
        Assert.Equal(733, SaveManager.Load(out _)!.player.throwPower);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_leaves_the_files_alone()
    {
        SaveManager.Save(FullSave());
        var before = File.ReadAllText(Main);
        Directory.CreateDirectory(SaveManager.TempPath); // the temporary file cannot be created
        // The failure comes before the files are touched: the temporary file has to be written
        // first, and the rotation follows. An empty record is passed so that any overwrite would
        // show in the text.
        SaveManager.Save(new SaveData());
        var error = Assert.Single(log.Of(LogType.Error));
        Assert.StartsWith("[ZOQ] Save failed: ", error);
        Assert.Equal(before, File.ReadAllText(Main));
        // A null record must not throw; the test asks nothing more of it.
        SaveManager.Save(null);
    }

    [Fact]
    public void Absent_keys_keep_their_defaults_and_unknown_keys_are_ignored_then_dropped()
    {
        // The text has no throwPower, but without a backup the main file is still accepted as
        // "loaded". Keys it leaves out keep the values the record's classes start with, such as
        // level 1 and lastAffordableFoodNotified -1.
        File.WriteAllText(Main, "{\"player\":{\"name\":\"Old\",\"gems\":12,\"pet\":{\"a\":[1,2]}},\"future\":true}");
        var data = SaveManager.Load(out var status)!;
        Assert.Equal("loaded", status);
        Assert.Equal("Old", data.player.name);
        Assert.Equal(1, data.player.level);
        Assert.Equal(1, data.player.nextUid);
        Assert.Equal(-1, data.player.lastAffordableFoodNotified);
        Assert.Empty(data.player.animals);
        Assert.Empty(data.ais);
        Assert.True(data.settings.music);
        Assert.Equal(1, data.settings.quality);
        Assert.Equal(1, data.settings.cameraSensitivity);
        Assert.Equal(0, data.monetization.cashBoostUntilTicks);

        SaveManager.Save(data);
        var text = File.ReadAllText(Main);
        // Unknown keys have no place in the record, so they are lost at the first save after
        // loading.
        Assert.DoesNotContain("gems", text);
        Assert.DoesNotContain("future", text);
    }

    [Fact]
    public void Missing_parts_are_filled_and_a_broken_owner_record_is_repaired()
    {
        // Version 7 comes back as 1, cash -5 and xp "NaN" as 0, and level 0 as 1. Of the four
        // animals only uid 1 stays: the others have an empty speciesId, are null, or lack a
        // speciesId. The null parts must come back as objects, so later code can use them without
        // null checks.
        File.WriteAllText(Main, "{\"version\":7,\"player\":{\"cash\":-5,\"xp\":\"NaN\",\"level\":0,\"ownedFoods\":null," +
            "\"animals\":[{\"uid\":1,\"speciesId\":\"mouse\"},{\"uid\":2,\"speciesId\":\"\"},null,{\"uid\":3}]}," +
            "\"ais\":null,\"settings\":null,\"monetization\":null}");
        var data = SaveManager.Load(out _)!;
        Assert.Equal(1, data.version);
        Assert.Equal(0, data.player.cash);
        Assert.Equal(0, data.player.xp);
        Assert.Equal(1, data.player.level);
        Assert.NotNull(data.player.ownedFoods);
        Assert.Equal([1], data.player.animals.Select(a => a.uid));
        Assert.NotNull(data.ais);
        Assert.NotNull(data.settings);
        Assert.NotNull(data.monetization);
    }

    /// <summary>
    /// The quoted names are read as numbers that are not finite, so the file parses and the repair
    /// has to catch them. -1e300 is finite but negative, and it ends at zero as well.
    /// </summary>
    [Theory]
    [InlineData("\"Infinity\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("\"NaN\"")]
    [InlineData("-1e300")]
    public void Cash_that_is_not_a_usable_number_loads_as_zero(string cash)
    {
        File.WriteAllText(Main, "{\"player\":{\"cash\":" + cash + ",\"throwPower\":20}}");
        Assert.Equal(0, SaveManager.Load(out _)!.player.cash);
    }

    [Fact]
    public void Non_finite_cash_or_xp_is_repaired_before_writing_so_every_later_save_reads_back()
    {
        var data = FullSave();
        data.player.cash = double.NaN;
        data.player.xp = double.PositiveInfinity;
        data.ais[0].cash = double.NegativeInfinity;
        data.player.bestDistance = float.NaN;
        data.settings.cameraSensitivity = float.PositiveInfinity;
        // The repair acts on the record before it is written. Without it the file would hold the
        // quoted names that the text checks below look for.
        SaveManager.Save(data);

        var text = File.ReadAllText(Main);
        Assert.DoesNotContain("NaN", text);
        Assert.DoesNotContain("Infinity", text);
        var loaded = SaveManager.Load(out var status)!;
        Assert.Equal("loaded", status);
        Assert.Equal(0, loaded.player.cash);
        Assert.Equal(0, loaded.player.xp);
        Assert.Equal(0, loaded.ais[0].cash);
        // Sensitivity falls back to 1, its starting value, while cash and xp fall back to 0.
        Assert.Equal(1, loaded.settings.cameraSensitivity);
        Assert.Empty(log.Of(LogType.Error));

        // The same record is used again, which shows that an earlier repair does not get in the
        // way of later saves.
        data.player.cash = 5;
        SaveManager.Save(data);
        Assert.Equal(5, SaveManager.Load(out _)!.player.cash);
    }

    [Fact]
    public void Hand_edited_values_that_index_tables_or_overflow_lists_are_repaired_on_load()
    {
        // The names repeat after food1999, so 5000 entries hold 2000 different foods, followed by
        // a null and an empty text. Duplicates and blanks must go, and the list must still be cut
        // to MaxListEntries.
        var foods = string.Join(",", Enumerable.Range(0, 5000).Select(i => $"\"food{i % 2000}\""));
        var ais = string.Join(",", Enumerable.Range(0, 200).Select(_ => "{\"throwPower\":5}"));
        File.WriteAllText(Main, "{\"player\":{\"name\":null,\"equippedFood\":null,\"nextUid\":-4,\"ownedFoods\":[" + foods + ",null,\"\"]," +
            "\"discovered\":[\"fox\",\"fox\",null,\"owl\"]," +
            "\"animals\":[{\"uid\":1,\"speciesId\":\"fox\",\"mutation\":99,\"size\":-3,\"slot\":-40}]}," +
            "\"ais\":[" + ais + "],\"settings\":{\"quality\":77,\"cameraSensitivity\":\"NaN\"},\"monetization\":{\"specialBarAdProgress\":-2}}");
        var data = SaveManager.Load(out var status)!;
        Assert.Equal("loaded", status);
        var p = data.player;
        Assert.Equal("You", p.name);
        Assert.Equal("", p.equippedFood);
        Assert.Equal(1, p.nextUid);
        Assert.Equal(SaveManager.MaxListEntries, p.ownedFoods.Count);
        Assert.Equal("food0", p.ownedFoods[0]);
        // Comparing the count with the distinct count shows that no duplicate used up a place
        // under the limit.
        Assert.Equal(p.ownedFoods.Count, p.ownedFoods.Distinct().Count());
        Assert.Equal(["fox", "owl"], p.discovered);
        var a = Assert.Single(p.animals);
        // Mutation 99 and size -3 are outside their enums and become Normal, and slot -40 becomes
        // -1. Left alone, such values could index past the end of a table.
        Assert.Equal(Mutation.Normal, a.mutation);
        Assert.Equal(SizeClass.Normal, a.size);
        Assert.Equal(-1, a.slot);
        Assert.Equal(SaveManager.MaxRivalRecords, data.ais.Count);
        // Quality 77 comes down to 2 and not to the default of 1, so an excessive value is
        // limited, whereas the NaN sensitivity goes back to its default.
        Assert.Equal(2, data.settings.quality);
        Assert.Equal(1, data.settings.cameraSensitivity);
        Assert.Equal(0, data.monetization.specialBarAdProgress);
    }
}
