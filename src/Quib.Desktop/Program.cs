using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;

namespace Quib.Desktop;

/// <summary>Opens the window and runs the engine loop until the window closes or the frame count is reached.</summary>
public static class Program
{
    private static volatile bool terminated;
    private static volatile Host? running;

    public static int Main(string[] args)
    {
        // Ctrl+C, a closed terminal, Ctrl+\ and a terminate signal (a session ending, a service manager) quit as the
        // window's close button does, so the leaving-app actions run and what was set is saved; registered first so
        // that no early signal kills outright.
        using PosixSignalRegistration? interrupt = TryRegister(PosixSignal.SIGINT, OnTerminate);
        using PosixSignalRegistration? hangUp = TryRegister(PosixSignal.SIGHUP, OnTerminate);
        using PosixSignalRegistration? quit = TryRegister(PosixSignal.SIGQUIT, OnTerminate);
        using PosixSignalRegistration? term = TryRegister(PosixSignal.SIGTERM, OnTerminate);
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        Log.Handler = new ConsoleLogHandler();
        Tarvox.Tarvlib.BeaconService.UseLocalBeaconServer = options.LocalBeacons;
        // Checked before the window opens: a run that could save nothing is refused with one plain line.
        string dataFolder = Engine.Storage.DataFolders.Resolve(options.DataDirectory, HostOptionsFor(options, null));
        if (Engine.Storage.DataFolders.Prepare(dataFolder) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        Startup.StartJitProfile(dataFolder);
        try
        {
            GameWindow.Open(options.Width, options.Height, "Quib", options.Fullscreen);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        try
        {
            return Run(options);
        }
        finally
        {
            GameWindow.Close();
        }
    }

    private static int Run(DesktopOptions options)
    {
        var input = new RaylibInputSource();
        using var host = new Host(HostOptionsFor(options, input));
        running = host;
        if (terminated) host.RequestQuit();
        host.Device.Clipboard = new RaylibClipboard();
        input.Attach(host);
        RenderModule render = host.AddModule(new RenderModule());
        // Read with the host: its one line is written by then.
        if (host.LayerSettingsProblem is not null) return 2;

        string scene;
        try
        {
            scene = Startup.Configure(host, options.Scene);
        }
        catch (Engine.Content.ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (!TryLoadFirstScene(host, scene, Console.Error)) return 2;

        int fps = -1;
        while (!host.QuitRequested)
        {
            if (host.Time.TargetFrameRate != fps) GameWindow.SetTargetFrameRate(fps = host.Time.TargetFrameRate);
            bool last = options.Frames > 0 && host.Time.FrameCount + 1 >= options.Frames;
            if (last && options.ScreenshotPath is not null) render.SaveScreenshot(options.ScreenshotPath);
            host.Frame();
            if (last) host.Quit();
        }
        if (host.ExitCode != 0) return host.ExitCode;
        if (options.Frames == 0 && options.ScreenshotPath is not null)
        {
            // Closed by the user: draw once more to capture what was on screen.
            render.SaveScreenshot(options.ScreenshotPath);
            host.Frame();
        }
        return 0;
    }

    private static HostOptions HostOptionsFor(DesktopOptions options, IInputSource? input) => new()
    {
        Clock = new SystemClock(), Input = input, DataDirectory = options.DataDirectory, AssetsRoot = AssetsFolder(),
        ApplicationName = Startup.ApplicationName, EnvironmentPrefix = Startup.EnvironmentPrefix,
    };

    /// <summary>The variable naming another assets folder (a copy that tests may damage); unset or empty: the
    /// engine's search from the program's folder.</summary>
    public const string AssetsVariable = Startup.EnvironmentPrefix + "_ASSETS_DIR";

    private static string? AssetsFolder() => Environment.GetEnvironmentVariable(AssetsVariable) is { Length: > 0 } dir ? Path.GetFullPath(dir) : null;

    /// <summary>Loads the first scene; an unknown scene or a bad scene or template file is reported in one line (the
    /// file's message names the file, line and column) and gives false.</summary>
    public static bool TryLoadFirstScene(Host host, string scene, TextWriter error)
    {
        try
        {
            host.LoadFirstScene(scene);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or Engine.Content.ContentException)
        {
            error.WriteLine(e.Message.ReplaceLineEndings(" "));
            return false;
        }
    }

    private static void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        terminated = true;
        running?.RequestQuit();
    }

    private static PosixSignalRegistration? TryRegister(PosixSignal signal, Action<PosixSignalContext> handler)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, handler);
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
