/*
 * Saves with PrefsStore to real files and opens a second store on the same path to see what a
 * restart would find. The cases cover typed entries, the JSON layout, and recovery from a missing,
 * damaged, newer or misplaced main file, with the backup where one exists. Open passes a fixed
 * clock, so the names of files kept aside are known in advance. The temporary folder doubles as
 * the LogCapture marker and is deleted by Dispose. A LogCapture must exist before the Open whose
 * warnings are checked, because the store loads in its constructor.
 */
using System.Text;
using Freewheel.Engine.Persistence;

namespace Freewheel.Engine.Tests.Persistence;

/// <summary>The store against the real file system, each test in its own temporary folder.</summary>
public sealed class PrefsStoreTests : IDisposable
{
    static readonly DateTime Noon = new(2024, 5, 17, 12, 30, 45);
    /// <summary>
    /// Noon written as year, month, day, hour, minute and second; the two must be changed together.
    /// </summary>
    const string Stamp = "20240517123045";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initializer gives a new path
    /// each time.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "freewheel-prefs-" + Guid.NewGuid().ToString("N"));
    string Main => Path.Combine(_dir, "prefs.json");
    string Bak => Main + ".bak";

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    PrefsStore Open() => new(Main, null, () => Noon);

    /// <summary>
    /// Covers the awkward values: the lowest int, digits held as text, an empty string, and quotes,
    /// a line break and non-ASCII letters, with a quote and a backslash in a key too.
    /// </summary>
    static PrefsStore WithSample(PrefsStore s)
    {
        s.SetInt("Score", 120);
        s.SetInt("Low", int.MinValue);
        s.SetString("Mode", "LevelsBtn");
        s.SetString("Looks like a number", "120");
        s.SetString("Empty", "");
        s.SetString("quote\"and\\slash", "ünï \"côdé\" \n line");
        return s;
    }

    [Fact]
    public void Values_keep_their_types_across_a_restart()
    {
        var first = WithSample(Open());
        first.Save();
        Assert.False(first.IsDirty);

        var second = Open();
        // Values are compared as objects, so the int 120 and the string "120" would not match.
        Assert.Equal(first.Entries(), second.Entries());
        Assert.Equal(120, second.GetInt("Score"));
        Assert.Equal("120", second.GetString("Looks like a number"));
        Assert.Equal(0, second.GetInt("Looks like a number"));      // a string is not read back as an int
        Assert.Equal("", second.GetString("Score", ""));             // nor an int as a string
        Assert.True(second.HasKey("Empty"));
        Assert.False(second.IsDirty);
        // Keys come in ordinal order, upper case before lower case, so the one starting with q is
        // last.
        Assert.Equal(["Empty", "Looks like a number", "Low", "Mode", "Score", "quote\"and\\slash"],
            second.Entries().Select(e => e.Key));
    }

    [Fact]
    public void The_file_has_the_documented_shape()
    {
        var s = Open();
        s.SetInt("Score", 120);
        s.SetString("Mode", "LevelsBtn");
        s.Save();
        // Dropping white space makes the check independent of indentation; the values here contain
        // none. Score is set first but Mode is written first, as entries are sorted by key.
        string compact = string.Concat(File.ReadAllText(Main).Where(c => !char.IsWhiteSpace(c)));
        Assert.Equal("""{"version":1,"entries":{"Mode":{"string":"LevelsBtn"},"Score":{"int":120}}}""", compact);
    }

    [Fact]
    public void One_typed_entry_per_key_and_deletes_persist()
    {
        var s = Open();
        s.SetInt("k", 5);
        s.SetString("k", "five");
        // The string has replaced the int under the same key, so GetInt returns the default 7.
        Assert.Equal(7, s.GetInt("k", 7));
        Assert.Equal("five", s.GetString("k"));
        s.SetInt("gone", 1);
        s.SetInt("kept", 2);
        s.DeleteKey("gone");
        s.Save();

        var back = Open();
        Assert.Equal([new("k", "five"), new KeyValuePair<string, object>("kept", 2)], back.Entries());
        back.DeleteAll();
        Assert.True(back.IsDirty);
        back.Save();
        // A main file without entries is valid: the store must not fall back to the backup, which
        // still holds k and kept.
        Assert.Empty(Open().Entries());
    }

    [Fact]
    public void Writing_an_unchanged_value_does_not_make_the_store_dirty()
    {
        var s = Open();
        s.SetInt("Score", 10);
        s.SetString("Mode", "x");
        s.Save();
        // Equal values and the removal of an absent key must leave the store clean, which spares a
        // needless write.
        s.SetInt("Score", 10);
        s.SetString("Mode", "x");
        s.DeleteKey("absent");
        Assert.False(s.IsDirty);
        s.SetString("Score", "10");   // same text, other type: a change
        Assert.True(s.IsDirty);
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        string nested = Path.Combine(_dir, "a", "b", "prefs.json");
        var s = new PrefsStore(nested);
        // The constructor has already made the folder, before anything is saved.
        Assert.True(Directory.Exists(Path.GetDirectoryName(nested)));
        s.SetInt("x", 1);
        s.Save();
        Assert.Equal(1, new PrefsStore(nested).GetInt("x"));
    }

    [Fact]
    public void The_second_save_keeps_the_previous_file_as_backup()
    {
        var s = Open();
        s.SetInt("Score", 1);
        s.Save();
        // The first save finds no earlier file, so there is nothing to keep.
        Assert.False(File.Exists(Bak));
        s.SetInt("Score", 2);
        s.Save();
        Assert.False(File.Exists(Main + ".tmp"));
        // Without the main file the value can only come from the backup: 1, the state before the
        // second save.
        File.Delete(Main);
        Assert.Equal(1, Open().GetInt("Score"));
    }

    /// <summary>
    /// Contents that make the whole file unusable, some of them valid JSON of the wrong shape. The
    /// good text is 76 bytes long, so the truncated case keeps 38 and ends right after "int",
    /// before its value.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        byte[] good = Encoding.UTF8.GetBytes("""{"version":1,"entries":{"Score":{"int":999},"Mode":{"string":"EndlessBtn"}}}""");
        static byte[] U(string s) => Encoding.UTF8.GetBytes(s);
        return new()
        {
            { "empty", [] },
            { "truncated", good[..(good.Length / 2)] },
            { "not json", U("Score=999") },
            { "binary", [0xFF, 0xFE, 0x00, 0x81] },
            { "top level array", U("[1,2]") },
            { "no entries", U("""{"version":1}""") },
            { "version zero", U("""{"version":0,"entries":{}}""") },
            { "entries not an object", U("""{"version":1,"entries":[]}""") },
        };
    }

    // One entry the store cannot use: that entry goes (and the log says which), the rest of the file stays.
    public static TheoryData<string, string, int?> BadEntries() => new()
    {
        { "int held as text", "\"Score\":{\"int\":\"999\"}", null },
        { "int too large", "\"Score\":{\"int\":3000000000}", null },
        { "fraction", "\"Score\":{\"int\":1.5}", null },
        { "untyped value", "\"Score\":999", null },
        { "two values", "\"Score\":{\"int\":1,\"string\":\"1\"}", null },
        { "unknown member", "\"Score\":{\"float\":1}", null },
        { "duplicate key", "\"Score\":{\"int\":1},\"Score\":{\"int\":2}", 1 },
    };

    /// <summary>
    /// The score argument is the value expected for Score, or null when the key has to be absent. A
    /// duplicate key keeps its first value, 1, and loses the second entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_is_dropped_alone_and_the_rest_kept(string why, string entry, int? score)
    {
        Directory.CreateDirectory(_dir);
        // The bad entry stands between two good ones, so finding Levels shows that reading goes on
        // after it.
        File.WriteAllText(Main, "{\"version\":1,\"entries\":{\"Mode\":{\"string\":\"EndlessBtn\"}," + entry + ",\"Levels\":{\"int\":6}}}");

        using var log = new LogCapture(_dir);
        var s = Open();

        Assert.Equal("EndlessBtn", s.GetString("Mode"));
        Assert.Equal(6, s.GetInt("Levels"));
        Assert.Equal(score != null, s.HasKey("Score"));
        if (score != null) Assert.Equal(score, s.GetInt("Score"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"Score\"", warning);
        Assert.Contains("that entry is dropped", warning);
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        // The text only labels the case in the test output.
        _ = why;
    }

    [Fact]
    public void A_file_from_a_newer_version_is_kept_untouched_and_its_known_entries_read()
    {
        Directory.CreateDirectory(_dir);
        // Hat has a type the store does not know and sync is an extra top-level member; a rewrite
        // by this store could lose them, hence the copy.
        const string newer = """{"version":3,"entries":{"Score":{"int":12},"Hat":{"colour":[1,2]}},"sync":{}}""";
        File.WriteAllText(Main, newer);

        var s = Open();
        Assert.Equal(12, s.GetInt("Score"));
        Assert.False(s.HasKey("Hat"));
        // The copy exists as soon as the store is open, before a save can rewrite the main file.
        Assert.Equal(newer, File.ReadAllText(Main + ".newer-" + Stamp));
        s.SetInt("Levels", 2);
        s.Save();
        Assert.Equal(12, Open().GetInt("Score"));
        Assert.Equal(newer, File.ReadAllText(Main + ".newer-" + Stamp));
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_backup_is_used(string why, byte[] content)
    {
        _ = why;
        var s = Open();
        s.SetInt("Score", 40);
        s.Save();
        s.SetInt("Score", 50);
        s.Save();                          // backup now holds 40
        File.WriteAllBytes(Main, content);

        using var log = new LogCapture(_dir);
        var back = Open();

        Assert.Equal(40, back.GetInt("Score"));
        string aside = Main + ".corrupt-" + Stamp;
        Assert.Equal(content, File.ReadAllBytes(aside));
        // One line names both the main file and the place it went to; the check after next looks
        // for the mention of the backup.
        var warning = Assert.Single(log.Warnings, w => w.Contains(aside));
        Assert.Contains(Main, warning);
        Assert.Contains(log.Warnings, w => w.Contains(Bak));
        Assert.True(back.IsDirty);          // the main file is rewritten from the backup

        back.Save();
        Assert.Equal(40, Open().GetInt("Score"));
        // The damaged file was moved away, so the save had no old main file to turn into the
        // backup, and 40 stays in both.
        Assert.Equal(40, ReadBackupAlone());
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read_not_kept_aside()
    {
        Directory.CreateDirectory(_dir);
        // The first three bytes are the UTF-8 byte order mark, which some editors put before the
        // text.
        File.WriteAllBytes(Main, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"version":1,"entries":{"Score":{"int":77}}}""")]);

        using var log = new LogCapture(_dir);
        var s = Open();

        Assert.Equal(77, s.GetInt("Score"));
        Assert.Empty(log.Warnings);
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_named_as_such_kept_aside_and_saving_works()
    {
        Directory.CreateDirectory(Main);
        // This file shows later that the folder was moved whole, with its content.
        File.WriteAllText(Path.Combine(Main, "inside.txt"), "kept");

        using var log = new LogCapture(_dir);
        var s = Open();
        Assert.Contains(log.Warnings, w => w.Contains(Main) && w.Contains("is a folder, not a file"));

        string aside = Main + ".corrupt-" + Stamp;
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        s.SetInt("Score", 5);
        s.Save();
        // Moving the folder away frees the path, without which the new file could not be put
        // there.
        Assert.False(s.IsDirty);
        Assert.Equal(5, Open().GetInt("Score"));
    }

    /// <summary>
    /// The copy gets a folder of its own, so that neither the main file nor another backup can
    /// supply the value. The default -1 tells a missing Score from a stored one. File.Copy refuses
    /// an existing target, so this works once per test.
    /// </summary>
    int ReadBackupAlone()
    {
        // What the backup holds, read as a store of its own.
        string copy = Path.Combine(_dir, "bak-only", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(Bak, copy);
        return new PrefsStore(copy).GetInt("Score", -1);
    }

    [Fact]
    public void A_kept_aside_file_is_never_overwritten()
    {
        Directory.CreateDirectory(_dir);
        // With the clock fixed, the plain name and the first numbered one are taken, so the next
        // free name ends in -2.
        File.WriteAllText(Main + ".corrupt-" + Stamp, "earlier");
        File.WriteAllText(Main + ".corrupt-" + Stamp + "-1", "earlier too");
        File.WriteAllText(Main, "garbage");

        // Opening alone moves the file aside; no save is needed.
        Open();

        Assert.Equal("earlier", File.ReadAllText(Main + ".corrupt-" + Stamp));
        Assert.Equal("earlier too", File.ReadAllText(Main + ".corrupt-" + Stamp + "-1"));
        Assert.Equal("garbage", File.ReadAllText(Main + ".corrupt-" + Stamp + "-2"));
    }

    [Fact]
    public void With_neither_file_readable_play_starts_empty_and_both_are_kept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Main, "{bad");
        File.WriteAllText(Bak, "{worse");

        using var log = new LogCapture(_dir);
        var s = Open();

        Assert.Empty(s.Entries());
        Assert.Equal("{bad", File.ReadAllText(Main + ".corrupt-" + Stamp));
        Assert.Equal("{worse", File.ReadAllText(Bak + ".corrupt-" + Stamp));
        Assert.Contains(log.Warnings, w => w.Contains("starting with empty preferences"));

        s.SetInt("Score", 3);
        // Having lost both files must not block later saves.
        s.Save();
        Assert.Equal(3, Open().GetInt("Score"));
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup()
    {
        var s = Open();
        s.SetString("Mode", "LevelsBtn");
        s.Save();
        s.SetString("Mode", "EndlessBtn");
        s.Save();
        File.Delete(Main);

        using var log = new LogCapture(_dir);
        Assert.Equal("LevelsBtn", Open().GetString("Mode"));
        // Unlike a fresh installation, a backup without a main file means that something was lost,
        // so it is logged.
        Assert.Contains(log.Warnings, w => w.Contains("missing") && w.Contains(Bak));
    }

    [Fact]
    public void A_leftover_temporary_file_is_ignored()
    {
        var s = Open();
        s.SetInt("Score", 1);
        s.Save();
        // The leftover is valid and holds 2, so reading 1 shows that it is passed over for its
        // name and not for being unreadable.
        File.WriteAllText(Main + ".tmp", """{"version":1,"entries":{"Score":{"int":2}}}""");

        using var log = new LogCapture(_dir);
        Assert.Equal(1, Open().GetInt("Score"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_fresh_installation_starts_empty_without_warnings()
    {
        using var log = new LogCapture(_dir);
        // Neither file exists, which is a normal first start and not a loss, so the log must stay
        // quiet.
        var s = Open();
        Assert.Empty(s.Entries());
        Assert.False(s.IsDirty);
        Assert.Equal(1, s.GetInt("audio", 1));
        Assert.Empty(log.Warnings);
    }
}
