/*
 * Runs FilePreferenceStore against real files in a temp folder. A store reads prefs.json while it
 * is being constructed, so tests that need a damaged or leftover file write it first and call Open
 * afterwards. Values set through one store are checked through a second one opened on the same
 * folder, which shows what reached the disk and not just what is in memory. Warnings from the
 * stores of a test collect in one list, and set-aside copies are found by their file name pattern.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so neither the folder nor the
    /// warning list is shared between cases.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call reads the file again, so a later call sees only what an earlier store saved.
    /// </summary>
    private FilePreferenceStore Open() => new(_dir.Path, _warnings.Add);

    /// <summary>
    /// The trailing wildcard takes in whatever follows the infix, which differs between copies.
    /// </summary>
    private string[] CorruptCopies() => Directory.GetFiles(_dir.Path, FilePreferenceStore.FileName + FilePreferenceStore.CorruptInfix + "*");

    [Fact]
    public void Values_round_trip_by_type_through_the_file()
    {
        var s = Open();
        s.SetInt("i", -42);
        s.SetInt("max", int.MaxValue);
        s.SetFloat("f", 0.85f);
        s.SetFloat("tiny", 1e-30f);
        // JSON has no number literal for NaN or infinity, so these two values need a form of their
        // own in the file.
        s.SetFloat("nan", float.NaN);
        s.SetFloat("inf", float.NegativeInfinity);
        s.SetString("s", "héllo \"quoted\" | bar\nline");
        s.SetString("empty", "");
        s.SetString("we\"ird/key", "x");
        s.Save();

        var r = Open();
        Assert.Equal(-42, r.GetInt("i"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal(0.85f, r.GetFloat("f"));
        Assert.Equal(1e-30f, r.GetFloat("tiny"));
        Assert.True(float.IsNaN(r.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("inf"));
        Assert.Equal("héllo \"quoted\" | bar\nline", r.GetString("s"));
        // HasKey and a default other than the stored text together tell a saved empty string from
        // a missing key.
        Assert.True(r.HasKey("empty"));
        Assert.Equal("", r.GetString("empty", "default"));
        Assert.Equal("x", r.GetString("we\"ird/key"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_value_reads_only_as_its_own_kind_except_int_as_float()
    {
        var s = Open();
        s.SetInt("i", 3);
        s.SetFloat("f", 2.5f);
        s.SetString("s", "7");

        // Only the int widens, 3 to 3f. The float 2.5 is not truncated to 2 and the text "7" is
        // not parsed, so both of those reads give the caller's default.
        Assert.Equal(3f, s.GetFloat("i", -1f));
        Assert.Equal(-1, s.GetInt("f", -1));
        Assert.Equal(-1, s.GetInt("s", -1));
        Assert.Equal("d", s.GetString("i", "d"));
        Assert.Equal(9, s.GetInt("missing", 9));

        // Setting a key with another kind replaces the old entry, so the int 3 is gone and GetInt
        // falls back to 0.
        s.SetString("i", "now text");
        Assert.Equal(0, s.GetInt("i"));
        Assert.Equal("now text", s.GetString("i"));
    }

    [Fact]
    public void Delete_and_delete_all_are_saved()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.Save();
        // Key a is already on disk here, so its absence from the next store shows that the second
        // save wrote the removal out.
        s.DeleteKey("a");
        s.Save();
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        s.DeleteAll();
        s.Save();
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.Save();
        // The 2 exists only in this store's memory; the new store reads the 1 from the last save.
        s.SetInt("a", 2);
        Assert.Equal(1, Open().GetInt("a"));
    }

    [Fact]
    public void Save_creates_the_folder_and_leaves_no_temp_file()
    {
        // Neither of the two nested folders exists beforehand.
        var nested = Path.Combine(_dir.Path, "deep", "er");
        var s = new FilePreferenceStore(nested, _warnings.Add);
        s.SetInt("a", 1);
        s.Save();
        Assert.True(File.Exists(Path.Combine(nested, "prefs.json")));
        Assert.False(File.Exists(s.TempPath));
    }

    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":")]   // truncated in the middle
    [InlineData("")]                                               // empty file
    [InlineData("not json at all")]
    public void A_leftover_temp_file_from_a_killed_save_is_discarded_and_the_old_values_read(string tempText)
    {
        var s = Open();
        s.SetInt("a", 1);
        s.Save();
        // Leaves the folder as an interrupted save would: good values in prefs.json and broken
        // text beside it.
        File.WriteAllText(s.TempPath, tempText);

        var r = Open();
        Assert.Equal(1, r.GetInt("a"));
        // The leftover is deleted on opening and, as the next check shows, not kept as a corrupt
        // copy, because prefs.json itself is intact.
        Assert.False(File.Exists(r.TempPath));
        Assert.Empty(CorruptCopies());
        Assert.Contains(_warnings, w => w.Contains("unfinished"));
    }

    [Fact]
    public void A_complete_temp_file_that_never_got_renamed_leaves_the_old_values()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.Save();
        // Keeps the text with a = 1, so that it can be put back after the second save has produced
        // a full text with a = 2 for the temp file.
        var old = File.ReadAllText(s.FilePath);
        s.SetInt("a", 2);
        s.Save();
        // Simulate a kill right before the rename: the new text sits in the temp file, the old one in place.
        File.Copy(s.FilePath, s.TempPath);
        File.WriteAllText(s.FilePath, old);

        // Even a well-formed temp file is not promoted: only the renamed file counts, so the
        // answer is 1 and not 2.
        Assert.Equal(1, Open().GetInt("a"));
    }

    /// <summary>
    /// Each case fails as a whole document: cut off, not an object at the top, a format other than
    /// 1, no format at all, or not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1},\"b\":{\"str")] // truncated
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":2,\"values\":{}}")]
    [InlineData("{\"values\":{}}")]
    [InlineData("\u0000\u0001\u0002garbage")]
    public void A_corrupt_file_is_set_aside_with_a_warning_and_the_store_starts_empty(string text)
    {
        File.WriteAllText(_dir.File("prefs.json"), text);

        var s = Open();
        Assert.Equal(0, s.Count);
        // The file is moved, not copied: one copy holds the exact text, prefs.json is gone, and
        // the warning gives the path of the copy.
        var aside = Assert.Single(CorruptCopies());
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.False(File.Exists(s.FilePath));
        Assert.Contains(_warnings, w => w.Contains(aside));

        // Saving afterwards writes a new file and keeps the set-aside copy.
        s.SetInt("fresh", 5);
        s.Save();
        Assert.Equal(5, Open().GetInt("fresh"));
        Assert.Equal(text, File.ReadAllText(aside));
    }

    /// <summary>
    /// Each entry is well-formed JSON but no valid value: wrong type, a fraction, a number above
    /// int.MaxValue (2147483647), two kinds at once, no kind, or no object at all.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":\"one\"}")]
    [InlineData("{\"int\":1.5}")]
    [InlineData("{\"int\":99999999999}")]
    [InlineData("{\"float\":\"lots\"}")]
    [InlineData("{\"int\":1,\"float\":2}")]
    [InlineData("{}")]
    [InlineData("7")]
    public void A_damaged_value_resets_that_value_only_and_keeps_a_copy_of_the_file(string damaged)
    {
        // The damaged entry comes first, so reading b and c proves that the store carries on after
        // it.
        var text = "{\"format\":1,\"values\":{\"a\":" + damaged + ",\"b\":{\"int\":5},\"c\":{\"string\":\"kept\"}}}";
        File.WriteAllText(_dir.File("prefs.json"), text);

        var s = Open();
        Assert.False(s.HasKey("a"));
        Assert.Equal(5, s.GetInt("b"));
        Assert.Equal("kept", s.GetString("c"));
        // One bad entry gives one warning, and it names the key so the loss can be traced.
        var warning = Assert.Single(_warnings);
        Assert.Contains("\"a\"", warning);
        var aside = Assert.Single(CorruptCopies());
        Assert.Equal(text, File.ReadAllText(aside));

        // the next save writes the rest without the damaged value
        s.Save();
        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.Equal(5, again.GetInt("b"));
    }

    // Values no save writes, each made here: a hostile or damaged file can hold any of them.
    private static string Hostile(string kind) => kind switch
    {
        "deep array" => new string('[', 100_000) + new string(']', 100_000),
        "deep in the field" => "{\"string\":" + new string('[', 100_000) + new string(']', 100_000) + "}",
        "deep objects" => string.Concat(Enumerable.Repeat("{\"x\":", 100_000)) + "1" + new string('}', 100_000),
        "long text" => "{\"string\":\"" + new string('x', FilePreferenceStore.MaxTextLength + 1) + "\"}",
        "array field" => "{\"int\":[1,2]}",
        "null" => "null",
        "object text" => "{\"string\":{\"a\":1}}",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The deep cases nest 100,000 levels, so the value has to be skipped without giving up on the
    /// document or exhausting the stack.
    /// </summary>
    [Theory]
    [InlineData("deep array")]
    [InlineData("deep in the field")]
    [InlineData("deep objects")]
    [InlineData("long text")]
    [InlineData("array field")]
    [InlineData("null")]
    [InlineData("object text")]
    public void A_value_too_deep_too_long_or_of_the_wrong_shape_costs_only_itself(string kind)
    {
        // the damaged value sits between two good ones, as a snapshot sits between the balances
        var text = "{\"format\":1,\"values\":{\"Money_value\":{\"string\":\"1234\"},\"SaveGameData_save_data\":" + Hostile(kind) +
                   ",\"LevelLibrary_level_index\":{\"int\":3}}}";
        File.WriteAllText(_dir.File("prefs.json"), text);

        var s = Open();
        Assert.False(s.HasKey("SaveGameData_save_data"));
        Assert.Equal("1234", s.GetString("Money_value"));
        Assert.Equal(3, s.GetInt("LevelLibrary_level_index"));
        var warning = Assert.Single(_warnings);
        Assert.Contains("\"SaveGameData_save_data\"", warning);
        // The damaged values run to 200,000 characters and more, so the message has to stay
        // bounded whatever the file holds.
        Assert.True(warning.Length < 1000, "the warning does not quote the value whole");
        var aside = Assert.Single(CorruptCopies());
        // The text is pure ASCII and is written without a byte order mark, so its length in
        // characters equals the size of the copy in bytes.
        Assert.Equal(text.Length, new FileInfo(aside).Length);
        Assert.True(File.Exists(s.FilePath), "the file stays where it is");
    }

    [Fact]
    public void A_key_too_long_is_dropped_alone()
    {
        // One character over the limit, the shortest key that must be refused.
        var key = new string('k', FilePreferenceStore.MaxKeyLength + 1);
        File.WriteAllText(_dir.File("prefs.json"), "{\"format\":1,\"values\":{\"" + key + "\":{\"int\":1},\"b\":{\"int\":5}}}");

        var s = Open();
        // The entry goes together with its key, and b after it is still read.
        Assert.Equal(1, s.Count);
        Assert.Equal(5, s.GetInt("b"));
        Assert.Contains("key of", Assert.Single(_warnings));
    }

    [Fact]
    public void A_text_or_key_that_is_no_utf8_is_dropped_alone()
    {
        // Raw bytes are needed because a string writer would emit valid UTF-8. 0xFF and 0xFE never
        // occur in UTF-8, and 0xC3 opens a two-byte sequence that the closing quote breaks off.
        // One spoils the text of a, the other a key name.
        File.WriteAllBytes(_dir.File("prefs.json"), [.. "{\"format\":1,\"values\":{\"a\":{\"string\":\"x"u8, 0xFF, 0xFE, .. "\"},\"b"u8, 0xC3,
            .. "\":{\"int\":1},\"c\":{\"int\":5}}}"u8]);

        var s = Open();
        Assert.Equal(1, s.Count);
        Assert.Equal(5, s.GetInt("c"));
        // Each dropped entry has its own warning, but the file is copied aside only once.
        Assert.Equal(2, _warnings.Count);
        Assert.Single(CorruptCopies());
    }

    /// <summary>
    /// These texts contain readable parts, yet the document is refused whole: text after the
    /// closing brace, a format that is an array, and values that are an array. In the second, a
    /// good value comes before the bad format and must still not be kept.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"values\":{\"a\":{\"int\":1}}} trailing")]
    [InlineData("{\"values\":{\"a\":{\"int\":1}},\"format\":[1]}")]
    [InlineData("{\"format\":1,\"values\":[]}")]
    public void A_text_that_is_no_preferences_document_is_still_set_aside_whole(string text)
    {
        File.WriteAllText(_dir.File("prefs.json"), text);

        Assert.Equal(0, Open().Count);
        Assert.Equal(text, File.ReadAllText(Assert.Single(CorruptCopies())));
        Assert.False(File.Exists(_dir.File("prefs.json")));
    }

    [Fact]
    public void The_order_of_format_and_values_and_a_byte_order_mark_do_not_matter()
    {
        // The encoding flag makes WriteAllText put a byte order mark in front. The unknown "extra"
        // member has to be skipped, and format is only met after the values are read.
        File.WriteAllText(_dir.File("prefs.json"), "{\"values\":{\"a\":{\"int\":1}},\"extra\":[[{}]],\"format\":1}", new System.Text.UTF8Encoding(true));

        Assert.Equal(1, Open().GetInt("a"));
        Assert.Empty(_warnings);
        Assert.Empty(CorruptCopies());
    }

    [Fact]
    public void Two_corrupt_files_in_one_second_get_distinct_names()
    {
        // Opening the store is enough to set the file aside, which frees prefs.json for the second
        // bad text.
        File.WriteAllText(_dir.File("prefs.json"), "bad one");
        Open();
        File.WriteAllText(_dir.File("prefs.json"), "bad two");
        Open();
        // Directory listings come in no guaranteed order, so the texts are sorted before
        // comparing. A name clash would lose one of them.
        var texts = CorruptCopies().Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "bad one", "bad two" }, texts);
    }

    [Fact]
    public void A_failed_save_is_logged_and_keeps_the_values_in_memory()
    {
        // The data folder path is taken by a plain file, so nothing can be written there.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "x");
        var s = new FilePreferenceStore(blocked, _warnings.Add);
        s.SetInt("a", 1);
        s.Save();

        // Save reports the failure through the warning callback and does not throw, so the game
        // can play on with the values it has.
        Assert.Contains(_warnings, w => w.StartsWith("Preferences not saved", StringComparison.Ordinal));
        Assert.Equal(1, s.GetInt("a"));
        // The file that blocks the path must not be overwritten or replaced.
        Assert.Equal("x", File.ReadAllText(blocked));
    }
}
