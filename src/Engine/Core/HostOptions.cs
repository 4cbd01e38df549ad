namespace Engine;

/// <summary>How a host is built. Defaults suit tests: manual clock, no window, scripted input.
/// Built on any thread, before the host.</summary>
public sealed class HostOptions
{
    /// <summary>Real-time source; null gives a <see cref="ManualClock"/>.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Input backend; null gives a <see cref="ScriptedInput"/>.</summary>
    public IInputSource? Input { get; init; }

    /// <summary>Folder of data files (scenes, templates, sounds, fonts); null: "assets" next to the program, else
    /// upward.</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>Seed of the engine's random source; null seeds from the system.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Seconds per physics step (default 0.02: 50 steps a second).</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>The user's data folder (prefs store, persistent data); null: the <see cref="EnvironmentPrefix"/>'s
    /// DATA_DIR variable, else the XDG data home's <see cref="ApplicationName"/> folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Device and app facts; null reads this machine's. Tests pass a subclass to fake a device.</summary>
    public Platform.DeviceInfo? Device { get; init; }

    /// <summary>The application's name: its folder under the XDG data home and its identifier in the device facts.
    /// The program sets it; the default suits tests and tools.</summary>
    public string ApplicationName { get; init; } = "app";

    /// <summary>Prefix of the environment variables the host reads (PREFIX_DATA_DIR, PREFIX_AUDIO).</summary>
    public string EnvironmentPrefix { get; init; } = "APP";

    /// <summary>The full name of the host's environment variable <paramref name="name"/>: "DATA_DIR" gives
    /// "APP_DATA_DIR" with the default prefix.</summary>
    public string EnvironmentVariable(string name) => EnvironmentPrefix + "_" + name;
}
