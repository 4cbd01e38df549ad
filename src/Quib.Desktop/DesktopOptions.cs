/*
 * Turns the command line into one immutable record for Program.Main. Parse walks the arguments
 * from left to right and swaps the record for a changed copy at each option, so a repeated option
 * keeps its last value. Value and Positive read what follows an option and advance Parse's index
 * through the ref parameter. A refusal is an ArgumentException, which Main prints with the usage
 * text before returning 2.
 */
using System.Globalization;

namespace Quib.Desktop;

/// <summary>The program's command line.</summary>
public sealed record DesktopOptions
{
    public const string Usage = """
        Usage: Quib.Desktop [options]

          --scene NAME        scene to start in (default: Bootstrap, which opens the lobby)
          --width W           window width in pixels (default 1280)
          --height H          window height in pixels (default 720)
          --fullscreen        full-screen window
          --frames N          quit after N frames
          --screenshot PATH   save the last frame as a PNG
          --data-dir DIR      folder of saved data (prefs and persistent data);
                              default $QUIB_DATA_DIR, else $XDG_DATA_HOME/quib,
                              else ~/.local/share/quib
          --local-beacons     send analytics beacons to the collector on this
                              machine (http://127.0.0.1:8080/p1, started with
                              dotnet run --project tools/BeaconCollector)
          --help              show this text
        """;

    public string? Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>
    /// Without a frame count, Program draws one more frame after the loop ends and saves that one.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    public string? DataDirectory { get; init; }
    public bool Help { get; init; }

    /// <summary>Beacons go to the local collector for this run.</summary>
    public bool LocalBeacons { get; init; }

    /// <summary>Reads the arguments.</summary>
    /// <exception cref="ArgumentException">An unknown option, a missing value or a value out of range.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Help does not end the loop, so a bad option after --help still throws.
            o = a switch
            {
                "--help" or "-h" => o with { Help = true },
                "--fullscreen" => o with { Fullscreen = true },
                "--local-beacons" => o with { LocalBeacons = true },
                "--scene" => o with { Scene = Value(args, ref i) },
                "--width" => o with { Width = Positive(args, ref i) },
                "--height" => o with { Height = Positive(args, ref i) },
                "--frames" => o with { Frames = Positive(args, ref i) },
                "--screenshot" => o with { ScreenshotPath = Value(args, ref i) },
                "--data-dir" => o with { DataDirectory = Value(args, ref i) },
                _ => throw new ArgumentException($"Unknown option {Engine.Quote.Value(a)}"),
            };
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        // A following option is not swallowed as the value: "--scene --fullscreen" fails. Only the
        // double dash counts, so "--scene -h" gives the scene "-h".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
            throw new ArgumentException($"Option {Engine.Quote.Value(option)} needs a value");
        // For "--width 800" at index 0 this returns args[1] and leaves 1 in the caller's index, so
        // the loop goes on at 2.
        return args[++i];
    }

    private static int Positive(IReadOnlyList<string> args, ref int i)
    {
        // Read before Value moves the index, so the message can name the option.
        string option = args[i];
        string text = Value(args, ref i);
        // NumberStyles.None takes digits only: "-5", "+5" and "1,280" fail, as does 3000000000,
        // which overflows int. "0" parses but fails the second test, so Frames is 0 only when the
        // option is left out.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v <= 0)
            throw new ArgumentException($"Option {Engine.Quote.Value(option)} needs a whole number above 0, not {Engine.Quote.Value(text)}");
        return v;
    }
}
