/*
 * Tests PrefsStore, a key-value store held in memory and written to one file by Save, and how Host
 * places that file. Most tests follow one pattern: change a store, save it, then open a second
 * PrefsStore on the same path, which can only know what reached the disk. Others damage the file
 * or block the write and check what is kept, logged and still usable. The last tests cover how the
 * data folder is chosen from an option, an environment variable or the application name.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PrefsStoreTests
{
    private readonly string folder = TestDataFolder.NewFolder();
    private string FilePath => Path.Combine(folder, "prefs.dat");

    [Fact]
    public void Values_SurviveRestart_AfterSave()
    {
        var store = new PrefsStore(FilePath);
        store.SetInt("coins", 42);
        store.SetFloat("volume", 0.25f);
        // Non-ASCII text and the string of 1,048,576 characters below check that the file format
        // neither loses characters nor caps the length at a small size.
        store.SetString("name", "Zoë ✓");
        store.SetString("big", new string('q', 1 << 20));
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();

        var reopened = new PrefsStore(FilePath);
        Assert.Equal(42, reopened.GetInt("coins"));
        Assert.Equal(0.25f, reopened.GetFloat("volume"));
        Assert.Equal("Zoë ✓", reopened.GetString("name"));
        Assert.Equal(1 << 20, reopened.GetString("big").Length);
        Assert.False(reopened.HasKey("gone"));
        // Four of the five keys remain; "gone" was deleted before the save, so it must not reach
        // the file.
        Assert.Equal(4, reopened.Count);
    }

    [Fact]
    public void UnsavedChanges_AreLost_AndDeleteAllPersistsOnlyWhenSaved()
    {
        var store = new PrefsStore(FilePath);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("b", 2);
        Assert.False(new PrefsStore(FilePath).HasKey("b"));

        // DeleteAll clears only the memory: the file still has "a" until the next Save writes the
        // empty store.
        store.DeleteAll();
        Assert.True(new PrefsStore(FilePath).HasKey("a"));
        store.Save();
        Assert.Equal(0, new PrefsStore(FilePath).Count);
    }

    /// <summary>
    /// A key stored under another type counts as absent for the getter, which returns the caller's
    /// default, or "" for a string without one. HasKey ignores the type, so it still reports the
    /// key.
    /// </summary>
    [Fact]
    public void Get_GivesDefault_WhenAbsentOrOfAnotherType()
    {
        var store = new PrefsStore(FilePath);
        store.SetString("s", "text");
        store.SetInt("i", 3);
        Assert.Equal(7, store.GetInt("s", 7));
        Assert.Equal(1.5f, store.GetFloat("i", 1.5f));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.Equal("", store.GetString("i"));
        Assert.True(store.HasKey("s"));
    }

    public static TheoryData<string> Corruptions => new() { "garbage", "empty", "truncated", "flipped", "tail-cut" };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void UnreadableFile_IsLoggedKeptAsideAndStartsEmpty(string corruption)
    {
        var store = new PrefsStore(FilePath);
        for (int i = 0; i < 50; i++) store.SetString("k" + i, new string((char)('a' + i % 26), 100));
        store.Save();
        byte[] good = File.ReadAllBytes(FilePath);
        // The names must match Corruptions. The default arm serves "flipped", so a name added
        // there without an arm here would quietly run as a flipped byte.
        byte[] bad = corruption switch
        {
            "garbage" => "<xml>not a store</xml>"u8.ToArray(),
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "tail-cut" => good[..^1],
            _ => Flip(good, good.Length / 3),
        };
        File.WriteAllBytes(FilePath, bad);

        // The capture has to be open before the store is, since the constructor reads the file and
        // logs the error.
        using var log = new LogCapture();
        var reopened = new PrefsStore(FilePath);

        Assert.Equal(0, reopened.Count);
        Assert.Contains(log.Errors, m => m.Contains(FilePath) && m.Contains("unreadable"));
        // The damaged bytes must survive unchanged under the new name, and the original path must
        // be free so that the next save starts a fresh file.
        Assert.Equal(bad, File.ReadAllBytes(FilePath + ".corrupt-1"));
        Assert.False(File.Exists(FilePath));
        reopened.SetInt("fresh", 1);
        reopened.Save();
        Assert.Equal(1, new PrefsStore(FilePath).GetInt("fresh"));
    }

    [Fact]
    public void UnreadableFile_WithEverySetAsideNameTaken_ReplacesTheOldestCopy()
    {
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int n = 1; n <= 9_999; n++)
        {
            string copy = $"{FilePath}.corrupt-{n}";
            File.WriteAllText(copy, "earlier damage " + n);
            // Copy n is dated n minutes after the start, except copy 5, dated one minute before
            // it. That makes 5 the oldest by time though not by number, so choosing the lowest
            // number would fail.
            File.SetLastWriteTimeUtc(copy, start.AddMinutes(n == 5 ? -1 : n));
        }
        byte[] bad = "<xml>not a store</xml>"u8.ToArray();
        File.WriteAllBytes(FilePath, bad);

        using var log = new LogCapture();
        var reopened = new PrefsStore(FilePath);
        reopened.SetInt("fresh", 1);
        reopened.Save();

        // Copy 5 now holds the new damage, its neighbour is untouched and the number of copies
        // stays at 9,999: one was replaced, none added.
        Assert.Equal(bad, File.ReadAllBytes(FilePath + ".corrupt-5"));
        Assert.Equal("earlier damage 6", File.ReadAllText(FilePath + ".corrupt-6"));
        Assert.Equal(9_999, Directory.GetFiles(folder, "*.corrupt-*").Length);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(FilePath + ".corrupt-5") && l.Message.Contains("replaced"));
        Assert.Equal(1, new PrefsStore(FilePath).GetInt("fresh"));
    }

    /// <summary>
    /// Returns a changed copy and leaves the input alone. XOR with a non-zero value is certain to
    /// alter the byte, whatever it was.
    /// </summary>
    private static byte[] Flip(byte[] data, int at)
    {
        byte[] copy = (byte[])data.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }

    /// <summary>
    /// Saves run while other iterations are still adding keys, five per iteration at i = 0, 100,
    /// 200, 300 and 400. Each iteration writes its own key names, so the total must be exactly 8 *
    /// 500 = 4000.
    /// </summary>
    [Fact]
    public void ConcurrentWritersAndSavers_LeaveAWholeStore()
    {
        var store = new PrefsStore(FilePath);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 500; i++)
            {
                store.SetInt($"t{t}.{i}", i);
                if (i % 100 == 0) store.Save();
            }
        });
        // Keys set after the last save inside the loop, such as those from 401 to 499, reach the
        // file only through this one.
        store.Save();
        var reopened = new PrefsStore(FilePath);
        Assert.Equal(8 * 500, reopened.Count);
        Assert.Equal(499, reopened.GetInt("t7.499"));
    }

    [Fact]
    public void FailedSave_IsLogged_KeepsTheOldFileAndTheChanges()
    {
        var store = new PrefsStore(FilePath);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        // A folder where the temporary file should go makes the write fail.
        Directory.CreateDirectory(FilePath + ".tmp");
        store.SetInt("a", 2);
        using (var log = new LogCapture())
        {
            Assert.False(store.Save());
            Assert.Contains(log.Errors, m => m.Contains("could not be saved"));
        }
        // The failed save must leave the old value on disk. Opening this second store must also
        // leave the blocking folder in place, or the Delete below would throw.
        Assert.Equal(1, new PrefsStore(FilePath).GetInt("a"));
        Directory.Delete(FilePath + ".tmp");
        // No value is set again before this save, so reading 2 afterwards shows that the store
        // kept its unsaved change through the failure.
        Assert.True(store.Save());
        Assert.Equal(2, new PrefsStore(FilePath).GetInt("a"));
    }

    [Fact]
    public void Host_KeepsPrefsInDataFolder_AndPersistentDataInItsOwnFolder()
    {
        using var host = new Host(new HostOptions { DataDirectory = folder });
        host.Prefs.SetInt("x", 5);
        host.Prefs.Save();

        string persistent = host.PersistentDataPath;
        Assert.True(Directory.Exists(persistent));
        Assert.Equal(Path.GetFullPath(folder), Path.GetDirectoryName(persistent));
        Assert.Equal(folder, Path.GetDirectoryName(host.Prefs.FilePath));
        // The preferences file lies in the data folder itself, one level above, so the folder for
        // persistent data starts without files.
        Assert.Empty(Directory.GetFiles(persistent));

        using var restarted = new Host(new HostOptions { DataDirectory = folder });
        Assert.Equal(5, restarted.Prefs.GetInt("x"));
    }

    [Fact]
    public void DataFolder_VariableAndFolderName_ComeFromTheHostOptions()
    {
        var options = new HostOptions { ApplicationName = "data-folder-test", EnvironmentPrefix = "DATA_FOLDER_TEST" };
        // Resolved before the variable is set, so the folder name falls back to the application
        // name.
        Assert.Equal("data-folder-test", Path.GetFileName(DataFolders.Resolve(null, options)));

        string folder = TestDataFolder.NewFolder();
        Environment.SetEnvironmentVariable("DATA_FOLDER_TEST_DATA_DIR", folder);
        try
        {
            using var host = new Host(options);
            Assert.Equal(folder, host.DataPath);
            Assert.Equal("data-folder-test", host.Device.ApplicationIdentifier);
        }
        finally
        {
            // Environment variables belong to the whole process, so this one is removed even when
            // an assertion fails; otherwise later tests could see it.
            Environment.SetEnvironmentVariable("DATA_FOLDER_TEST_DATA_DIR", null);
        }
    }

    /// <summary>
    /// Relies on the test run having set the default data folder variable: without it, GetFullPath
    /// would throw on null. The last line checks that a folder passed in wins over that variable.
    /// </summary>
    [Fact]
    public void DataFolder_FollowsEnvironmentVariable_WhenNoOptionGiven()
    {
        using var host = new Host();
        Assert.Equal(Path.GetFullPath(Environment.GetEnvironmentVariable(host.Options.EnvironmentVariable(DataFolders.DataDirectoryVariable))!), host.DataPath);
        Assert.Equal(Path.GetFullPath(folder), DataFolders.Resolve(folder, host.Options));
    }
}
