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

    /// <summary>The clip <see cref="Play"/> plays (none by default).</summary>
    public AudioClip? Clip;
    /// <summary>Volume, 0 to 1 (default 1; values beyond are clamped when a sound starts).</summary>
    public float Volume = 1f;
    /// <summary>Playback speed factor (default 1; 0 or less plays at 1); 2 is an octave up and half as long.</summary>
    public float Pitch = 1f;
    /// <summary><see cref="Play"/> repeats the clip until stopped (default false).</summary>
    public bool Loop;
    /// <summary>Plays <see cref="Clip"/> when the component is enabled (default false).</summary>
    public bool PlayOnAwake;
    /// <summary>Plays nothing while true, though <see cref="IsPlaying"/> and the one-shot event still follow
    /// (default false).</summary>
    public bool Mute;

    /// <summary>Raised for each one-shot with the clip and its volume (before muting).</summary>
    public event Action<AudioClip, float>? OneShotPlayed;

    /// <summary>True while the clip started by <see cref="Play"/> would still be heard: until its length at the pitch
    /// has passed in unscaled time, or until stopped when looping.</summary>
    public bool IsPlaying => Clip is not null && (Loop && playingUntil == float.PositiveInfinity || Host.Time.UnscaledTime < playingUntil);

    /// <summary>Plays <see cref="Clip"/> when <see cref="PlayOnAwake"/>.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    /// <summary>Stops what <see cref="Play"/> started.</summary>
    protected internal override void OnDisable() => Stop();

    /// <summary>Plays <see cref="Clip"/> from the start (stopping what this source played with <see cref="Play"/>).</summary>
    public void Play()
    {
        Stop();
        if (Clip is null) return;
        voice = Mute ? 0 : AudioModule.Of(Host).Play(Clip, Volume, Pitch);
        playingUntil = Loop ? float.PositiveInfinity : Host.Time.UnscaledTime + Clip.Length / MathF.Max(0.01f, Pitch);
    }

    /// <summary>Stops what <see cref="Play"/> started (one-shots play on).</summary>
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

    /// <summary>Starts a looping clip again on the device when its voice has ended.</summary>
    protected internal override void Update()
    {
        // Looping on the device: start again when the voice ended.
        if (Loop && voice != 0 && Clip is not null && Host.GetModule<AudioModule>() is { } m && m.IsAudible && !m.Backend.IsPlaying(voice))
            voice = m.Play(Clip, Volume, Pitch);
    }
}
