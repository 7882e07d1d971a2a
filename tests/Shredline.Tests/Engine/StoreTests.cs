/*
 * Pins down how KeyValueStore keeps ints, floats and strings in one progress file and how
 * DataPaths chooses the folders. File tests open the store through Open, which gathers its
 * warnings in a list, so both values and messages can be checked. Reopen is the usual round trip:
 * it saves, requires a clean store and reads the file into a second one, so the answers come from
 * disk and not from memory. Other tests damage the file beforehand, or step into a save through
 * BeforeReplaceForTests, to see which data survives.
 */
using System.Text;
using Shredline.Engine;
using Shredline.Engine.Storage;

namespace Shredline.Tests.Engine;

/// <summary>
/// xUnit makes a new instance for each test, so folder and warnings start empty and tests cannot
/// disturb one another.
/// </summary>
public sealed class StoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "shredline-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = [];

    public StoreTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Only a folder that is already gone is accepted; other failures to delete it surface in the
    /// test run.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private string FilePath => Path.Combine(dir, DataPaths.ProgressFileName);

    /// <summary>
    /// Stores opened in one test share the list, so a check for a single warning covers all the
    /// opens so far.
    /// </summary>
    private KeyValueStore Open() => KeyValueStore.Open(FilePath, warnings.Add);

    /// <summary>
    /// Returns a second store and leaves the first one as it is. Changes made to the old one
    /// afterwards are not seen by the new one.
    /// </summary>
    private KeyValueStore Reopen(KeyValueStore store)
    {
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        return Open();
    }

    /// <summary>
    /// Bare names in ordinal order, so comparisons do not depend on the order in which the file
    /// system lists them.
    /// </summary>
    private string[] FilesInDir() =>
        Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private string[] Backups() => FilesInDir().Where(f => f.Contains(".corrupt-")).ToArray();

    /// <summary>
    /// Each text serves as both key and value. They aim at places where writing or reading JSON can
    /// go wrong: quotes, line breaks, a null character, escapes, braces, comment marks and
    /// characters beyond the basic plane.
    /// </summary>
    public static TheoryData<string> OddStrings => new()
    {
        "",
        " ",
        "quote \" and 'single'",
        "line\nbreak\r\nand\ttab",
        "nul\0inside",
        "back\\slash \\u0041 not an escape",
        "}, \"entries\": {",
        "/* not a comment */ // nor this",
        "emoji 🏍️ é ß 中文 \u200B",
        "../../escape/../attempt",
        "C:\\Windows\\system32",
        new string('x', 5000),
    };

    [Theory]
    [MemberData(nameof(OddStrings))]
    public void Odd_keys_and_strings_survive_a_reopen_and_never_become_paths(string text)
    {
        var store = Open();
        store.SetString(text, text);
        // One key holds one value, so the int needs a key of its own; the suffix keeps the odd
        // text inside it.
        store.SetInt(text + "#", 7);

        var reopened = Reopen(store);

        Assert.Equal(text, reopened.GetString(text, "missing"));
        Assert.Equal(7, reopened.GetInt(text + "#"));
        // The progress file is the only one in the folder, so keys that look like paths have
        // created nothing beside it.
        Assert.Equal([DataPaths.ProgressFileName], FilesInDir());
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Covers both zeros, values that decimal text cannot hold exactly, subnormals such as 1e-40,
    /// the largest magnitudes and the three values that JSON numbers cannot express.
    /// </summary>
    public static TheoryData<float> EdgeFloats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, -123456.79f, 16777216f,
        float.Epsilon, -float.Epsilon, 1.17549435E-38f, 1e-40f,
        float.MaxValue, float.MinValue,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(EdgeFloats))]
    public void Floats_survive_a_reopen_bit_for_bit(float value)
    {
        var store = Open();
        store.SetFloat("f", value);

        float read = Reopen(store).GetFloat("f", 42f);

        // Compares bits because 0f and -0f are equal as numbers, which would hide a lost sign. The
        // default of 42 is not among the cases, so a lost entry cannot pass either.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void Ints_survive_a_reopen_and_missing_keys_give_the_default()
    {
        var store = Open();
        int[] values = [0, 1, -1, int.MaxValue, int.MinValue];
        foreach (int v in values)
        {
            store.SetInt("i" + v, v);
        }

        var reopened = Reopen(store);

        foreach (int v in values)
        {
            // 99 is none of the stored values, so an entry lost on the way is noticed, even the
            // one holding 0.
            Assert.Equal(v, reopened.GetInt("i" + v, 99));
        }

        Assert.Equal(values.Length, reopened.Count);
        Assert.Equal(-1, reopened.GetInt("missing", -1));
        Assert.Equal(0, reopened.GetInt("missing"));
        Assert.Equal(0f, reopened.GetFloat("missing"));
        Assert.Equal("", reopened.GetString("missing"));
        Assert.Equal("none", reopened.GetString("missing", "none"));
    }

    [Fact]
    public void Reading_another_type_gives_the_default_and_setting_replaces_the_type()
    {
        var store = Open();
        store.SetInt("k", 5);

        Assert.Equal(2.5f, store.GetFloat("k", 2.5f));
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(StoreValueKind.Int, store.GetKind("k"));

        store.SetString("k", "now text");
        // Setting a string has removed the int: a key has one kind at a time, and reading it as
        // another kind gives the caller's default without converting.
        Assert.Equal(-3, store.GetInt("k", -3));

        // A float of the same bits as an int is still another type.
        store.SetFloat("k", 0f);
        Assert.Equal(9, store.GetInt("k", 9));

        var reopened = Reopen(store);
        Assert.Equal(StoreValueKind.Float, reopened.GetKind("k"));
        Assert.Equal(9, reopened.GetInt("k", 9));
        Assert.Equal(0f, reopened.GetFloat("k", 1f));
    }

    [Fact]
    public void Deletes_are_saved()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        Assert.True(store.Flush());

        Assert.True(store.DeleteKey("a"));
        // The result tells whether the key existed, so deleting it a second time gives false.
        Assert.False(store.DeleteKey("a"));
        Assert.False(store.HasKey("a"));
        var reopened = Reopen(store);
        Assert.Equal(["b", "c"], reopened.Keys);

        reopened.DeleteAll();
        // Clearing the store counts as a change; otherwise the flush would skip it and the old
        // entries would come back on the next open.
        Assert.True(reopened.IsDirty);
        Assert.Empty(Reopen(reopened).Keys);
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty_and_a_clean_flush_writes_nothing()
    {
        var store = Open();
        Assert.False(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(File.Exists(FilePath)); // nothing to save yet, so nothing written

        store.SetInt("i", 1);
        store.SetFloat("f", 0f);
        store.SetString("s", "x");
        Assert.True(store.Flush());

        store.SetInt("i", 1);
        store.SetFloat("f", 0f);
        store.SetString("s", "x");
        Assert.False(store.DeleteKey("missing"));
        Assert.False(store.IsDirty);

        // Deleting the file makes a write visible: the store is clean, so the flush must report
        // success without bringing the file back.
        File.Delete(FilePath);
        Assert.True(store.Flush());
        Assert.False(File.Exists(FilePath));

        store.SetFloat("f", -0f); // other bits, so a change
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void A_missing_file_and_folder_start_an_empty_store_quietly()
    {
        string nested = Path.Combine(dir, "not", "yet");
        var store = KeyValueStore.Open(Path.Combine(nested, DataPaths.ProgressFileName), warnings.Add);

        Assert.Equal(0, store.Count);
        Assert.False(store.IsDirty);
        // Opening already creates the missing folders, before anything is saved.
        Assert.True(Directory.Exists(nested));
        Assert.Empty(warnings);

        store.SetInt("x", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, KeyValueStore.Open(store.FilePath!).GetInt("x"));
    }

    /// <summary>
    /// The cut versions are taken from a real save, so they resemble an interrupted write.
    /// Well-formed JSON also counts as corrupt when it is not an object or has no entries.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles()
    {
        byte[] valid = ValidFileBytes();
        return new()
        {
            { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x7B, 0x22] },
            { "empty", [] },
            { "only a BOM", [0xEF, 0xBB, 0xBF] },
            { "truncated", valid[..(valid.Length / 2)] },
            { "truncated by one byte", valid[..^2] },
            { "not an object", "[1, 2, 3]"u8.ToArray() },
            { "no entries", "{ \"version\": 1 }"u8.ToArray() },
        };
    }

    /// <summary>
    /// Static because xUnit reads member data without a test instance. It therefore cannot use the
    /// instance's folder and makes and deletes a temp file of its own.
    /// </summary>
    private static byte[] ValidFileBytes()
    {
        string path = Path.Combine(Path.GetTempPath(), "shredline-store-valid-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var store = KeyValueStore.Open(path);
            for (int i = 0; i < 20; i++)
            {
                store.SetInt("int" + i, i);
                store.SetString("text" + i, "value " + i);
            }

            Assert.True(store.Flush());
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_backed_up_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        var store = Open();

        Assert.Equal(0, store.Count);
        string backup = Assert.Single(Backups());
        // The backup must hold the damaged bytes unchanged and the progress path must be free, so
        // the file is set aside, not repaired in place.
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(dir, backup)));
        Assert.False(File.Exists(FilePath), what);
        string warning = Assert.Single(warnings);
        Assert.Contains("corrupt", warning);
        Assert.Contains(backup, warning);

        // The store works normally afterwards, and the backup is left alone.
        store.SetInt("fresh", 1);
        Assert.Equal(1, Reopen(store).GetInt("fresh"));
        Assert.Single(Backups());
    }

    [Fact]
    public void Without_a_logger_of_its_own_the_store_warns_through_the_engine_log()
    {
        File.WriteAllText(FilePath, "{ \"entries\": ");
        // Capturing has to begin before the store is opened, as the warning is given during Open.
        using var log = Log.Capture();

        KeyValueStore.Open(FilePath);

        Assert.True(log.Contains(FilePath + "' is corrupt", LogLevel.Warning));
    }

    [Fact]
    public void Unreadable_entries_are_skipped_the_rest_is_kept_and_the_original_is_copied()
    {
        // Each bad entry fails in its own way: 3000000000 is above the int limit of 2147483647,
        // 1.5 is not whole, one type is unknown, one entry has two types and one is not an object.
        // The comma after the last entry is allowed.
        const string text = """
            {
              "entries": {
                "good": { "int": 3 },
                "tooBig": { "int": 3000000000 },
                "fraction": { "int": 1.5 },
                "future": { "long": 5 },
                "two": { "int": 1, "float": 2 },
                "wrongShape": 4,
                "name": { "string": "Rex" },
              }
            }
            """;
        File.WriteAllText(FilePath, text);

        var store = Open();

        Assert.Equal(["good", "name"], store.Keys);
        Assert.Equal(3, store.GetInt("good"));
        Assert.True(store.IsDirty); // so the next flush writes a clean file
        string backup = Assert.Single(Backups());
        // Skipped entries would be lost with the next save, so the backup has to keep the full
        // text as it was.
        Assert.Equal(text, File.ReadAllText(Path.Combine(dir, backup)));
        string warning = Assert.Single(warnings);
        foreach (string key in new[] { "tooBig", "fraction", "future", "two", "wrongShape" })
        {
            Assert.Contains(key, warning);
        }

        var reopened = Reopen(store);
        Assert.Equal(["good", "name"], reopened.Keys);
        // Still the one warning from the first open: the flushed file holds only readable entries
        // and gives no new one.
        Assert.Single(warnings);
    }

    [Fact]
    public void A_hand_edited_file_reads()
    {
        const string text = """
            // edited by hand
            {
              "entries": {
                "coins": { "int": 1200 },   /* more coins */
                "dist": { "float": 1e3 },
                "odd": { "float": "NaN" },
                "coins": { "int": 1300 },
              },
            }
            """;
        // Puts a UTF-8 byte order mark in front, as some editors do. Together with comments,
        // trailing commas and a repeated key it must be accepted without a warning.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);

        var store = Open();

        Assert.Empty(warnings);
        Assert.Equal(1300, store.GetInt("coins")); // the last of a repeated key wins
        Assert.Equal(1000f, store.GetFloat("dist"));
        Assert.True(float.IsNaN(store.GetFloat("odd")));
        // Reading such a file is not a change, so a flush without edits leaves the hand-written
        // text alone.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_temp_file_left_by_an_interrupted_save_is_ignored_and_removed()
    {
        var store = Open();
        store.SetInt("kept", 1);
        Assert.True(store.Flush());
        string temp = FilePath + ".tmp";
        // The unfinished file holds a different value, 2, so the check for 1 shows that the answer
        // comes from the real file.
        File.WriteAllText(temp, "{ \"entries\": { \"kept\": { \"int\": 2 ");

        var reopened = Open();

        Assert.Equal(1, reopened.GetInt("kept"));
        Assert.False(File.Exists(temp));
        Assert.Empty(Backups());
    }

    [Fact]
    public void A_save_that_fails_before_the_rename_keeps_the_old_file_and_stays_dirty()
    {
        var store = Open();
        store.SetInt("coins", 100);
        Assert.True(store.Flush());
        byte[] before = File.ReadAllBytes(FilePath);

        store.SetInt("coins", 200);
        // The hook runs between writing the temp file and moving it into place, the last moment at
        // which the old file is still untouched.
        store.BeforeReplaceForTests = () =>
        {
            Assert.True(File.Exists(FilePath + ".tmp")); // the new content is fully on disk, not yet in place
            throw new IOException("simulated crash");
        };

        Assert.False(store.Flush());
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
        // Staying dirty is what lets a later flush try again; a store marked clean would skip the
        // write and the 200 would be lost.
        Assert.True(store.IsDirty);
        Assert.Contains("simulated crash", Assert.Single(warnings));
        // A second store reads the old 100 from disk while the first still holds 200 in memory.
        Assert.Equal(100, Open().GetInt("coins"));

        store.BeforeReplaceForTests = null;
        Assert.Equal(200, Reopen(store).GetInt("coins"));
    }

    [Fact]
    public void A_change_made_while_a_save_is_being_written_keeps_the_store_dirty()
    {
        var store = Open();
        store.SetInt("a", 1);
        // By the time the hook runs the content has been written out with the value 1, so the 2
        // exists only in memory.
        store.BeforeReplaceForTests = () => store.SetInt("a", 2);

        // The save itself succeeds, hence true, but the store may not call itself clean because
        // the file lacks the later change.
        Assert.True(store.Flush());
        Assert.True(store.IsDirty);
        Assert.Equal(1, Open().GetInt("a"));

        store.BeforeReplaceForTests = null;
        Assert.Equal(2, Reopen(store).GetInt("a"));
    }

    [Fact]
    public void Unpaired_surrogates_are_refused_instead_of_being_changed_on_disk()
    {
        // Built at run time: attribute data cannot carry unpaired surrogates.
        string[] texts = ["\uD800", "end\uD83D", "\uDE00start", "\uDE00\uD83D"];
        var store = Open();

        foreach (string text in texts)
        {
            // UTF-8 has no form for half a surrogate pair, and .NET's default encoding would put a
            // replacement character there. Refusing the text at the call, as value or key, keeps
            // it from coming back different.
            Assert.Throws<ArgumentException>(() => store.SetString("k", text));
            Assert.Throws<ArgumentException>(() => store.SetInt(text, 1));
        }

        store.SetString("pair", "\uD83D\uDE00");
        // Only the proper pair is present, so the refused calls left no entry behind.
        Assert.Equal(["pair"], store.Keys);
    }

    [Fact]
    public void An_in_memory_store_never_touches_the_disk()
    {
        var store = KeyValueStore.InMemory();
        store.SetString("s", "v");
        Assert.True(store.IsDirty);

        // With no file behind it, a flush still succeeds and marks the store clean, so callers
        // need no special case.
        Assert.True(store.Flush());

        Assert.False(store.IsDirty);
        Assert.Null(store.FilePath);
        Assert.Equal("v", store.GetString("s"));
    }

    /// <summary>
    /// The override wins and sets both folders, then come the SHREDLINE variables, then the
    /// platform's own, then a default under the home folder. Blank values and relative XDG paths
    /// are passed over, and a leading ~ stands for the home folder. The XDG variables count on Unix
    /// only; Windows looks at APPDATA.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> PathCases()
    {
        const string home = "/home/rider";
        return new()
        {
            // platform, --data-dir, environment (name=value;...), expected data dir, expected config dir
            { "Unix", null, "", "/home/rider/.local/share/shredline", "/home/rider/.config/shredline" },
            { "Unix", null, "XDG_DATA_HOME=/xdg/data;XDG_CONFIG_HOME=/xdg/cfg", "/xdg/data/shredline", "/xdg/cfg/shredline" },
            { "Unix", null, "XDG_DATA_HOME=relative/data;XDG_CONFIG_HOME= ", "/home/rider/.local/share/shredline", "/home/rider/.config/shredline" },
            { "Unix", null, "SHREDLINE_DATA_DIR=/env/d;SHREDLINE_CONFIG_DIR=/env/c;XDG_DATA_HOME=/xdg", "/env/d", "/env/c" },
            { "Unix", "/cli/dir", "SHREDLINE_DATA_DIR=/env/d", "/cli/dir", "/cli/dir" },
            { "Unix", "~/games/sl", "", home + "/games/sl", home + "/games/sl" },
            { "Unix", "  ", "", "/home/rider/.local/share/shredline", "/home/rider/.config/shredline" },
            { "MacOS", null, "XDG_DATA_HOME=/xdg", "/home/rider/Library/Application Support/Shredline", "/home/rider/Library/Application Support/Shredline" },
            { "Windows", null, "APPDATA=/roaming", "/roaming/Shredline", "/roaming/Shredline" },
            { "Windows", null, "", "/home/rider/AppData/Roaming/Shredline", "/home/rider/AppData/Roaming/Shredline" },
        };
    }

    [Theory]
    [MemberData(nameof(PathCases))]
    public void Data_and_config_folders_resolve_in_order_of_precedence(
        string platform, string? overrideDir, string environment, string expectedData, string expectedConfig)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the table is written with Unix paths
        }

        // Splits each pair at its first equals sign only. An empty text gives no variables, while
        // "XDG_CONFIG_HOME= " keeps its single blank as the value, which is the blank case of the
        // table.
        var vars = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);
        // An unset name gives null, as reading a real environment variable does, and the process
        // environment stays out of the test.
        string? Env(string name) => vars.GetValueOrDefault(name);
        var host = Enum.Parse<DataPaths.HostPlatform>(platform);

        Assert.Equal(expectedData, DataPaths.DataDirFor(overrideDir, Env, host, "/home/rider"));
        Assert.Equal(expectedConfig, DataPaths.ConfigDirFor(overrideDir, Env, host, "/home/rider"));
    }

    [Fact]
    public void Resolving_a_folder_creates_it_and_relative_folders_become_absolute()
    {
        string target = Path.Combine(dir, "data", "nested");

        string resolved = DataPaths.ResolveDataDir(target);

        Assert.Equal(target, resolved);
        Assert.True(Directory.Exists(target));
        Assert.Equal(Path.Combine(target, DataPaths.ProgressFileName), DataPaths.ProgressFilePath(resolved));
        // Checks only that the result is absolute, not which folder the relative name was joined
        // to.
        Assert.True(Path.IsPathFullyQualified(DataPaths.DataDirFor("rel", _ => null, DataPaths.HostPlatform.Unix, "/h")));
    }
}
