using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Quib.Desktop;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quib.Benchmarks.Process;

/// <summary>
/// What a player feels of the whole program, each figure from child processes of its own, the program's side started
/// as the desktop program starts it (services, the first scene, a 1280x720 window, real clock and input), against a
/// plain raylib program in the same run:
/// <list type="bullet">
/// <item>start-up: from process start to the end of the first frame of the lobby (through the bootstrap) and of
/// Level-1 opened directly, against the plain program's first drawn frame (window, lit shader, a cube). Goal: at most
/// 2.5 times.</item>
/// <item>resident memory of the desktop program itself after 600 frames of the lobby and of Level-1, against the plain program loading what the
/// scene draws with (the lit shader, the primitives at every level of detail, the game's textures and sprites, both
/// fonts with the UI's glyph set) and drawing as many meshes and two lines of text for 600 frames. Goal: at most 1.3
/// times.</item>
/// </list>
/// Neither is a BenchmarkDotNet column, so this runs on its own: <c>dotnet run -c Release --project
/// bench/Quib.Benchmarks -- --process</c>, under xvfb-run -a. Each start is run three times and the median kept.
/// </summary>
internal static class DesktopProcessProbes
{
    public const string Flag = "--process";
    private const int Frames = 600, Runs = 3;
    // The program side's data folder (prefs, JIT profile) across the runs of one figure, as a player's.
    private const string ProfileVariable = "QUIB_BENCH_JIT_PROFILES";
    private static string profiles = "";

    public static void Run(string[] args)
    {
        if (args.Length >= 1)
        {
            Console.WriteLine(args[0] switch
            {
                "engine" => EngineSide(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), entries: 0),
                "entries" => EngineSide("Lobby", 1, entries: 3),
                "plain-start" => PlainFirstFrame(),
                _ => PlainScene(int.Parse(args[1], CultureInfo.InvariantCulture), args[2]),
            });
            return;
        }
        Console.WriteLine($"load before: {File.ReadAllText("/proc/loadavg").Trim()}");
        double plainStart = Median(() => Number(Child("plain-start"), 0));
        Console.WriteLine("| Figure | Quib | Plain | Ratio |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (string scene in new[] { "Lobby", "Level-1" })
        {
            NewProfiles();
            // The first start has no JIT profile yet; the later ones have the one the run before left.
            double cold = Number(Child("engine", scene, "1"), 0);
            double start = Median(() => Number(Child("engine", scene, "1"), 0));
            Console.WriteLine($"| first {scene} frame, first run (s) | {cold:F2} | {plainStart:F2} | {cold / plainStart:F2} |");
            Console.WriteLine($"| first {scene} frame, later runs (s) | {start:F2} | {plainStart:F2} | {start / plainStart:F2} |");
        }
        foreach (string scene in new[] { "Lobby", "Level-1" })
        {
            NewProfiles();
            string engine = Child("engine", scene, "60");
            double e = ProgramResidentMib(scene);
            double p = Number(Child("plain-scene", engine.Split(' ')[2], engine.Split(' ')[3]), 0);
            Console.WriteLine($"| {scene} peak resident over {Frames} frames (MiB) | {e:F0} | {p:F0} | {e / p:F2} |");
        }
        NewProfiles();
        foreach (string run in new[] { "first run", "later run" })
        {
            // The baseline is the same level entered again (warm) in the same process.
            string entries = Child("entries");
            double first = Number(entries, 0), warm = Math.Min(Number(entries, 1), Number(entries, 2));
            Console.WriteLine($"| longest frame of the first level entry, {run} (ms) | {first:F0} | {warm:F0} (warm entry) | {first / warm:F2} |");
        }
        Console.WriteLine($"load after: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    private static double Number(string line, int index) => double.Parse(line.Split(' ')[index], CultureInfo.InvariantCulture);

    private static void NewProfiles() => profiles = Directory.CreateTempSubdirectory("quib-bench-jit-").FullName;

    private static double Median(Func<double> measure)
    {
        var runs = new double[Runs];
        for (int i = 0; i < Runs; i++) runs[i] = measure();
        Array.Sort(runs);
        return runs[Runs / 2];
    }

    private static string Child(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        // Started as "dotnet Quib.Benchmarks.dll": the child needs the assembly too.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(DesktopProcessProbes).Assembly.Location);
        start.ArgumentList.Add(Flag);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["QUIB_AUDIO"] = "off";
        start.Environment[ProfileVariable] = profiles;
        using var child = System.Diagnostics.Process.Start(start)!;
        string last = "";
        while (child.StandardOutput.ReadLine() is { } line) last = line;
        child.WaitForExit();
        return last;
    }

    private static double SinceStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>The desktop program itself (built beside this one) run for the frames with a data folder of its own:
    /// its peak resident MiB (the last sample may fall after its window closed).</summary>
    private static double ProgramResidentMib(string scene)
    {
        string data = Directory.CreateTempSubdirectory("quib-bench-data-").FullName;
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Quib.Desktop")) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data }) start.ArgumentList.Add(a);
        if (scene != "Lobby")
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add(scene);
        }
        start.Environment["QUIB_AUDIO"] = "off";
        using var child = System.Diagnostics.Process.Start(start)!;
        child.OutputDataReceived += (_, _) => { };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        double peak = 0;
        while (!child.HasExited)
        {
            try
            {
                foreach (string line in File.ReadLines($"/proc/{child.Id}/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) peak = Math.Max(peak, double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024);
            }
            catch (IOException) { }
            Thread.Sleep(50);
        }
        Directory.Delete(data, recursive: true);
        return peak;
    }

    private static double ResidentMib()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }

    /// <summary>Seconds to the end of the scene's first frame, resident MiB after <paramref name="frames"/> frames in
    /// it, the renderers drawn in the last one and the assets folder; with <paramref name="entries"/>, the longest
    /// frame (ms) of each entry into the lobby's selected level instead, back in the lobby between them.</summary>
    private static string EngineSide(string scene, int frames, int entries)
    {
        Log.Handler = new NullLogHandler();
        string data = Environment.GetEnvironmentVariable(ProfileVariable)!;
        Startup.StartJitProfile(data);
        GameWindow.Open(1280, 720, "Quib");
        var input = new RaylibInputSource();
        using var host = new Host(new HostOptions
        {
            Clock = new SystemClock(), Input = input, DataDirectory = data,
            ApplicationName = Startup.ApplicationName, EnvironmentPrefix = Startup.EnvironmentPrefix,
        });
        input.Attach(host);
        RenderModule render = host.AddModule(new RenderModule());
        string target = scene == "Lobby" ? GameData.LobbySceneName : scene;
        host.LoadFirstScene(Startup.Configure(host, scene == "Lobby" ? null : scene));
        double firstFrame = double.NaN;
        for (int drawn = 0; drawn < frames && !host.QuitRequested;)
        {
            host.Frame();
            if (host.Scenes.ActiveScene.Name != target) continue;
            if (drawn++ == 0) firstFrame = SinceStart();
        }
        if (entries == 0) return string.Create(CultureInfo.InvariantCulture, $"{firstFrame:F3} {ResidentMib():F1} {render.DrawnRenderers} {host.AssetsRoot}");
        var longest = new double[entries];
        for (int e = 0; e < entries; e++)
        {
            // A player's time in the lobby before choosing.
            for (int i = 0; i < 120; i++) host.Frame();
            for (int i = 0; i < 60; i++)
            {
                var watch = Stopwatch.StartNew();
                if (i == 0) LobbyManager.Instance!.Play();
                host.Frame();
                longest[e] = Math.Max(longest[e], watch.Elapsed.TotalMilliseconds);
            }
            host.Scenes.LoadScene(GameData.LobbySceneName);
        }
        return string.Join(' ', longest.Select(ms => ms.ToString("F1", CultureInfo.InvariantCulture)));
    }

    /// <summary>The plain program's window and one material with the lit shader, as both plain probes start.</summary>
    private static Raylib_cs.Material OpenPlainWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "plain");
        Shader shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        Rendering.PlainRaylibScene.SetLitUniforms(shader);
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    /// <summary>Seconds from process start to the end of the first drawn frame.</summary>
    private static string PlainFirstFrame()
    {
        Raylib_cs.Material material = OpenPlainWindow();
        Raylib_cs.Mesh cube = Raylib.GenMeshCube(1, 1, 1);
        var camera = new Camera3D(new Vector3(0, 2, 4), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(120, 173, 230, 255));
        Raylib.BeginMode3D(camera);
        Raylib.DrawMesh(cube, material, Matrix4x4.Identity);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        return SinceStart().ToString("F3", CultureInfo.InvariantCulture);
    }

    /// <summary>Peak resident MiB after the frames.</summary>
    private static unsafe string PlainScene(int draws, string assets)
    {
        Raylib_cs.Material material = OpenPlainWindow();
        var meshes = new List<Raylib_cs.Mesh> { Raylib.GenMeshCube(1, 1, 1), Raylib.GenMeshPlane(10, 10, 10, 10) };
        foreach (var (slices, rings) in new[] { (32, 16), (16, 8), (8, 6) })
        {
            meshes.Add(Raylib.GenMeshSphere(0.5f, rings, slices));
            meshes.Add(Raylib.GenMeshCylinder(0.5f, 2, slices));
        }
        var textures = new List<Raylib_cs.Texture2D>();
        foreach (string dir in new[] { "textures", "sprites" })
            foreach (string file in Directory.EnumerateFiles(Path.Combine(assets, dir), "*.png", SearchOption.AllDirectories))
            {
                Raylib_cs.Texture2D t = Raylib.LoadTexture(file);
                Raylib.GenTextureMipmaps(ref t);
                textures.Add(t);
            }
        var fonts = new List<Raylib_cs.Font>();
        foreach (string name in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            string file = Path.Combine(assets, "fonts", name);
            int[] glyphs = DrawUIPainter.GlyphSet(Engine.UI.Font.Load(file));
            fonts.Add(Raylib.LoadFontEx(file, Engine.UI.Font.BaseSize, glyphs, glyphs.Length));
        }
        var camera = new Camera3D(new Vector3(0, 10, 20), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        for (int f = 0; f < Frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(120, 173, 230, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < draws; i++)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[i % textures.Count];
                Raylib.DrawMesh(meshes[i % meshes.Count], material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(i % 20 - 10, 0, -(i / 20))));
            }
            Raylib.EndMode3D();
            for (int i = 0; i < fonts.Count; i++) Raylib.DrawTextEx(fonts[i], "Quib 0123 ÄÖÜ", new Vector2(10, 10 + 60 * i), 48, 1, RlColor.White);
            Raylib.EndDrawing();
        }
        foreach (string line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return (double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024).ToString("F1", CultureInfo.InvariantCulture);
        return ResidentMib().ToString("F1", CultureInfo.InvariantCulture);
    }
}
