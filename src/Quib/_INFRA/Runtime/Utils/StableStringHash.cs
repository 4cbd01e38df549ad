namespace Tarvox.Tarvlib;

/// <summary>
/// The classic non-randomised 32-bit string hash: the same value for the same text in every process (the runtime's
/// own string hash changes per process). Two accumulators over the UTF-16 code units at even and odd positions,
/// stopping at a NUL. Used for per-install sampling decisions.
/// </summary>
public static class StableStringHash
{
    public static int Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        unchecked
        {
            int h1 = 5381, h2 = 5381;
            for (int i = 0; i < text.Length; i += 2)
            {
                char c = text[i];
                if (c == '\0') break;
                h1 = (h1 * 33) ^ c;
                if (i + 1 >= text.Length) break;
                c = text[i + 1];
                if (c == '\0') break;
                h2 = (h2 * 33) ^ c;
            }
            return h1 + h2 * 1566083941;
        }
    }
}
