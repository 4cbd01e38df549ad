using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A sound: 16-bit PCM samples (interleaved channels) at a sample rate. Loaded from WAV files (PCM 8, 16 or 24 bit,
/// or 32-bit float) or made from samples in code. Immutable; thread-safe to read.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name: the file name without extension for a loaded clip.</summary>
    public string Name { get; }

    /// <summary>Interleaved samples.</summary>
    public short[] Samples { get; }

    /// <summary>Interleaved channels (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second (Hz).</summary>
    public int SampleRate { get; }

    /// <summary>Frames (samples per channel).</summary>
    public int Frames => Samples.Length / Math.Max(1, Channels);

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => SampleRate <= 0 ? 0f : Frames / (float)SampleRate;

    /// <summary>Renderer-side data (the audio device's sounds for this clip).</summary>
    internal object? DeviceData { get; set; }

    /// <summary>A clip from interleaved samples in [-1, 1] (values beyond are clipped) at
    /// <paramref name="sampleRate"/> Hz.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        var s = new short[samples.Length];
        for (int i = 0; i < s.Length; i++) s[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32767, 32767);
        return new AudioClip(name, s, channels, sampleRate);
    }

    /// <summary>Reads a WAV file.</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV file this reader understands.</exception>
    public static AudioClip LoadWav(string path) => ParseWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    /// <summary>Reads the bytes of a WAV file as the clip <paramref name="name"/>; samples of other widths are turned
    /// into 16 bits.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAV file, lack a format or sound data, or use a
    /// format other than PCM 8, 16 or 24 bit or 32-bit float.</exception>
    public static AudioClip ParseWav(string name, byte[] data)
    {
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A' || data[10] != 'V' || data[11] != 'E')
            throw new InvalidDataException($"{Quote.Value(name)} is not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0, pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            // Compared as a difference: a huge claimed size would overflow the sum.
            if (size < 0 || size > data.Length - body) size = data.Length - body;
            if (id == "fmt " && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0) throw new InvalidDataException($"{Quote.Value(name)}: data before format");
                return new AudioClip(name, Decode(data.AsSpan(body, size), format, bits, name), channels, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{Quote.Value(name)} has no sound data");
    }

    private static short[] Decode(ReadOnlySpan<byte> d, int format, int bits, string name)
    {
        switch (format, bits)
        {
            case (1, 8):
            {
                var s = new short[d.Length];
                for (int i = 0; i < s.Length; i++) s[i] = (short)((d[i] - 128) << 8);
                return s;
            }
            case (1, 16):
            {
                var s = new short[d.Length / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(d[(i * 2)..]);
                return s;
            }
            case (1, 24):
            {
                var s = new short[d.Length / 3];
                for (int i = 0; i < s.Length; i++) s[i] = (short)(d[i * 3 + 1] | d[i * 3 + 2] << 8);
                return s;
            }
            case (3, 32):
            {
                var s = new short[d.Length / 4];
                for (int i = 0; i < s.Length; i++)
                    s[i] = (short)Math.Clamp((int)(BinaryPrimitives.ReadSingleLittleEndian(d[(i * 4)..]) * 32767f), -32767, 32767);
                return s;
            }
            default: throw new InvalidDataException($"{Quote.Value(name)}: WAV format {format} with {bits} bits is not supported");
        }
    }

    /// <summary>The name and the length in seconds, e.g. "jump (0.25 s)".</summary>
    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
