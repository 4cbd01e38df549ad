namespace Tarvox.Tarvlib;

public static class LayerMaskExtensions
{
    /// <summary>Whether the mask's bit for <paramref name="layer"/> (taken modulo 32) is set; layer 31 included.</summary>
    public static bool Contains(this int mask, int layer) => ((uint)mask & (1u << (layer & 31))) != 0;
}
