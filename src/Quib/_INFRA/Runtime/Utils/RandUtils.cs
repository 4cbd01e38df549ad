namespace Tarvox.Tarvlib;

/// <summary>Random indices and enum members from one shared generator (main thread), and hash ranges.</summary>
public static class RandUtils
{
    private static readonly Random Shared = new();

    /// <summary>A random index other than the previous one (its neighbour replaces a repeat).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No items and <paramref name="throwIfZero"/>.</exception>
    public static int RandomIndexNoRepeat(int itemsCount, int previousItemIndex, bool throwIfZero = true)
    {
        if (itemsCount <= 0)
        {
            if (throwIfZero) throw new ArgumentOutOfRangeException(nameof(itemsCount), "Can't generate index for less than 1 items");
            return -1;
        }
        if (itemsCount == 1) return 0;
        int r = Shared.Next(itemsCount);
        if (r != previousItemIndex) return r;
        return previousItemIndex <= 0 ? previousItemIndex + 1 : previousItemIndex - 1;
    }

    /// <summary>The same hash always maps to the same value in [start, end).</summary>
    public static int HashedRange(int hashCode, int startInclusive, int endExclusive)
    {
        int r = hashCode % (endExclusive - startInclusive);
        return r >= 0 ? startInclusive + r : endExclusive + r;
    }

    /// <summary>One of the declared members, each equally likely.</summary>
    public static T NextEnum<T>() where T : struct, Enum
    {
        T[] values = Enum.GetValues<T>();
        return values[Shared.Next(values.Length)];
    }
}
