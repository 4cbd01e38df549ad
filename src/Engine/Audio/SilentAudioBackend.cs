namespace Engine.Audio;

/// <summary>Plays nothing (no audio device, tests, headless runs).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;
    public int Play(AudioClip clip, float volume, float pitch) => 0;
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void Dispose() { }
}
