namespace Engine.Audio;

/// <summary>Plays sounds on a device. The silent backend plays nothing; the device backend plays through raylib.
/// Called from the main thread.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sounds are heard.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a sound at <paramref name="volume"/> (0 to 1) and <paramref name="pitch"/> (speed factor, above
    /// 0); returns a voice handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch);

    /// <summary>Stops a voice; nothing happens for 0 or a voice that ended.</summary>
    void Stop(int voice);

    /// <summary>Whether the voice is still sounding (false for 0 and unknown voices).</summary>
    bool IsPlaying(int voice);
}

