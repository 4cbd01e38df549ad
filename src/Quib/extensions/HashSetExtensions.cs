namespace Tarvox.Tarvlib;

public static class HashSetExtensions
{
    /// <summary>A copy with the same comparer.</summary>
    public static HashSet<T> Clone<T>(this HashSet<T> set)
    {
        var copy = new HashSet<T>(set.Count, set.Comparer);
        copy.UnionWith(set);
        return copy;
    }
}
