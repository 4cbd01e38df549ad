/*
 * Exercises file storage, where an object name becomes a JSON file in the data folder, through its
 * coroutine, synchronous, background and binary forms. Static calls do most of the work, and a
 * service component is created only where an instance member is needed. StorageService.DataPath is
 * static: the constructor has to set it before any call, and Dispose clears it before the host
 * goes away. Work that spans frames is driven by data.Complete or by stepping the host in a
 * bounded loop. Failure tests look at the exception, at the file left behind, or at the number of
 * queued beacons.
 */
using Engine;
using Newtonsoft.Json;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

/// <summary>
/// Pet is declared as Shape but may hold a Circle, which lets the tests see whether a save keeps
/// the runtime class.
/// </summary>
public sealed class Profile
{
    public string? Name { get; set; }
    public int Level { get; set; }
    public Shape? Pet { get; set; }
    public List<string> Tags { get; set; } = new();
}

public class StorageServiceTests : IDisposable
{
    private readonly DataHost data = new();

    public StorageServiceTests()
    {
        JsonFixtures.AllowTestTypes();
        StorageService.DataPath = data.Host.PersistentDataPath;
    }

    public void Dispose()
    {
        StorageService.DataPath = null;
        data.Dispose();
    }

    private string Dir => data.Host.PersistentDataPath;

    /// <summary>
    /// Each forbidden character becomes its own underscore, so "a//b" gives two and differs from
    /// "a/b". Dots and spaces stay, and the extension is simply appended, which turns ".." into
    /// "...json".
    /// </summary>
    [Theory]
    [InlineData("profile", "profile.json")]
    [InlineData("a/b", "a_b.json")]
    [InlineData("a//b", "a__b.json")]
    [InlineData("", ".json")]
    [InlineData("nul\0l", "nul_l.json")]
    [InlineData("..", "...json")]
    [InlineData(" Spaced Name ", " Spaced Name .json")]
    public void FileNames_ReplaceForbiddenCharacters(string objName, string file) =>
        Assert.Equal(Dir + "/" + file, StorageService.GetFilename(objName));

    [Fact]
    public void MissingObjects_GiveDefaults()
    {
        var service = new GameObject("s").AddComponent<StorageService>();
        Assert.Equal(7, data.Complete(StorageService.LoadObject("none", 7)));
        Assert.Equal(8, StorageService.LoadObjectSync("none", 8));
        Assert.Null(StorageService.LoadStringSync("none"));
        Assert.Null(data.Complete(StorageService.LoadStringAsync("none")));
        Assert.Null(StorageService.LoadBinary<Profile>("none"));
        Assert.False(service.ObjectExists("none"));
        Assert.False(service.DeleteObject("none"));
        // Deleting a missing object must not throw; the instance form above reports it by
        // returning false.
        StorageService.DeleteObjectSync("none");
    }

    [Fact]
    public void SaveObject_RoundTripsWithTheDefaultConventions()
    {
        var profile = new Profile { Name = null, Level = 3, Pet = new Circle { Radius = 2 }, Tags = ["a"] };

        data.Complete(StorageService.SaveObject(profile, "profile"));
        string text = File.ReadAllText(Path.Combine(Dir, "profile.json"));
        Profile read = data.Complete(StorageService.LoadObject<Profile>("profile"));

        // These conventions drop null members and write $type where the runtime class differs from
        // the declared one. That is what lets Pet come back as a Circle.
        Assert.False(Newtonsoft.Json.Linq.JObject.Parse(text).ContainsKey("Name"));
        Assert.Contains("$type", text);
        Assert.Equal(3, read.Level);
        Assert.Equal(2f, Assert.IsType<Circle>(read.Pet).Radius);
        Assert.Equal(["a"], read.Tags);
        // The finished file must be the only one, so no temporary file may remain after a save.
        Assert.Equal([Path.Combine(Dir, "profile.json")], Directory.GetFiles(Dir));
    }

    [Fact]
    public void SaveObjectSync_UsesThePlainDefaults()
    {
        // With the plain defaults nulls are written and $type is not, so the Circle is read back
        // as a plain Shape. Data that relies on subclasses loses them in this form.
        StorageService.SaveObjectSync(new Profile { Level = 1, Pet = new Circle() }, "p", prettify: true);
        string text = StorageService.LoadStringSync("p")!;
        Assert.Contains("\"Name\": null", text);
        Assert.DoesNotContain("$type", text);
        Assert.IsType<Shape>(StorageService.LoadObjectSync<Profile>("p").Pet);
    }

    [Fact]
    public void ABrokenFile_FailsTheLoads_AndStaysAsItIs()
    {
        string file = Path.Combine(Dir, "bad.json");
        File.WriteAllText(file, "{");

        // The coroutine form wraps the parse error in an IOException that names the type and path,
        // while the synchronous form below lets the JSON exception through. Callers must catch
        // accordingly.
        var e = Assert.Throws<IOException>(() => data.Complete(StorageService.LoadObject<Profile>("bad")));
        Assert.Equal("Failed to load Storage object of type 'Profile' from '" + Dir + "/bad.json'", e.Message);
        Assert.IsAssignableFrom<JsonException>(e.InnerException);
        Assert.ThrowsAny<JsonException>(() => StorageService.LoadObjectSync<Profile>("bad"));
        Assert.Equal("{", File.ReadAllText(file));
    }

    [Fact]
    public void AFailedSave_KeepsTheOldFile()
    {
        data.Complete(StorageService.SaveObject(new Profile { Level = 1 }, "p"));
        // Serialization throws inside the getter of Level. The earlier Profile must still load,
        // and the single file in the folder shows that no partial or temporary one was left.
        var e = Assert.Throws<IOException>(() => data.Complete(StorageService.SaveObject(new Exploding(), "p")));
        Assert.StartsWith("Failed to save Storage object of type 'Exploding' to '", e.Message);
        Assert.Equal(1, data.Complete(StorageService.LoadObject<Profile>("p")).Level);
        Assert.Single(Directory.GetFiles(Dir));
    }

    [Fact]
    public void Starting_RemovesTheTemporaryFilesOfSavesCutShort_AndNothingElse()
    {
        // The pattern removed is a .json name, a dot, eight lowercase hexadecimal digits and .tmp.
        // Each kept .tmp name breaks one part of it: no .json, no digits, uppercase digits, or
        // another extension.
        string[] stale = ["p.json.0a1b2c3d.tmp", "a_b.json.99999999.tmp"];
        string[] kept = ["p.json", "notes.tmp", "p.json.tmp", "p.json.0A1B2C3D.tmp", "x.txt.0a1b2c3d.tmp"];
        foreach (string f in stale.Concat(kept)) File.WriteAllText(Path.Combine(Dir, f), "x");

        // Starting the service is what triggers the cleanup.
        ServicesScene.Create(null, typeof(StorageService));

        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Fails as soon as a serializer reads its property, for the tests that need an error in the
    /// middle of a save or clone.
    /// </summary>
    private sealed class Exploding
    {
        public int Level => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void SaveObjectSync_SerializesUnderTheCallersLock_AndWritesAfterIt()
    {
        // The probe's getter runs while it is being serialized, so it can record from inside
        // whether the lock is held and whether the file exists yet. An absent file at that moment
        // shows that writing starts only after the object was read.
        object gate = new();
        var probe = new LockProbe(gate, StorageService.GetFilename("probe"));

        StorageService.SaveObjectSync(probe, "probe", objAccessLock: gate);

        Assert.True(probe.LockHeldWhileRead);
        Assert.False(probe.FileExistedWhileRead);
        Assert.False(Monitor.IsEntered(gate));
        Assert.True(File.Exists(StorageService.GetFilename("probe")));
    }

    private sealed class LockProbe(object gate, string file)
    {
        public bool LockHeldWhileRead;
        public bool FileExistedWhileRead;

        public int Value
        {
            get
            {
                // Monitor.IsEntered is true only when the current thread holds the lock, so this
                // also requires serialization to run on the calling thread.
                LockHeldWhileRead = Monitor.IsEntered(gate);
                FileExistedWhileRead = File.Exists(file);
                return 1;
            }
        }
    }

    [Fact]
    public void SaveStringAsync_ReturnsAtOnce_AndReportsAFailure()
    {
        // The folder does not exist, so the write fails in the background and SaveStringAsync
        // itself throws nothing.
        StorageService.DataPath = Path.Combine(Dir, "missing", "folder");
        int queued = TA.EarlyBeaconsCount;
        using var log = new LogLines();

        StorageService.SaveStringAsync("{}", "x");
        // The failure arrives at an unknown later time, so frames are stepped until a beacon is
        // queued, with at most 100 steps to keep a missing report from hanging the test.
        for (int i = 0; i < 100 && TA.EarlyBeaconsCount == queued; i++) data.Host.Step(0.02f);

        Assert.Equal(1, TA.EarlyBeaconsCount - queued);
        Assert.Contains(log.Errors, l => l.Contains("DirectoryNotFoundException", StringComparison.Ordinal));
    }

    [Fact]
    public void Texts_RoundTripAsUtf8WithoutMark()
    {
        StorageService.SaveStringSync("héllo", "t");
        Assert.Equal("héllo", StorageService.LoadStringSync("t"));
        // In UTF-8 é starts with 0xC3, so 0x68 0xC3 proves the encoding. A byte order mark would
        // put 0xEF first.
        Assert.Equal([0x68, 0xC3], File.ReadAllBytes(StorageService.GetFilename("t"))[..2]);

        StorageService.SaveStringAsync("second", "t");
        string? text = null;
        // The background save may not have finished yet, so early reads may still give the old
        // text; the loop reads again for up to 500 rounds.
        for (int i = 0; i < 500 && text != "second"; i++)
        {
            data.Host.Step(0.02f);
            text = data.Complete(StorageService.LoadStringAsync("t"));
        }
        Assert.Equal("second", text);
    }

    [Fact]
    public void DeleteAllPersistentDataPathFiles_KeepsNamedFilesAndSubfolders()
    {
        foreach (string n in new[] { "a", "b", "c" }) StorageService.SaveStringSync("1", n);
        File.WriteAllText(Path.Combine(Dir, "foreign.bin"), "x");
        Directory.CreateDirectory(Path.Combine(Dir, "sub"));
        File.WriteAllText(Path.Combine(Dir, "sub", "inner.json"), "x");
        using var log = new LogLines();

        // Names to keep are given without the extension. Every other file directly in the folder
        // goes, including foreign.bin, which storage did not create, but subfolders are not
        // entered.
        StorageService.DeleteAllPersistentDataPathFiles(["a", "b"]);

        Assert.Equal(["a.json", "b.json"], Directory.GetFiles(Dir).Select(Path.GetFileName).Order());
        Assert.True(File.Exists(Path.Combine(Dir, "sub", "inner.json")));
        Assert.Equal(["File deleted: " + Dir + "/c.json", "File deleted: " + Dir + "/foreign.bin"],
            log.All.Select(l => l.Message).Where(m => m.StartsWith("File deleted", StringComparison.Ordinal)).Order());

        StorageService.DeleteAllPersistentDataPathFiles([]);
        Assert.Empty(Directory.GetFiles(Dir));
    }

    [Fact]
    public void BinaryClone_CopiesTheGraphAsItsOwnClass_AndPassesNullAndValuesThrough()
    {
        // The variable is typed Shape on purpose, so the clone has to find the runtime class by
        // itself.
        Shape original = new Circle { Name = "c", Radius = 3 };

        Shape copy = StorageService.BinaryClone(original);
        Assert.NotSame(original, copy);
        Assert.Equal(("c", 3f), (copy.Name, Assert.IsType<Circle>(copy).Radius));
        Assert.Null(StorageService.BinaryClone<Shape?>(null));
        Assert.Equal(5, StorageService.BinaryClone(5));
    }

    [Fact]
    public void SaveBinary_LoadsBackAsItsOwnClass_AndSavesNoFileForNull()
    {
        StorageService.SaveBinary<Shape>(new Circle { Name = "c", Radius = 3 }, "graph");
        Assert.IsType<Circle>(StorageService.LoadBinary<Shape>("graph"));
        // Saving null creates no file, so a later load sees a missing object.
        StorageService.SaveBinary<Shape?>(null, "nothing");
        Assert.False(File.Exists(StorageService.GetFilename("nothing")));
    }

    [Fact]
    public void BinaryForms_ReportFailuresAndGiveTheDefault()
    {
        int queued = TA.EarlyBeaconsCount;
        StorageService.SaveBinary(new Circle(), "graph");

        // Three failures follow, each giving null and one beacon: a stored Circle read as the
        // unrelated Profile, a truncated text, and a getter that throws during a clone.
        Assert.Null(StorageService.LoadBinary<Profile>("graph"));
        File.WriteAllText(StorageService.GetFilename("graph"), "{");
        Assert.Null(StorageService.LoadBinary<Shape>("graph"));
        Assert.Null(StorageService.BinaryClone(new Exploding()));

        Assert.Equal(3, TA.EarlyBeaconsCount - queued);
    }

    [Fact]
    public void Listings_LogFilesFoldersAndPrefs()
    {
        var service = new GameObject("s").AddComponent<StorageService>();
        StorageService.SaveStringSync("1", "a");
        Directory.CreateDirectory(Path.Combine(Dir, "sub"));
        TarvoxPrefs.SetInt("i", 3);
        TarvoxPrefs.SetFloat("f", 0.5f);
        TarvoxPrefs.SetString("s", "");
        // The line break makes the value look like a separate error entry. The listing must print
        // it as a literal \n on one line.
        TarvoxPrefs.SetString("t", "x\n[Error] fake");
        using var log = new LogLines();

        service.ListAllPersistentDataPathFiles();
        service.ListAllPrefsKeysAndValuesOnAndroid();

        // The preferences are listed as f, i, s, t although i was set before f, and an empty
        // string is shown as the word Empty.
        Assert.Equal([Dir + "/a.json", Path.Combine(Dir, "sub"),
            "Type: float", "name: f", "Value: 0.5", "Type: int", "name: i", "Value: 3", "Type: string", "name: s", "Value: Empty",
            "Type: string", "name: t", @"Value: x\n[Error] fake"],
            log.All.Select(l => l.Message));
        Assert.Equal(Path.GetDirectoryName(data.Prefs.FilePath), service.SharedDataPath);
    }
}
