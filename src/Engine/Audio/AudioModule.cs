using Engine.Rendering;

namespace Engine.Audio;

/// <summary>
/// The host's sound output. With a window open it opens the audio device on first use; without a device (or
/// headless) it runs silent, saying so once in the log when a device was expected. Loads clips by resource path
/// ("sounds/jump" for assets/sounds/jump.wav). Added on first use. Main thread.
/// The host's environment variable PREFIX_AUDIO=off (<see cref="HostOptions.EnvironmentPrefix"/>) keeps it silent
/// without touching the device (tests that open windows in their own process set it). The device closes before the
/// window does.
/// </summary>
public sealed class AudioModule : EngineModule
{
    /// <summary>The environment variable (after the host's prefix) that, set to "off", keeps the host silent.</summary>
    public const string AudioVariable = "AUDIO";

    private static bool warnedNoDevice;
    private IAudioBackend? backend;

    /// <summary>The module of <paramref name="host"/>, added on first use.</summary>
    public static AudioModule Of(Host host) => host.GetOrAddModule(static () => new AudioModule());

    /// <summary>Multiplies every sound's volume (0 to 1, default 1).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Raised for every sound started (clip, volume after the master volume); for tests and diagnostics.</summary>
    public event Action<AudioClip, float>? SoundPlayed;

    /// <summary>The backend in use (chosen on first use unless set).</summary>
    public IAudioBackend Backend
    {
        get => backend ??= Choose();
        set
        {
            backend?.Dispose();
            backend = value;
        }
    }

    /// <summary>Whether sounds are heard: false while silent (no window, no device, or the audio variable "off").
    /// Asking chooses the backend when none is chosen yet.</summary>
    public bool IsAudible => Backend.IsAudible;

    /// <summary>Follows the window: the device is released when the window closes.</summary>
    protected internal override void OnAttached()
    {
        GameWindow.Closing += OnWindowClosing;
    }

    // The device is released while the window still exists; the next window (if any) chooses again.
    private void OnWindowClosing()
    {
        backend?.Dispose();
        backend = null;
    }

    /// <summary>True when the host's audio variable (<see cref="AudioVariable"/> after its prefix) is "off" (any case).</summary>
    public bool DisabledByEnvironment => string.Equals(
        Environment.GetEnvironmentVariable(Host.Options.EnvironmentVariable(AudioVariable)), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>With a window open, chooses the backend at the first frame, so that a missing device is reported at
    /// start-up.</summary>
    protected internal override void OnFrameStart()
    {
        if (backend is null && GameWindow.IsNative) _ = Backend;
    }

    private IAudioBackend Choose()
    {
        if (!GameWindow.IsNative || DisabledByEnvironment) return new SilentAudioBackend();
        IAudioBackend? device = RaylibAudioBackend.TryOpen();
        if (device is not null) return device;
        if (!warnedNoDevice)
        {
            warnedNoDevice = true;
            Log.Warning("Audio: no audio device found; the game runs silent");
        }
        return new SilentAudioBackend();
    }

    internal int Play(AudioClip clip, float volume, float pitch)
    {
        float v = Math.Clamp(volume, 0f, 1f) * MasterVolume;
        SoundPlayed?.Invoke(clip, v);
        return Backend.Play(clip, v, pitch <= 0 ? 1f : pitch);
    }

    /// <summary>Plays a clip once at <paramref name="volume"/>, not tied to any object.</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => Play(clip, volume, 1f);

    /// <summary>The clip at a resource path, or null (logged) when there is none.</summary>
    public AudioClip? Load(string path) => Host.Resources.Load<AudioClip>(path);

    /// <summary>Releases the backend (closing the device) and stops following the window.</summary>
    public override void Dispose()
    {
        GameWindow.Closing -= OnWindowClosing;
        backend?.Dispose();
        backend = null;
    }
}
