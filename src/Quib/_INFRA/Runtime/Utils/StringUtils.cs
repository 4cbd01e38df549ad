using System.Security.Cryptography;

namespace Tarvox.Tarvlib;

/// <summary>Random identifiers and a text hash that is the same on every run and device. Any thread.</summary>
public class StringUtils
{
    /// <summary>
    /// A new identifier: a random version-4 GUID in Base64 with "+" as "A", "/" as "a" and no fill (22 URL-safe
    /// characters), preceded by <paramref name="prefix"/> and "_" when a prefix is given. Cryptographic source.
    /// </summary>
    public static string GenGuid(string? prefix = null)
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        string id = Convert.ToBase64String(bytes).Replace('+', 'A').Replace('/', 'a');
        if (id.EndsWith('=')) id = id[..^(id.Length > 1 && id[^2] == '=' ? 2 : 1)];
        return string.IsNullOrEmpty(prefix) ? id : prefix + "_" + id;
    }

    /// <summary>The xor form of djb2 over the text's UTF-16 code units.</summary>
    /// <exception cref="NullReferenceException">The text is null.</exception>
    public static int GetConsistentHashCode(string str)
    {
        unchecked
        {
            int hash = 5381;
            foreach (char c in str) hash = (hash * 33) ^ c;
            return hash;
        }
    }
}
