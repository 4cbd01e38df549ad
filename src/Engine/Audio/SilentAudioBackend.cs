namespace Engine.Audio;

/// <summary>Plays nothing (no audio device, tests, headless runs).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>Always false.</summary>
    public bool IsAudible => false;
    /// <summary>Plays nothing; returns 0.</summary>
    public int Play(AudioClip clip, float volume, float pitch) => 0;
    /// <summary>Does nothing.</summary>
    public void Stop(int voice) { }
    /// <summary>Always false.</summary>
    public bool IsPlaying(int voice) => false;
    /// <summary>Does nothing.</summary>
    public void Dispose() { }
}
