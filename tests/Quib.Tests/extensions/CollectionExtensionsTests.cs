/*
 * Checks the collection helpers by calling them on small literal inputs and comparing whole
 * results, with edge cases such as null, empty, negative and tied values beside the normal ones.
 * The random helpers are tested either on inputs with one possible answer or by many draws with
 * wide bounds. A host with a fixed random seed is created for each test and disposed after it, and
 * some tests compare the source afterwards to show it was left alone.
 */
using System.Collections.Concurrent;
using Engine;
using Tarvox.Tarvlib;
using Coll = Tarvox.Tarvlib.CollectionExtensions;

namespace Quib.Tests.Extensions;

public sealed class CollectionExtensionsTests : IDisposable
{
    private readonly Host host = new(new HostOptions { RandomSeed = 7 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Throws as soon as a second item is requested, so a helper that passes with it has read no
    /// further than the first.
    /// </summary>
    private static IEnumerable<int> OneThenFail()
    {
        yield return 1;
        throw new InvalidOperationException("walked too far");
    }

    [Fact]
    public void IsNullOrEmpty_AllKinds_AndLooksAtOneItemOnly()
    {
        Assert.True(((List<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
        Assert.True(new Dictionary<string, int>().IsNullOrEmpty());
        Assert.False(OneThenFail().IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());
    }

    [Fact]
    public void SafeForms()
    {
        Assert.Empty(((IEnumerable<int>?)null).NullToEmpty());
        Assert.Empty(((IEnumerable<int>?)null).ToListSafe());
        Assert.False(((List<int>?)null).SafeContains(1));
        Assert.Equal(["a", "b"], new[] { "a", null, "b" }.WhereNotNull());
        var list = new List<int> { 1 };
        list.AddIfDoesNotContain(1);
        list.AddIfDoesNotContain(2);
        Assert.Equal([1, 2], list);
    }

    [Fact]
    public void IndexAccess()
    {
        var three = new List<string> { "a", "b", "c" };
        Assert.Null(three.GetOrDefault(3));
        Assert.Equal("z", three.GetOrDefault(5, "z"));
        Assert.Throws<ArgumentOutOfRangeException>(() => three.GetOrDefault(-1));
        // The index wraps by remainder: 4 % 3 is 1, which is "b". A negative index is not wrapped,
        // and an empty list gives the range exception rather than a division by zero.
        Assert.Equal("b", three.GetItemMod(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => three.GetItemMod(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().GetItemMod(0));
        three.RemoveLast();
        Assert.Equal(["a", "b"], three);
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().RemoveLast());
        Assert.Equal(1, three.FirstIndex(x => x == "b"));
        Assert.Equal(-1, three.FirstIndex(x => x == "q"));
    }

    /// <summary>
    /// A count of zero or less gives an empty result instead of an exception. So does a range that
    /// would run past int.MaxValue, while one ending exactly there is still produced.
    /// </summary>
    [Theory]
    [InlineData(5, 3, new[] { 5, 6, 7 })]
    [InlineData(5, 0, new int[0])]
    [InlineData(5, -1, new int[0])]
    [InlineData(int.MaxValue, 2, new int[0])]
    [InlineData(int.MaxValue, 1, new[] { int.MaxValue })]
    public void Range(int start, int count, int[] expected) => Assert.Equal(expected, Coll.Range(start, count));

    /// <summary>
    /// A max of 0 means no limit, so the whole queue is drained; a max above the queue's length
    /// takes what is there.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(0, 5, 0)]
    [InlineData(9, 5, 0)]
    public void TryDequeueAll(int max, int taken, int left)
    {
        var q = new ConcurrentQueue<int>([1, 2, 3, 4, 5]);
        Assert.Equal(taken, q.TryDequeueAll(max).Count);
        Assert.Equal(left, q.Count);
    }

    [Fact]
    public void Random_EmptyFailsOrDefaults_SingleAlwaysThatItem()
    {
        Assert.Equal("Collection is empty", Assert.Throws<InvalidOperationException>(() => new List<string>().Random()).Message);
        Assert.Null(new List<string>().Random(true));
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("x", new[] { "x" }.Random()));
        var set = new HashSet<int> { 1, 2, 3 };
        // With three items, the chance that 200 fair draws miss one is negligible, so the drawn
        // set must equal the source.
        var drawn = Enumerable.Range(0, 200).Select(_ => set.Random()).ToHashSet();
        Assert.Equal(set, drawn);
        // The filtered sequence has neither an index nor a stored count, so this covers plain
        // enumerables.
        Assert.Contains(Enumerable.Range(0, 3).Where(x => x > 0).Random(), new[] { 1, 2 });
    }

    [Fact]
    public void WeightedRandomIndex_FollowsTheWeights()
    {
        // When the weights add up to zero no draw can decide, and the last index is returned.
        Assert.Equal(2, new[] { 0, 0, 0 }.WeightedRandomIndex(w => w));
        Assert.Equal(2, new[] { 0f, 0f, 0f }.WeightedRandomIndex(w => w));
        var picks = Enumerable.Range(0, 400).Select(_ => new[] { 1, 0, 3 }.WeightedRandomIndex(w => w)).ToList();
        Assert.DoesNotContain(1, picks);
        Assert.Contains(0, picks);
        // Weight 3 out of 4 gives 300 expected picks in 400. The standard deviation is about 8.7,
        // so 50 either way leaves ample room.
        Assert.InRange(picks.Count(p => p == 2), 250, 350);
        Assert.Equal("Can't pick a random index in an empty collection",
            Assert.ThrowsAny<Exception>(() => Array.Empty<int>().WeightedRandomIndex(w => w)).Message);
        Assert.Equal(0, Array.Empty<int>().WeightedRandom(w => w, true));
    }

    [Fact]
    public void SelectRandom_DistinctItems_OrTheSourceItself()
    {
        int[] five = [1, 2, 3, 4, 5];
        var seen = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            var four = five.SelectRandom(4).ToList();
            Assert.Equal(4, four.Distinct().Count());
            seen.UnionWith(four);
        }
        Assert.Equal(5, seen.Count);
        // Asking for as many items as there are returns the source object itself, unshuffled and
        // uncopied, so a caller that changes the result changes the source.
        Assert.Same(five, five.SelectRandom(5));
        Assert.Empty(five.SelectRandom(0));
    }

    [Fact]
    public void GetRandomExclusiveElement_OnlyItemsNotInTheOther()
    {
        Assert.All(Enumerable.Range(0, 30), _ => Assert.Equal(3, new[] { 1, 2, 3, 3 }.GetRandomExclusiveElement([1, 2])));
        Assert.Equal("No exclusive elements found.",
            Assert.Throws<InvalidOperationException>(() => new[] { 1 }.GetRandomExclusiveElement([1])).Message);
    }

    private sealed record Node(string Name, params string[] Deps);

    [Fact]
    public void SortTopologically_DependenciesFirst_CyclesFailOrBreak()
    {
        var deps = new Dictionary<string, string[]> { ["A"] = ["B"], ["B"] = ["C"], ["C"] = [] };
        Assert.Equal(["C", "B", "A"], new[] { "A", "B", "C" }.SortTopologically(x => deps[x]));
        var cycle = new Dictionary<string, string[]> { ["A"] = ["B"], ["B"] = ["A"] };
        Assert.Equal("Cyclic dependency found", Assert.ThrowsAny<Exception>(() => new[] { "A", "B" }.SortTopologically(x => cycle[x])).Message);
        // With the check off, A leads to B, and B's link back to the unfinished A is ignored. B is
        // therefore listed first, then A.
        Assert.Equal(["B", "A"], new[] { "A", "B" }.SortTopologically(x => cycle[x], throwOnCycle: false));
        // A diamond is no cycle: D is reached twice but listed once.
        var diamond = new Dictionary<string, string[]> { ["A"] = ["B", "C"], ["B"] = ["D"], ["C"] = ["D"], ["D"] = [] };
        // Only A is passed in; the other names enter the result through the dependency function.
        Assert.Equal(["D", "B", "C", "A"], new[] { "A" }.SortTopologically(x => diamond[x]));
    }

    [Fact]
    public void ExtremesAndStatistics()
    {
        // Holds a tie at 7 and a NaN: the first of the tied items wins, and NaN is chosen neither
        // as the largest nor as the smallest.
        var items = new[] { ("a", 3f), ("b", 7f), ("c", 7f), ("d", float.NaN) };
        Assert.Equal("b", items.MaxBy(x => x.Item2).Item1);
        Assert.Equal("a", items.MinBy(x => x.Item2).Item1);
        Assert.Equal(1, items.MaxIndex(x => x.Item2));
        Assert.Equal(-1, Array.Empty<int>().MaxIndex(x => x));
        // An item equal to float.MinValue does not count as a maximum, so -1 can come back for a
        // collection that is not empty.
        Assert.Equal(-1, new[] { float.MinValue }.MaxIndex(x => x));
        Assert.Equal("z", new[] { "b", null, "z", "a" }.MaxOrDefault());
        Assert.Equal("a", new[] { "b", null, "z", "a" }.MinOrDefault());
        Assert.Null(Array.Empty<string>().MaxOrDefault());
        Assert.Equal(7f, items.Take(3).MaxOrDefault(x => x.Item2));
        Assert.Null(Array.Empty<int>().MinOrDefault(x => x));
        Assert.Equal(2f, new[] { 1f, 3f }.AverageOrDefault());
        Assert.Equal(0f, Array.Empty<float>().AverageOrDefault());
        Assert.Equal(2.0, new[] { 3f, 1f, 2f }.Median());
        // An even count averages the two middle values of the sorted items: (2 + 3) / 2 is 2.5.
        Assert.Equal(2.5, new[] { 4f, 1f, 3f, 2f }.Median());
        Assert.Equal("Median of empty array not defined.", Assert.ThrowsAny<Exception>(() => Array.Empty<float>().Median()).Message);
        // The unsigned sum wraps instead of throwing: uint.MaxValue + 2 is 1.
        Assert.Equal(1u, new[] { uint.MaxValue, 2u }.Sum());
        Assert.Equal(31 * 1 + 2, new[] { 1, 2 }.CalculateHash());
        Assert.NotEqual(new[] { 1, 2 }.CalculateHash(), new[] { 2, 1 }.CalculateHash());
    }

    [Fact]
    public void SortBy_NewListAndNullChecks()
    {
        int[] source = [3, 1, 2];
        Assert.Equal([1, 2, 3], source.SortBy());
        Assert.Equal([3, 2, 1], source.SortBy((a, b) => b.CompareTo(a)));
        Assert.Equal([3, 1, 2], source);
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => ((int[])null!).SortBy()).ParamName);
        Assert.Equal("comparison", Assert.Throws<ArgumentNullException>(() => source.SortBy((Comparison<int>)null!)).ParamName);
    }

    [Fact]
    public void ShuffleBySeed_SameSeedSameOrder()
    {
        var items = Enumerable.Range(0, 20).ToList();
        List<int> a = items.ShuffleBySeed(42, 20), b = items.ShuffleBySeed(42, 20);
        Assert.Equal(a, b);
        Assert.NotEqual(items, a);
        Assert.Equal(items.OrderBy(x => x), a.OrderBy(x => x));
        // A shorter request with the same seed yields the start of the longer one, so the count
        // does not affect which items come first.
        Assert.Equal(a.Take(5), items.ShuffleBySeed(42, 5));
        Assert.Empty(items.ShuffleBySeed(42, -1));
    }

    [Fact]
    public void ThrowIf_ProducesUntilTheFailingPosition()
    {
        var produced = new List<int>();
        var e = Assert.ThrowsAny<Exception>(() =>
        {
            // Checking happens during enumeration, so 5 and 7 come out before the exception. The
            // message function receives the position 2, not the value -1.
            foreach (int x in new[] { 5, 7, -1, 9 }.ThrowIf(x => x < 0, i => $"bad at {i}")) produced.Add(x);
        });
        Assert.Equal("bad at 2", e.Message);
        Assert.Equal([5, 7], produced);
        Assert.Equal([1, 3], new[] { (1, 'a'), (2, 'a'), (3, 'b') }.SelectDistinct(x => x.Item2).Select(x => x.Item1));
    }

    [Fact]
    public void Joins()
    {
        Assert.Equal("a: 1, b: 2", new Dictionary<string, string?> { ["a"] = "1", ["b"] = "2" }.JoinStrings());
        Assert.Equal("a|b", new[] { "a", "b" }.JoinStrings("|"));
        Assert.Equal("1;2", new[] { 1, 2 }.JoinStrings(x => x.ToString(), ";"));
        // A null int? becomes empty text here, whereas a null reference in the next call throws.
        Assert.Equal("1, , 3", new int?[] { 1, null, 3 }.JoinToStrings(x => x));
        Assert.Throws<NullReferenceException>(() => new string?[] { null }.JoinToStrings());
        // MkString keeps the place of a null item as empty text, hence two separators in a row.
        Assert.Equal("a--b", new[] { "a", null, "b" }.MkString("-"));
    }

    [Fact]
    public void ConnectionLists()
    {
        // A pair exists when its two values stand next to each other in that order; 3 followed by
        // 1 does not wrap round the end.
        Assert.True(new List<int> { 1, 2, 3 }.IsPairExists([2, 3]));
        Assert.False(new List<int> { 1, 2, 3 }.IsPairExists([3, 1]));
        Assert.False(new List<int> { 1, 2 }.IsPairExists([1]));
        // The second 1, 1 shrinks to a single 1 and the run of three 2s to two, because the pairs
        // 1-1 and 2-2 were already there. The step 1-2 still occurs twice, so repeats are not
        // removed in general.
        Assert.Equal([1, 1, 2, 1, 2, 2], new List<int> { 1, 1, 2, 1, 1, 2, 2, 2 }.ClearExtraPairs());
        // A single item is connected to itself, which takes two entries.
        Assert.Equal([1, 1], new List<int> { 1 }.GetAllPossibleConnections());
        List<int> two = new List<int> { 1, 2 }.GetAllPossibleConnections();
        Assert.True(two.IsPairExists([1, 2]) && two.IsPairExists([2, 1]));
    }
}
