/*
 * Checks clip loading, WAV parsing, one-shots and the IsPlaying state on a host that makes no
 * sound, where playing time passes only through StepFrames. WAV files for the parser are built in
 * memory by the Wav helper, so a test can choose the format or damage a single field.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly Host host = new(new HostOptions { RandomSeed = 3 });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("sounds/footstep")]
    [InlineData("sounds/jump")]
    [InlineData("sounds/land")]
    [InlineData("sounds/coin")]
    public void ShippedClips_LoadByResourcePath(string path)
    {
        AudioClip? clip = AudioModule.Of(host).Load(path);
        Assert.NotNull(clip);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.03f, 1f);
        // Rules out a clip that loads but is silent. Widening to int first matters, because
        // Math.Abs throws on the lowest 16-bit value.
        Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 1000);
    }

    [Fact]
    public void ParseWav_ReadsFormatsAndRejectsOthers()
    {
        byte[] wav = Wav(channels: 2, rate: 8000, bits: 8, data: [128, 255, 0, 128]);
        AudioClip c = AudioClip.ParseWav("t", wav);
        Assert.Equal((2, 8000, 2), (c.Channels, c.SampleRate, c.Frames));
        // Eight-bit WAV samples are unsigned with silence at 128, so each becomes (byte - 128) <<
        // 8: 255 gives 127 << 8 and 0 gives -128 << 8. Four bytes over two channels make two
        // frames.
        Assert.Equal([0, 127 << 8, -128 << 8, 0], c.Samples.Select(s => (int)s));
        Assert.Throws<InvalidDataException>(() => AudioClip.ParseWav("x", [1, 2, 3]));
        Assert.Throws<InvalidDataException>(() => AudioClip.ParseWav("x", Wav(1, 8000, 12, [0, 0])));

        // A cut-off file whose data chunk claims far more than is there: what is there is read.
        byte[] cut = Wav(channels: 1, rate: 8000, bits: 8, data: [128, 255, 0, 128]);
        // Offset 40 holds the data chunk's size, after 12 bytes of RIFF header, 24 of format chunk
        // and the 4 of "data". The size claimed is so large that adding the data's offset of 44 to
        // it would overflow an int.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(cut.AsSpan(40), int.MaxValue - 8);
        Assert.Equal(4, AudioClip.ParseWav("cut", cut).Frames);
    }

    /// <summary>
    /// Writes the plain 44-byte header and then the data. The RIFF size leaves out its own first 8
    /// bytes, hence 36 + data. The u8 literals go out as bare bytes, whereas BinaryWriter puts a
    /// length before a string.
    /// </summary>
    private static byte[] Wav(int channels, int rate, int bits, byte[] data)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    [Fact]
    public void OneShots_RunSilentHeadless_AndReportVolumes_RandomPickCoversTheClips()
    {
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        var clips = new[] { AudioClip.Create("a", new float[100], 1000), AudioClip.Create("b", new float[100], 1000) };
        var played = new List<(string, float)>();
        AudioModule.Of(host).SoundPlayed += (c, v) => played.Add((c.Name, v));
        source.PlayOneShot(clips[0], 0.4f);
        // The reported volume is the source's volume times the one-shot's own: 0.5 * 0.4 = 0.2.
        Assert.Equal([("a", 0.2f)], played);
        Assert.False(AudioModule.Of(host).IsAudible);

        var picked = new HashSet<string>();
        // Forty picks from two clips make it all but certain that both turn up, and the host's
        // fixed seed keeps its random numbers the same from run to run.
        for (int i = 0; i < 40; i++) picked.Add(source.PlayRandomOneShot(clips)!.Name);
        Assert.Equal(["a", "b"], picked.Order());
        Assert.Null(AudioClips.PickRandom([], host.Random));
    }

    [Fact]
    public void IsPlaying_FollowsClipLengthAndPitch_LoopUntilStopped()
    {
        var source = new GameObject("s").AddComponent<AudioSource>();
        // 500 samples at 1000 per second last 0.5 s, and pitch 2 halves that to 0.25 s. So the
        // clip still plays after 0.2 s and has ended by 0.4 s, while the loop below runs for 2 s.
        source.Clip = AudioClip.Create("half", new float[500], 1000);
        source.Pitch = 2f;
        source.Play();
        Assert.True(source.IsPlaying);
        host.StepFrames(10, 0.02f);
        Assert.True(source.IsPlaying);
        host.StepFrames(10, 0.02f);
        Assert.False(source.IsPlaying);
        source.Loop = true;
        source.Play();
        host.StepFrames(100, 0.02f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }
}
