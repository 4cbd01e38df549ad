using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Plays through the audio device with raylib: each clip is uploaded once as a sound with a few aliases, so that up
/// to <see cref="VoicesPerClip"/> copies of it overlap. Opening the device fails on machines without one; after a
/// failure no raylib audio call is made again in the process (the failed path leaves its state half torn down).
/// Main thread.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int VoicesPerClip = 6;

    private readonly List<Sound> all = new();
    private readonly Dictionary<int, Sound> voices = new();
    private int nextVoice;

    private static bool deviceFailed;

    private sealed class ClipSounds(RaylibAudioBackend owner)
    {
        public readonly RaylibAudioBackend Owner = owner;
        public readonly Sound[] Voices = new Sound[VoicesPerClip];
        public int Next;
    }

    private RaylibAudioBackend() { }

    private bool closed;

    /// <summary>True once opening the device failed in this process; it is not tried again.</summary>
    public static bool DeviceFailed => deviceFailed;

    /// <summary>Opens the device; null when there is none (or when an earlier attempt failed).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (deviceFailed) return null;
        AlsaQuiet.Install();
        // A machine without a device is reported once by the caller, in our words; raylib's own line would repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            deviceFailed = true;
            return null;
        }
        return new RaylibAudioBackend();
    }

    public bool IsAudible => !closed;

    public int Play(AudioClip clip, float volume, float pitch)
    {
        if (closed) return 0;
        // Sounds belong to the device they were loaded on; a clip played before on an earlier device uploads anew.
        ClipSounds sounds = clip.DeviceData is ClipSounds own && own.Owner == this ? own : Upload(clip);
        Sound s = sounds.Voices[sounds.Next];
        sounds.Next = (sounds.Next + 1) % VoicesPerClip;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
        int id = ++nextVoice;
        voices[id] = s;
        if (voices.Count > 256) voices.Remove(id - 256);
        return id;
    }

    public void Stop(int voice)
    {
        if (!closed && voices.TryGetValue(voice, out Sound s)) Raylib.StopSound(s);
    }

    public bool IsPlaying(int voice) => !closed && voices.TryGetValue(voice, out Sound s) && Raylib.IsSoundPlaying(s);

    private ClipSounds Upload(AudioClip clip)
    {
        var sounds = new ClipSounds(this);
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            sounds.Voices[0] = Raylib.LoadSoundFromWave(wave);
        }
        all.Add(sounds.Voices[0]);
        for (int i = 1; i < VoicesPerClip; i++) sounds.Voices[i] = Raylib.LoadSoundAlias(sounds.Voices[0]);
        clip.DeviceData = sounds;
        return sounds;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        foreach (Sound s in all) Raylib.UnloadSound(s);
        all.Clear();
        voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
