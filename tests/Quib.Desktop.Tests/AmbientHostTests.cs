/*
 * Reads the C# sources under src as text and fails when a file reaches the ambient host without
 * being listed, or is listed without reaching it. Two regular expressions find the two ways in,
 * and each has its own table of allowed paths with reasons. Both scan tests go through AssertUses,
 * which finds the repository root, counts matches per file with Count and compares the result with
 * the table in both directions. A third test pins down what the expressions and Count do and don't
 * match, so the scans can be relied on.
 */
using System.Text.RegularExpressions;

namespace Quib.Desktop.Tests;

/// <summary>
/// Where the source may reach the engine's ambient host. Code with an object in hand asks the object (a component's
/// <c>Host</c>, a service's own); the ambient host is read only where a caller names no object, and on a worker
/// thread or once another host runs it may not be the host the work belongs to. A new read fails here: reach the host
/// through the object instead, or add the place below with its reason.
/// </summary>
public sealed partial class AmbientHostTests
{
    // Every read of the engine's current host outside the engine's core, one per file.
    private static readonly Dictionary<string, string> AllowedReads = new()
    {
        ["src/Engine/Rendering/Camera.cs"] = "Camera.Main: the static main-camera shortcut names no host",
        ["src/Engine/UI/Canvas.cs"] = "Canvas.ForceUpdateCanvases: a static call that lays out the running host's UI",
        ["src/Engine/UI/EventSystem.cs"] = "EventSystem.Current: the static shortcut to the running host's event system",
        ["src/Engine/Tweening/Tweens.cs"] = "the tween facade: a tween made without a host runs on the running one",
        ["src/Engine/Networking/WebRequest.cs"] = "a web request is a free object; it is made for the running host",
        ["src/Engine/Rendering/Material.cs"] = "a material is a free object; its texture paths load through the running host's resources",
        ["src/Engine/Rendering/Font.cs"] = "a font is a free object; a relative file is under the running host's assets folder",
        ["src/Engine/UI/Sprite.cs"] = "a sprite is a free object; a relative texture is under the running host's assets folder",
        ["src/Quib/_INFRA/Runtime/AmbientHost.cs"] = "the framework's one way to the ambient host, for its static utilities",
    };

    // The framework's users of that one way: static utilities called without an object, and free objects.
    private static readonly Dictionary<string, string> AllowedAmbientHostUsers = new()
    {
        ["src/Quib/_INFRA/Runtime/AppInfo.cs"] = "AppInfo: static facts of the running device",
        ["src/Quib/_INFRA/Runtime/Async.Helpers.cs"] = "Async: static waits on the running host's frames",
        ["src/Quib/_INFRA/Runtime/KernelUtils.cs"] = "KernelUtils.RuntimePlatform: static",
        ["src/Quib/_INFRA/Runtime/TA.cs"] = "TA: the static log and beacon facade stamps the frame and the connection",
        ["src/Quib/_INFRA/Runtime/TA.Activities.cs"] = "TA: a touch's position relative to the running screen",
        ["src/Quib/_INFRA/Runtime/Services/GeoLocationService.cs"] = "GeoLocationService.IsLikelyCC: static",
        ["src/Quib/_INFRA/Runtime/Services/StorageService.cs"] = "StorageService: the static file calls' data folder",
        ["src/Quib/_INFRA/Runtime/Services/WindowService.cs"] = "WindowService.Load: static, before the service exists",
        ["src/Quib/_INFRA/Runtime/Utils/AsyncUtils.cs"] = "AsyncUtils: static waits",
        ["src/Quib/_INFRA/Runtime/Utils/ClipboardUtils.cs"] = "ClipboardUtils: static",
        ["src/Quib/_INFRA/Runtime/Utils/EngineObjectUtils.Find.cs"] = "EngineObjectUtils.FindObjectOfType: static search of the running scenes",
        ["src/Quib/_INFRA/Runtime/Utils/EngineRandom.cs"] = "the static random draws of the math and collection helpers",
        ["src/Quib/_INFRA/Runtime/Utils/Http/WebRequestWrapper.Tries.cs"] = "WebRequestWrapper: static entry of a request, any thread",
        ["src/Quib/_INFRA/Runtime/Utils/LifeCycleUtils.cs"] = "LifeCycleUtils.QuitApp: static",
        ["src/Quib/_INFRA/Runtime/Utils/OSUtils.cs"] = "OSUtils: static device facts",
        ["src/Quib/_INFRA/Runtime/Utils/PrioritizedAsyncDispatcher.cs"] = "the request dispatcher is shared by every host; a job belongs to its caller's",
        ["src/Quib/_INFRA/Runtime/Utils/ProfilingUtils.cs"] = "ProfilingUtils.ProfileSection: static; the section keeps the host it opened on",
        ["src/Quib/_INFRA/Runtime/Utils/ThreadUtils.cs"] = "ThreadUtils: static main-thread test and switch",
        ["src/Quib/_INFRA/Runtime/Utils/TimeUtils.cs"] = "TimeUtils: the static time facade",
        ["src/Quib/extensions/AnimationExtensions.cs"] = "a null animator's wait",
        ["src/Quib/extensions/AsyncTaskExtensions.cs"] = "a task's time-out: a task names no host",
        ["src/Quib/extensions/TweenShakeExtensions.cs"] = "the getter/setter shakes name no object",
        ["src/Quib/storage/StatePropertyBase.cs"] = "a state property is a free object; it joins the running host's registry",
        ["src/Quib/storage/StateUtils.cs"] = "StateUtils: the static registry of the running host's state properties",
        ["src/Quib/storage/TarvoxPrefs.cs"] = "TarvoxPrefs: the static prefs facade",
    };

    /// <summary>
    /// One read per file is the limit, so a second read in a listed file fails too. The engine's
    /// core folder is not scanned.
    /// </summary>
    [Fact]
    public void HostCurrent_IsReadOnlyAtTheListedEntryPoints() =>
        AssertUses(HostCurrent(), AllowedReads, 1, path => !path.StartsWith("src/Engine/Core/", StringComparison.Ordinal));

    /// <summary>
    /// Listed files may use it as often as they like. The file that wraps the ambient host is
    /// skipped, as it is the way in and not a user of it.
    /// </summary>
    [Fact]
    public void FrameworksAmbientHost_IsUsedOnlyByTheListedStaticUtilities() =>
        AssertUses(AmbientHostUse(), AllowedAmbientHostUsers, int.MaxValue, path => path != "src/Quib/_INFRA/Runtime/AmbientHost.cs");

    [Fact]
    public void TheScan_FindsReadsInCodeAndNotInComments()
    {
        // The prefixed Engine.Host.Current counts as well, because only a word character in front
        // of Host rules a match out, not a dot.
        Assert.Equal(3, Count(HostCurrent(), "var a = Host.Current;\nvar b = Engine.Host.Current?.Time ?? Host.Current;\n"));
        // The first two lines are dropped as comments. In the third, the "t" before Host stops the
        // match, so uses of AmbientHost aren't counted as direct reads.
        Assert.Equal(0, Count(HostCurrent(), "/// <see cref=\"Host.Current\"/>\n  // Host.Current\nvar c = AmbientHost.Current;\n"));
        Assert.Equal(1, Count(AmbientHostUse(), "var c = AmbientHost.Current;\n"));
    }

    // A listed file holds at least one use and at most perFile; a file off the list holds none.
    private static void AssertUses(Regex use, Dictionary<string, string> allowed, int perFile, Func<string, bool> scanned)
    {
        string root = RepositoryRoot();
        var found = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            string path = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Build output under obj and bin can hold generated sources, which nobody could fix by
            // hand.
            if (path.Contains("/obj/", StringComparison.Ordinal) || path.Contains("/bin/", StringComparison.Ordinal) || !scanned(path)) continue;
            int n = Count(use, File.ReadAllText(file));
            // Files without a match are not stored, so a path missing from found means no use; the
            // check for stale entries below rests on that.
            if (n > 0) found[path] = n;
        }
        // Catches both a file off the list and a listed one over its limit. With perFile at 1, a
        // Canvas.cs with two reads is reported as "src/Engine/UI/Canvas.cs: 2".
        string[] unexpected = found.Where(f => !allowed.ContainsKey(f.Key) || f.Value > perFile)
            .Select(f => $"{f.Key}: {f.Value}").Order(StringComparer.Ordinal).ToArray();
        // This check runs before the stale one, so a listed file that was moved fails here first,
        // under its new path.
        Assert.True(unexpected.Length == 0, "Reads of the ambient host off the list (reach the host through the object): "
            + string.Join(", ", unexpected));
        // Entries whose file no longer matches, or no longer exists, must go, or they would
        // quietly allow a later read there.
        string[] stale = allowed.Keys.Where(k => !found.ContainsKey(k)).Order(StringComparer.Ordinal).ToArray();
        Assert.True(stale.Length == 0, "Listed but no longer reading the ambient host (drop them from the list): " + string.Join(", ", stale));
    }

    /// <summary>
    /// A line is skipped only when its first text is //, which covers /// as well. On other lines
    /// each match counts, so two reads on one line give 2, as does a read followed by a mention in
    /// a trailing comment.
    /// </summary>
    private static int Count(Regex use, string source) =>
        source.Split('\n').Where(line => !line.TrimStart().StartsWith("//", StringComparison.Ordinal)).Sum(line => use.Matches(line).Count);

    private static string RepositoryRoot()
    {
        // Walks up from the folder the tests run in until it meets the one that holds
        // Directory.Packages.props, so the depth of the build output doesn't matter.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Directory.Packages.props"))) return d.FullName;
        // Stops with the start folder in the message, as without a root there is nothing to scan.
        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The closing word boundary keeps longer names such as Host.CurrentFrame from matching.
    /// </summary>
    [GeneratedRegex(@"(?<![\w])Host\.Current\b")]
    private static partial Regex HostCurrent();

    /// <summary>
    /// Needs a dot after the name, so a bare mention of the type doesn't count. The lookbehind also
    /// bars a dot in front, so a qualified name such as X.AmbientHost.Current isn't matched, unlike
    /// in the expression above.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])AmbientHost\.")]
    private static partial Regex AmbientHostUse();
}
