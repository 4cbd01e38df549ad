namespace Tarvox.Tarvlib;

public static partial class CollectionExtensions
{
    /// <summary>One item drawn uniformly with the engine's generator.</summary>
    /// <exception cref="InvalidOperationException">"Collection is empty", unless the default is asked for.</exception>
    public static T? Random<T>(this IEnumerable<T> source, bool returnDefaultIfCollectionEmpty = false)
    {
        switch (source)
        {
            case IList<T> list:
                if (list.Count == 0) return EmptyOrThrow<T>(returnDefaultIfCollectionEmpty);
                return list[EngineRandom.Source.Range(0, list.Count)];
            case ICollection<T> collection:
                if (collection.Count == 0) return EmptyOrThrow<T>(returnDefaultIfCollectionEmpty);
                int r = EngineRandom.Source.Range(0, collection.Count);
                foreach (T item in collection)
                    if (r-- == 0) return item;
                throw new Exception("Unexpected");
            default:
                return new List<T>(source).Random(returnDefaultIfCollectionEmpty);
        }
    }

    private static T? EmptyOrThrow<T>(bool returnDefault) =>
        returnDefault ? default : throw new InvalidOperationException("Collection is empty");

    /// <summary>A position drawn with probability proportional to the integer weights.</summary>
    /// <exception cref="Exception">The list is empty.</exception>
    public static int WeightedRandomIndex<T>(this IList<T> list, Func<T, int> weight)
    {
        if (list.Count == 0) throw new Exception("Can't pick a random index in an empty collection");
        int sum = 0;
        foreach (T item in list) sum += weight(item);
        return PickIndex(list, t => weight(t), EngineRandom.Source.Range(0, sum));
    }

    /// <summary>A position drawn with probability proportional to the float weights.</summary>
    /// <exception cref="Exception">The list is empty.</exception>
    public static int WeightedRandomIndex<T>(this IList<T> list, Func<T, float> weight)
    {
        if (list.Count == 0) throw new Exception("Can't pick a random index in an empty collection");
        float sum = 0;
        foreach (T item in list) sum += weight(item);
        return PickIndex(list, weight, EngineRandom.Source.Range(0f, sum));
    }

    private static int PickIndex<T>(IList<T> list, Func<T, float> weight, float target)
    {
        float running = 0;
        for (int i = 0; i < list.Count; i++)
        {
            running += weight(list[i]);
            if (running > target) return i;
        }
        return list.Count - 1;
    }

    public static T? WeightedRandom<T>(this IList<T> list, Func<T, int> weight, bool returnDefaultIfCollectionEmpty = false) =>
        list.Count == 0 && returnDefaultIfCollectionEmpty ? default : list[list.WeightedRandomIndex(weight)];

    public static T? WeightedRandom<T>(this IList<T> list, Func<T, float> weight, bool returnDefaultIfCollectionEmpty = false) =>
        list.Count == 0 && returnDefaultIfCollectionEmpty ? default : list[list.WeightedRandomIndex(weight)];

    /// <summary>One of the distinct items of <paramref name="source"/> that <paramref name="excluded"/> lacks.</summary>
    /// <exception cref="InvalidOperationException">"No exclusive elements found."</exception>
    public static T GetRandomExclusiveElement<T>(this IEnumerable<T> source, IEnumerable<T> excluded)
    {
        List<T> candidates = source.Distinct().Except(excluded).ToList();
        if (candidates.Count == 0) throw new InvalidOperationException("No exclusive elements found.");
        return candidates[EngineRandom.Source.Range(0, candidates.Count)];
    }

    /// <summary><paramref name="count"/> distinct items in the order drawn; the source itself when it has no more.</summary>
    public static IEnumerable<T> SelectRandom<T>(this IEnumerable<T> source, int count)
    {
        IList<T> items = source as IList<T> ?? source.ToList();
        if (count >= items.Count) return source;
        var pool = Range(0, items.Count);
        var result = new List<T>(Math.Max(count, 0));
        for (int n = 0; n < count; n++)
        {
            int at = EngineRandom.Source.Range(0, pool.Count);
            result.Add(items[pool[at]]);
            pool.RemoveAt(at);
        }
        return result;
    }
}
