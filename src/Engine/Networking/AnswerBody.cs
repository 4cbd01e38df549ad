namespace Engine.Networking;

/// <summary>
/// Reads an answer body into memory under a size limit: a Content-Length above the limit fails before any byte is
/// read, and a body without one (chunked, or closed by the server) fails as soon as it passes the limit, so the memory
/// taken stays bounded by the limit whatever the server sends. Any thread.
/// </summary>
public static class AnswerBody
{
    // Pieces of a body of unknown length; below the large-object heap's threshold.
    private const int PieceSize = 64 * 1024;

    /// <summary>The failure's text, naming the limit.</summary>
    public static string TooLargeText(int limit) => $"The answer is larger than the limit of {limit} bytes";

    /// <summary>The whole body, at most <paramref name="limit"/> bytes.</summary>
    /// <exception cref="HttpRequestException">The body is larger than the limit
    /// (<see cref="HttpRequestError.ConfigurationLimitExceeded"/>), or the connection failed while reading.</exception>
    /// <exception cref="IOException">The connection failed while reading.</exception>
    /// <exception cref="OperationCanceledException"><paramref name="token"/> was cancelled.</exception>
    public static async Task<byte[]> ReadAsync(HttpContent content, int limit, CancellationToken token)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        long? length = content.Headers.ContentLength;
        if (length > limit) throw TooLarge(limit);
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (length is { } known) return await ReadKnownAsync(stream, (int)known, token).ConfigureAwait(false);

        var pieces = new List<byte[]>();
        long total = 0;
        while (true)
        {
            var piece = new byte[PieceSize];
            int filled = await FillAsync(stream, piece, token).ConfigureAwait(false);
            total += filled;
            if (total > limit) throw TooLarge(limit);
            if (filled > 0) pieces.Add(piece);
            if (filled < piece.Length) break;
        }
        var body = new byte[total];
        int at = 0;
        foreach (byte[] piece in pieces)
        {
            int n = (int)Math.Min(piece.Length, total - at);
            piece.AsSpan(0, n).CopyTo(body.AsSpan(at));
            at += n;
        }
        return body;
    }

    // The transport holds the body to its Content-Length: one buffer of that size, cut when the stream ends early.
    private static async Task<byte[]> ReadKnownAsync(Stream stream, int length, CancellationToken token)
    {
        var body = new byte[length];
        int filled = await FillAsync(stream, body, token).ConfigureAwait(false);
        return filled == length ? body : body[..filled];
    }

    // Reads until the buffer is full or the stream ends; the bytes read.
    private static async Task<int> FillAsync(Stream stream, byte[] buffer, CancellationToken token)
    {
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0) break;
            filled += n;
        }
        return filled;
    }

    private static HttpRequestException TooLarge(int limit) =>
        new(HttpRequestError.ConfigurationLimitExceeded, TooLargeText(limit));
}
