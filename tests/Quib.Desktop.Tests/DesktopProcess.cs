using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quib.Desktop.Tests;

public enum DisplayKind { None, Existing, Xvfb }

/// <summary>Runs the built desktop program as a child process, under xvfb-run when there is no display.</summary>
public static partial class DesktopProcess
{
    public static DisplayKind Display { get; } = FindDisplay();

    public record Result(int ExitCode, string Output);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string>(), args);

    /// <summary>Runs the program with <paramref name="environment"/> added to this process's variables.</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        // xvfb-run -a can lose the race for a free display number to another xvfb-run started at the same moment.
        Result r = Wait(Start(args, environment), timeout);
        for (int attempt = 0; attempt < 2 && Display == DisplayKind.Xvfb && r.Output.Contains("xvfb-run: error", StringComparison.Ordinal); attempt++)
            r = Wait(Start(args, environment), timeout);
        return r;
    }

    /// <summary>Starts the program with its output redirected (read it with <see cref="Wait"/>) and
    /// <paramref name="environment"/> added to this process's variables; with <paramref name="display"/> false it
    /// runs with no X display at all. With <paramref name="ownDisplay"/> it gets an X server of its own from
    /// xvfb-run where that is installed, even beside a display: what is sent to its window (xdotool's pointer) can
    /// then reach no other program's window that opened over it.</summary>
    public static Running Start(string[] args, IReadOnlyDictionary<string, string>? environment = null, bool display = true, bool ownDisplay = false)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Quib.Desktop.dll");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool xvfb = display && (Display == DisplayKind.Xvfb || ownDisplay && HasXvfbRun);
        if (xvfb)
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
        if (!display || xvfb) psi.Environment.Remove("DISPLAY");
        // The program runs as players get it, audio device included.
        psi.Environment.Remove(Startup.EnvironmentPrefix + "_" + Engine.Audio.AudioModule.AudioVariable);
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        Process p = Process.Start(psi)!;
        return new Running(p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync(), xvfb);
    }

    /// <summary>Waits for the program to end and gives its exit code and output; kills it (and fails) after
    /// <paramref name="timeout"/>.</summary>
    public static Result Wait(Running run, TimeSpan timeout)
    {
        using Process p = run.Process;
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop program did not finish within {timeout.TotalSeconds} s");
        }
        // The output ends when the last process holding it ends: one left running below xvfb-run must not hang the test.
        if (!Task.WaitAll([run.Stdout, run.Stderr], timeout))
            throw new TimeoutException($"The desktop program's output did not end within {timeout.TotalSeconds} s of its exit");
        return new Result(p.ExitCode, run.Stdout.Result + run.Stderr.Result);
    }

    /// <summary>Sends SIGTERM to the program itself (not to an xvfb-run in front of it, which would leave it running).</summary>
    /// <summary>Whether this process has <paramref name="signal"/> ignored (the "SigIgn" mask of /proc/self/status).</summary>
    public static bool IgnoresSignal(int signal)
    {
        string? line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    public static void Terminate(Running run, TimeSpan timeout) => Signal(run, 15, timeout);

    /// <summary>Sends <paramref name="signal"/> (its Linux number) to the program itself.</summary>
    public static void Signal(Running run, int signal, TimeSpan timeout)
    {
        int pid = ProgramOf(run, timeout);
        if (kill(pid, signal) != 0) throw new InvalidOperationException($"kill({pid}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>The X display the program draws on (the one xvfb-run made for it, or this process's) as the
    /// environment variables that reach it: DISPLAY and, when set, XAUTHORITY.</summary>
    public static IReadOnlyDictionary<string, string> DisplayOf(Running run, TimeSpan timeout)
    {
        string[] names = ["DISPLAY", "XAUTHORITY"];
        var found = new Dictionary<string, string>();
        IEnumerable<string> environment = run.UnderXvfb
            ? File.ReadAllText($"/proc/{ProgramOf(run, timeout)}/environ").Split('\0')
            : names.Select(n => n + "=" + Environment.GetEnvironmentVariable(n));
        foreach (string entry in environment)
        {
            int eq = entry.IndexOf('=');
            if (eq > 0 && names.Contains(entry[..eq]) && eq + 1 < entry.Length) found[entry[..eq]] = entry[(eq + 1)..];
        }
        return found.ContainsKey("DISPLAY") ? found : throw new InvalidOperationException("The program has no DISPLAY");
    }

    private static int ProgramOf(Running run, TimeSpan timeout)
    {
        if (!run.UnderXvfb) return run.Process.Id;
        var waited = Stopwatch.StartNew();
        int? found;
        while ((found = FindProgram(run.Process.Id)) is null && !run.Process.HasExited && waited.Elapsed < timeout) Thread.Sleep(20);
        return found ?? throw new InvalidOperationException("The program below xvfb-run was not found");
    }

    /// <param name="UnderXvfb">Whether the program runs below an xvfb-run of its own (its pid and display are its child's).</param>
    public sealed record Running(Process Process, Task<string> Stdout, Task<string> Stderr, bool UnderXvfb);

    // The dotnet process below xvfb-run that runs the program.
    private static int? FindProgram(int root)
    {
        foreach (string dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                if (pid == root) continue;
                string[] argv = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                if (argv.Length < 2 || Path.GetFileName(argv[0]) != "dotnet" || !argv[1].EndsWith("Quib.Desktop.dll", StringComparison.Ordinal)) continue;
                for (int p = pid; p > 1; p = ParentOf(p)) if (p == root) return pid;
            }
            catch (IOException) { }
        }
        return null;
    }

    private static int ParentOf(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        // The name field may hold blanks and brackets: the fields after it start past the last ')'.
        string[] rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    private static bool HasXvfbRun => Environment.GetEnvironmentVariable("PATH") is { } path
        && path.Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, "xvfb-run")));

    private static DisplayKind FindDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? DisplayKind.Existing
        : HasXvfbRun ? DisplayKind.Xvfb
        : DisplayKind.None;
}
