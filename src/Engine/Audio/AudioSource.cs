namespace Engine.Audio;

/// <summary>
/// Plays clips from its object: <see cref="Play"/> its clip (looping if asked), or <see cref="PlayOneShot"/> any clip
/// over whatever plays. Volumes are 0 to 1. <see cref="IsPlaying"/> follows the clip's length at the pitch, so it
/// also works without an audio device. Main thread.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int voice;
    private float playingUntil = float.NegativeInfinity;

    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;
    public bool Mute;

    /// <summary>Raised for each one-shot with the clip and its volume (before muting).</summary>
    public event Action<AudioClip, float>? OneShotPlayed;

    public bool IsPlaying => Clip is not null && (Loop && playingUntil == float.PositiveInfinity || Host.Time.UnscaledTime < playingUntil);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Plays <see cref="Clip"/> from the start (stopping what this source played with <see cref="Play"/>).</summary>
    public void Play()
    {
        Stop();
        if (Clip is null) return;
        voice = Mute ? 0 : AudioModule.Of(Host).Play(Clip, Volume, Pitch);
        playingUntil = Loop ? float.PositiveInfinity : Host.Time.UnscaledTime + Clip.Length / MathF.Max(0.01f, Pitch);
    }

    public void Stop()
    {
        if (voice != 0) Host.GetModule<AudioModule>()?.Backend.Stop(voice);
        voice = 0;
        playingUntil = float.NegativeInfinity;
    }

    /// <summary>Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        OneShotPlayed?.Invoke(clip, Volume * volumeScale);
        if (!Mute) AudioModule.Of(Host).Play(clip, Volume * volumeScale, Pitch);
    }

    /// <summary>Plays one clip picked uniformly from <paramref name="clips"/> (with the host's random source); returns it.</summary>
    public AudioClip? PlayRandomOneShot(IReadOnlyList<AudioClip> clips, float volumeScale = 1f)
    {
        AudioClip? c = AudioClips.PickRandom(clips, Host.Random);
        PlayOneShot(c, volumeScale);
        return c;
    }

    protected internal override void Update()
    {
        // Looping on the device: start again when the voice ended.
        if (Loop && voice != 0 && Clip is not null && Host.GetModule<AudioModule>() is { } m && m.IsAudible && !m.Backend.IsPlaying(voice))
            voice = m.Play(Clip, Volume, Pitch);
    }
}
