using System.Diagnostics;

namespace Quib.Desktop.Tests;

public enum DisplayKind { None, Existing, Xvfb }

/// <summary>Runs the built desktop program as a child process, under xvfb-run when there is no display.</summary>
public static class DesktopProcess
{
    public static DisplayKind Display { get; } = FindDisplay();

    public record Result(int ExitCode, string Output);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string>(), args);

    /// <summary>Runs the program with <paramref name="environment"/> added to this process's variables.</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        // xvfb-run -a can lose the race for a free display number to another xvfb-run started at the same moment.
        Result r = RunOnce(timeout, environment, args);
        for (int attempt = 0; attempt < 2 && Display == DisplayKind.Xvfb && r.Output.Contains("xvfb-run: error", StringComparison.Ordinal); attempt++)
            r = RunOnce(timeout, environment, args);
        return r;
    }

    private static Result RunOnce(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Quib.Desktop.dll");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Display == DisplayKind.Xvfb)
        {
            psi.FileName = "xvfb-run";
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", program }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(program);
        }
        foreach (string a in args) psi.ArgumentList.Add(a);
        // The program runs as players get it, audio device included.
        psi.Environment.Remove(Startup.EnvironmentPrefix + "_" + Engine.Audio.AudioModule.AudioVariable);
        foreach ((string name, string value) in environment) psi.Environment[name] = value;
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop program did not finish within {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }

    private static DisplayKind FindDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return DisplayKind.Existing;
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path is null) return DisplayKind.None;
        foreach (string dir in path.Split(Path.PathSeparator))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) return DisplayKind.Xvfb;
        return DisplayKind.None;
    }
}
