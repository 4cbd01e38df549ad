/*
 * Checks the dictionary helpers for look-up, creation on demand, lists as values, counters,
 * copying, removal and query strings. Each test fills a small dictionary, applies a few helpers in
 * turn and then inspects the keys as well as the values, since several helpers drop an entry once
 * it becomes empty or must not create one. Within a test the calls build on each other, so their
 * order matters.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests.Extensions;

public class DictionaryExtensionsTests
{
    [Fact]
    public void LookUps()
    {
        var d = new Dictionary<string, int> { ["a"] = 1 };
        Assert.Equal(1, d.GetOrDefault("a"));
        Assert.Equal(9, d.GetOrDefault("x", 9));
        Assert.Equal(9, ((IReadOnlyDictionary<string, int>)d).Get("x", 9));
        Assert.Equal(0, ((Dictionary<string, int>?)null).GetValueOrDefaultForgiving("a"));
        Assert.False(((Dictionary<string, int>?)null).TryGetValueForgiving("a", out _));
        Assert.True(d.TryGetValueMatching("a", out int hit, v => v > 0) && hit == 1);
        // The key is present, but its value 1 fails the condition, and that counts as not found.
        Assert.False(d.TryGetValueMatching("a", out _, v => v > 5));
    }

    [Fact]
    public void GetOrCreate_StoresTheFactorysValueOnce()
    {
        var d = new Dictionary<string, List<int>>();
        int made = 0;
        List<int> first = d.GetOrCreate("k", () => { made++; return []; });
        Assert.Same(first, d.GetOrCreate("k", () => { made++; return []; }));
        Assert.Equal(1, made);
        // The key already holds the empty list, so the new list with 9 must not replace it.
        d.AddItemIfNotSet("k", () => [9]);
        Assert.Empty(d["k"]);
    }

    [Fact]
    public void TypedValues_ConvertOrPassTheFailure()
    {
        // The value is a boxed long, which a direct cast to int would reject, so reading it as int
        // proves a real conversion.
        var d = new Dictionary<string, object?> { ["n"] = 5L, ["s"] = "x" };
        Assert.True(d.TryGetTypedValue("n", out int n) && n == 5);
        Assert.False(d.TryGetTypedValue("missing", out int _));
        Assert.Equal(0, d.GetTypedValueOrDefault<int>("missing"));
        // The default covers a missing key only; a value that cannot be converted still throws.
        Assert.ThrowsAny<Exception>(() => d.GetTypedValueOrDefault<int>("s"));
    }

    [Fact]
    public void Lists()
    {
        var d = new Dictionary<string, List<int>>();
        d.AddToList("k", 1);
        d.AddToList("k", 2);
        d.RemoveFromList("k", 1);
        Assert.Equal([2], d["k"]);
        // Removing the last item removes the key too, so no empty list stays behind.
        d.RemoveFromList("k", 2);
        Assert.False(d.ContainsKey("k"));
        Assert.Empty(d.GetSafeList("k"));
        // GetSafeList returned an empty list without storing it, so items added to that list would
        // not reach the dictionary.
        Assert.False(d.ContainsKey("k"));
        var grouped = new[] { "ab", "ac", "b" }.ToDictionaryOfLists(s => s[0]);
        Assert.Equal(["ab", "ac"], grouped['a']);
    }

    [Fact]
    public void Counters()
    {
        var d = new Dictionary<string, int>();
        d.IncreaseCount("k");
        Assert.Equal(1, d.GetCount("k"));
        d.IncreaseCount("k");
        // The count goes from 2 to 0, and an entry at zero is removed. The next decrease then
        // starts from a missing key and fails without leaving a negative entry.
        d.DecreaseCount("k", 2);
        Assert.False(d.ContainsKey("k"));
        Assert.Equal("Dictionary counter is decreased below zero", Assert.ThrowsAny<Exception>(() => d.DecreaseCount("k")).Message);
        Assert.False(d.ContainsKey("k"));
        d["m"] = int.MaxValue;
        // The increase is unchecked and wraps from the largest int to the smallest.
        d.IncreaseCount("m");
        Assert.Equal(int.MinValue, d["m"]);
    }

    [Fact]
    public void CopiesKeepComparerAndOrder()
    {
        var d = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["b"] = 1, ["a"] = 2 };
        var copy = d.Clone();
        Assert.Equal(["b", "a"], copy.Keys);
        Assert.True(copy.ContainsKey("B"));
        var updated = d.Updated("c", 3);
        Assert.Equal(2, d.Count);
        Assert.Equal(3, updated["c"]);
        // Unlike Clone, Updated does not carry the ignore-case comparer over, so "B" no longer
        // finds "b".
        Assert.False(updated.ContainsKey("B"));
        // Updated adds a key and cannot overwrite one that exists.
        Assert.Throws<ArgumentException>(() => d.Updated("a", 5));
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "x" };
        Assert.Contains("X", set.Clone());
    }

    [Fact]
    public void Removal()
    {
        var d = new Dictionary<string, int> { ["a_x"] = 1, ["b_x"] = 2, ["c"] = 3, ["d"] = 4 };
        d.RemoveEndswith("_x");
        d.RemoveAll(["d", "missing"]);
        Assert.Equal(["c"], d.Keys);
    }

    [Fact]
    public void ToQueryString_EncodesKeysAndValues()
    {
        Assert.Equal("", ((Dictionary<string, object>?)null).ToQueryString());
        Assert.Equal("a=1&b%20c=x%26y", new Dictionary<string, object> { ["a"] = 1, ["b c"] = "x&y" }.ToQueryString());
        Assert.Throws<NullReferenceException>(() => new Dictionary<string, object?> { ["a"] = null }.ToQueryString());
    }
}
