using System.IO.Compression;
using System.Text;

namespace Tarvox.Tarvlib;

/// <summary>Base of both backends: the answer body, the compression figures and the gzip of a body.</summary>
public abstract class WebCallBase
{
    /// <summary>Asked for headers just before sending (engine backend); nothing in the system sets it.</summary>
    public Func<Task<Dictionary<string, string>?>>? LastMomentHeadersGetter;

    public virtual string? ResponseString { get; protected set; }

    public virtual byte[]? ResponseBytes { get; protected set; }

    public virtual float ReqCompressionRatio { get; protected set; } = -1f;

    public virtual long? UploadedBytesCount { get; protected set; }

    // The runtime's compressor writes nothing at all for no input; a receiver needs the complete stream.
    private static readonly byte[] EmptyGzip = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 4, 3, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>The complete gzip stream of the bytes, at the fastest level.</summary>
    public static byte[] CompressedContent(byte[] bytes)
    {
        if (bytes.Length == 0) return (byte[])EmptyGzip.Clone();
        var buffer = new MemoryStream(bytes.Length / 2 + 32);
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(bytes);
        return buffer.ToArray();
    }

    /// <summary>The body to send for the content (gzipped on request), setting the compression figures.</summary>
    protected byte[] PrepareBody(string content, bool compress, string profilePrefix)
    {
        byte[] raw;
        using (ProfilingUtils.ProfileSection(profilePrefix + ".get_bytes")) raw = Encoding.UTF8.GetBytes(content);
        if (!compress)
        {
            ReqCompressionRatio = 1f;
            return raw;
        }
        byte[] gz;
        using (ProfilingUtils.ProfileSection(profilePrefix + ".compress")) gz = CompressedContent(raw);
        ReqCompressionRatio = raw.Length == 0 ? -1f : (float)gz.Length / raw.Length;
        UploadedBytesCount = gz.Length;
        return gz;
    }

    /// <summary>Keeps the body as the read type asks.</summary>
    protected void KeepBody(byte[]? body, ResponseReadType readType)
    {
        if (body is null || body.Length == 0) return;
        if (readType == ResponseReadType.Bytes) ResponseBytes = body;
        else if (readType == ResponseReadType.String) ResponseString = Encoding.UTF8.GetString(body);
    }
}
