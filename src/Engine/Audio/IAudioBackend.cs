namespace Engine.Audio;

/// <summary>Plays sounds on a device. The silent backend plays nothing; the device backend plays through raylib.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sounds are heard.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a sound; returns a voice handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch);

    void Stop(int voice);

    bool IsPlaying(int voice);
}

