namespace Tarvox.Tarvlib;

public static partial class CollectionExtensions
{
    /// <summary>The first item with the strictly greatest value; default when empty (NaN values never win).</summary>
    public static T? MaxBy<T>(this IEnumerable<T> source, Func<T, float> value) => Best(source, value, greater: true).Item;

    /// <summary>The first item with the strictly smallest value; default when empty (NaN values never win).</summary>
    public static T? MinBy<T>(this IEnumerable<T> source, Func<T, float> value) => Best(source, value, greater: false).Item;

    /// <summary>The position of the first item with the strictly greatest value; -1 when none.</summary>
    public static int MaxIndex<T>(this IEnumerable<T> source, Func<T, float> value) => Best(source, value, greater: true).Index;

    private static (T? Item, int Index) Best<T>(IEnumerable<T> source, Func<T, float> value, bool greater)
    {
        float best = greater ? float.MinValue : float.MaxValue;
        (T? Item, int Index) result = (default, -1);
        int i = 0;
        foreach (T item in source)
        {
            float v = value(item);
            if (greater ? v > best : v < best)
            {
                best = v;
                result = (item, i);
            }
            i++;
        }
        return result;
    }

    /// <summary>The greatest item by natural order, nulls ignored; default when empty.</summary>
    public static T? MaxOrDefault<T>(this IEnumerable<T> source) => Extreme(source, 1);

    /// <summary>The smallest item by natural order, nulls ignored; default when empty.</summary>
    public static T? MinOrDefault<T>(this IEnumerable<T> source) => Extreme(source, -1);

    private static T? Extreme<T>(IEnumerable<T> source, int sign)
    {
        Comparer<T> cmp = Comparer<T>.Default;
        T? best = default;
        bool any = false;
        foreach (T item in source)
        {
            if (item is null) continue;
            if (!any || cmp.Compare(item, best!) * sign > 0) best = item;
            any = true;
        }
        return best;
    }

    public static float? MaxOrDefault<T>(this IEnumerable<T> source, Func<T, float> value)
    {
        float? best = null;
        foreach (T item in source) best = best is { } b ? MathF.Max(b, value(item)) : value(item);
        return best;
    }

    public static float? MinOrDefault<T>(this IEnumerable<T> source, Func<T, float> value)
    {
        float? best = null;
        foreach (T item in source) best = best is { } b ? MathF.Min(b, value(item)) : value(item);
        return best;
    }

    /// <summary>The mean, summed in double precision; 0 when empty.</summary>
    public static float AverageOrDefault(this IEnumerable<float> source)
    {
        double sum = 0;
        int n = 0;
        foreach (float v in source)
        {
            sum += v;
            n++;
        }
        return n == 0 ? 0f : (float)(sum / n);
    }

    /// <exception cref="Exception">"Median of empty array not defined." for null or empty.</exception>
    public static double Median(this float[]? sourceNumbers)
    {
        if (sourceNumbers is null || sourceNumbers.Length == 0) throw new Exception("Median of empty array not defined.");
        float[] sorted = (float[])sourceNumbers.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2f;
    }

    public static uint Sum(this IEnumerable<uint> source)
    {
        uint sum = 0;
        foreach (uint v in source) sum = unchecked(sum + v);
        return sum;
    }

    /// <summary>Order-sensitive: hash × 31 + item hash (0 for null), wrapping.</summary>
    public static int CalculateHash<T>(this IEnumerable<T> source)
    {
        int hash = 0;
        foreach (T item in source) hash = unchecked(hash * 31 + (item?.GetHashCode() ?? 0));
        return hash;
    }

    /// <summary>A new list sorted by the comparison (not stable).</summary>
    public static List<T> SortBy<T>(this IEnumerable<T> source, Comparison<T> comparison)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(comparison);
        var list = new List<T>(source);
        list.Sort(comparison);
        return list;
    }

    /// <summary>A new list sorted by the comparer, or by natural order when it is null (not stable).</summary>
    public static List<T> SortBy<T>(this IEnumerable<T> source, IComparer<T>? comparer = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var list = new List<T>(source);
        list.Sort(comparer ?? Comparer<T>.Default);
        return list;
    }

    /// <summary>Every item after its dependencies (depth first, in the given order).</summary>
    /// <exception cref="Exception">"Cyclic dependency found" when <paramref name="throwOnCycle"/> and a cycle closes.</exception>
    public static List<T> SortTopologically<T>(this IEnumerable<T> source, Func<T, IEnumerable<T>> dependencies, bool throwOnCycle = true)
    {
        var sorted = new List<T>();
        var placed = new HashSet<T>();
        var visited = new HashSet<T>();
        foreach (T item in source) Visit(item);
        return sorted;

        void Visit(T item)
        {
            if (!visited.Add(item))
            {
                if (throwOnCycle && !placed.Contains(item)) throw new Exception("Cyclic dependency found");
                return;
            }
            foreach (T dep in dependencies(item)) Visit(dep);
            sorted.Add(item);
            placed.Add(item);
        }
    }

    /// <summary>The first item of each group, lazily, groups in the order of their first items.</summary>
    public static IEnumerable<T> SelectDistinct<T, TKey>(this IEnumerable<T> source, Func<T, TKey> group)
    {
        var seen = new HashSet<TKey>();
        foreach (T item in source)
            if (seen.Add(group(item))) yield return item;
    }

    /// <summary>A shuffle that is the same for the same seed on every run, cut to <paramref name="maxElements"/>.</summary>
    public static List<T> ShuffleBySeed<T>(this IEnumerable<T> source, int seed, int maxElements)
    {
        var list = new List<T>(source);
        var rng = new Random(seed);
        for (int k = list.Count; k >= 2; k--)
        {
            int j = rng.Next(k);
            (list[k - 1], list[j]) = (list[j], list[k - 1]);
        }
        return list.GetRange(0, Math.Clamp(maxElements, 0, list.Count));
    }

    /// <summary>The items, lazily; fails at the first item that matches with the message for its position.</summary>
    public static IEnumerable<T> ThrowIf<T>(this IEnumerable<T> source, Func<T, bool> errorPredicate, Func<int, string> errorGen)
    {
        int i = 0;
        foreach (T item in source)
        {
            if (errorPredicate(item)) throw new Exception(errorGen(i));
            yield return item;
            i++;
        }
    }
}
