/*
 * Builds the world that the window tests run in. The constructor fills a temporary assets
 * directory with the real window templates and table, adds a template and a table row for the test
 * windows, and only then starts the host and its services on that directory. Tests then drive time
 * with Frame and Wait, and read results through Events and Screens, which both draw on the beacons
 * recorded by Analytics. Dispose ends the host before deleting the directory.
 */
using Engine;
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests;

/// <summary>
/// A headless host whose assets are the real window templates and table plus templates of the test windows, with
/// the analytics, configuration, beacon, session and window services started (beacons recorded).
/// </summary>
public sealed class WindowWorld : IDisposable
{
    /// <summary>
    /// Each world has a directory of its own, so a test can rewrite a template without touching the
    /// real assets or another test's world.
    /// </summary>
    private readonly string assets = Directory.CreateTempSubdirectory("quib-windows-").FullName;
    private readonly FrameworkTestScope scope;

    public WindowWorld(bool withRoot = true)
    {
        // This host serves just to find the real assets directory; the one the tests use is
        // created by the scope below.
        string real = new Host().AssetsRoot;
        CopyDirectory(Path.Combine(real, "templates", "windows"), Path.Combine(assets, "templates", "windows"));
        var table = JObject.Parse(File.ReadAllText(Path.Combine(real, "data", "windows.json")));
        var rows = (JArray)table["list"]!;
        Template<PlainWindow>("{}");
        Template<PopupWindow>("""{ "isFullScreen": false }""");
        Template<PinnedWindow>("""{ "keepOnTop": true }""");
        Template<LobbyScreen>("{}");
        Template<TextWindow>("{}");
        Template<OwnRefreshWindow>("{}");
        Template<NumberWindow>("{}");
        // The path "test/PlainWindow" leads to templates/test/PlainWindow.json, the place Template
        // writes to. A new test window needs both a template above and an entry in this list to be
        // found by Show.
        foreach (Type t in new[] { typeof(PlainWindow), typeof(PopupWindow), typeof(PinnedWindow), typeof(LobbyScreen), typeof(TextWindow), typeof(OwnRefreshWindow), typeof(NumberWindow) })
            rows.Add(new JObject { ["typeName"] = t.FullName, ["resourcePath"] = "test/" + t.Name });
        Write("data/windows.json", table.ToString());

        scope = new FrameworkTestScope(options: new HostOptions { AssetsRoot = assets, Input = Input });
        Input.State.ScreenWidth = 1280;
        Input.State.ScreenHeight = 720;
        // The indexes used below, 0, 1 and 4, follow the order of these types. Inserting or moving
        // a service means changing them too, or the casts fail.
        TServicesLoader loader = ServicesScene.Create(null, typeof(RecordingAnalyticsService), typeof(TestConfigService),
            typeof(BeaconService), typeof(SessionService), typeof(WindowService));
        Analytics = (RecordingAnalyticsService)loader.OrderedServices[0];
        Windows = (WindowService)loader.OrderedServices[4];
        // Has to happen before the configuration is marked ready and the first frame runs, so that
        // the window service starts without a root.
        if (!withRoot) Windows.rootTemplate = null;
        ((TestConfigService)loader.OrderedServices[1]).MarkReady();
        Frame();
    }

    /// <summary>
    /// Property initializers run before the constructor body, so Input already exists when it is
    /// handed to the host options.
    /// </summary>
    public ScriptedInput Input { get; } = new();

    public Host Host => scope.Host;

    public ManualClock Clock => scope.Clock;

    public RecordingLogHandler Logs => scope.Logs;

    public RecordingAnalyticsService Analytics { get; }

    public WindowService Windows { get; }

    /// <summary>
    /// Time moves by whole steps: Wait(0.3f) with the default step rounds 0.3 / 0.02 to 15 of them.
    /// </summary>
    public void Frame(float dt = 0.02f) => Host.Step(dt);

    /// <summary>Runs frames for <paramref name="seconds"/> of the fixed clock (real and screen time pass).</summary>
    public void Wait(float seconds, float dt = 0.02f) => Host.StepFrames((int)MathF.Round(seconds / dt), dt);

    /// <summary>The data of each recorded event of that name, as JSON objects.</summary>
    public JObject[] Events(string name) =>
        Analytics.Received.Where(b => b.Name == name).Select(b => JObject.FromObject(b.Data!)).ToArray();

    /// <summary>The names of the GameScreen activities started, in order.</summary>
    public string[] Screens() => Events("player_activity").Select(e => (string?)e["next"]!["name"] ?? "").ToArray();

    /// <summary>
    /// In this raw string double braces insert a value and single ones are plain JSON. The fields
    /// argument goes in unquoted, so it must be a JSON object itself. A second call for the same
    /// type overwrites the file.
    /// </summary>
    public void Template<T>(string fields) where T : BaseWindow =>
        Write($"templates/test/{typeof(T).Name}.json",
            $$"""{ "name": "{{typeof(T).Name}}", "components": [ { "type": "RectTransform" }, { "type": "{{typeof(T).FullName}}", "fields": {{fields}} } ] }""");

    private void Write(string relative, string text)
    {
        string file = Path.Combine(assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Copies the files directly inside the directory, not its subdirectories. File.Copy refuses to
    /// overwrite, so the target must not hold the same names yet.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    public void Dispose()
    {
        scope.Dispose();
        // A directory that can't be deleted because of an IOException is left behind, so that
        // cleaning up does not fail a test.
        try { Directory.Delete(assets, true); } catch (IOException) { }
    }
}
