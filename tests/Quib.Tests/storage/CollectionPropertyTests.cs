/*
 * Tests of the dictionary and set properties that keep their contents as JSON text in the prefs.
 * Each test creates properties on a fresh DataHost, changes them, and reads the raw text back with
 * Stored. Mark replaces that text with a sentinel: if it is still there after an operation,
 * nothing was written, and if it is gone, the property wrote its whole contents again. The
 * property works from its loaded values, so the sentinel does not disturb it.
 */
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

public class CollectionPropertyTests : IDisposable
{
    private const string Untouched = "untouched";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own host and
    /// data folder.
    /// </summary>
    private readonly DataHost data = new();

    /// <summary>
    /// The flag is static and outlives the instance, so it is cleared here even when an assertion
    /// fails while it is set.
    /// </summary>
    public void Dispose()
    {
        StatePropertyBase.PersistenceBlocked = false;
        data.Dispose();
    }

    /// <summary>
    /// Null means that the key was never written, which the tests keep apart from the marker text
    /// stored for an emptied collection.
    /// </summary>
    private string? Stored(string name) => data.Prefs.HasKey("game." + name) ? data.Prefs.GetString("game." + name) : null;

    /// <summary>Overwrites the stored text so that a later test can see whether anything was written.</summary>
    private void Mark(string name) => data.Prefs.SetString("game." + name, Untouched);

    [Fact]
    public void AStoredValueReferringToItself_IsRefused_AndThePropertyStartsEmptyAndSavesAgain()
    {
        // The metadata makes the object's self member point back at the object, so reading it with
        // references resolved would give an endless structure.
        data.Prefs.SetString("game.loop", """{"$id":"1","self":{"$ref":"1"}}""");
        using var log = new LogLines();

        var d = new DictStateProperty<string, object>("loop");

        Assert.Equal(0, d.Count);
        Assert.Contains(log.Errors, l => l.Contains("refused", StringComparison.Ordinal));
        d.SetValue("k", "v");
        Assert.Equal("""{"k":"v"}""", Stored("loop"));
    }

    /// <summary>
    /// Three stored states are told apart: no key for a property that was only created, JSON once
    /// it holds something, and the marker once its last entry is removed.
    /// </summary>
    [Fact]
    public void Dictionary_IsStoredAsCompactJson_AndEmptyAsTheNullMarker()
    {
        var d = new DictStateProperty<string, int>("counts", "Owner");
        Assert.Equal(0, d.Count);
        Assert.Null(Stored("counts"));

        d.SetValue("a", 1);
        Assert.Equal("""{"a":1}""", Stored("counts"));

        d.Remove("a");
        Assert.Equal("__NULL_VAL__", Stored("counts"));
    }

    [Fact]
    public void Dictionary_SkipsEqualPrimitives_ButRewritesOtherValues()
    {
        var ints = new DictStateProperty<string, int>("ints") { };
        ints.SetValue("a", 1);
        Mark("ints");
        ints.SetValue("a", 1);
        Assert.Equal(Untouched, Stored("ints"));

        // Setting the same Gear again removes the sentinel, so the equality shortcut seen for int
        // does not apply here. The value is stored as its number, 1.
        var gears = new DictStateProperty<string, Gear>("gears");
        gears.SetValue("g", Gear.First);
        Mark("gears");
        gears.SetValue("g", Gear.First);
        Assert.Equal("""{"g":1}""", Stored("gears"));
    }

    [Fact]
    public void SetValues_MergesAndWritesOnce_OrEverythingWithTheFlag()
    {
        var d = new DictStateProperty<string, string>("texts");
        d.SetValues([new("a", "x"), new("b", "y")]);
        Mark("texts");

        // The pair is already there, so nothing is written, and the missing b does not count as a
        // removal.
        d.SetValues([new("a", "x")]);
        Assert.Equal(Untouched, Stored("texts"));

        // One new pair among known ones is enough for a write, and the text then holds all three
        // entries, not just the difference.
        d.SetValues([new("a", "x"), new("c", "z")]);
        Assert.Equal("""{"a":"x","b":"y","c":"z"}""", Stored("texts"));

        Mark("texts");
        // The flag forces a write although no value differs; b and c stay, so it changes when to
        // write and not what is merged.
        d.SetValues([new("a", "x")], updateEvenIfCacheDoesNotDiffer: true);
        Assert.Equal("""{"a":"x","b":"y","c":"z"}""", Stored("texts"));
    }

    [Fact]
    public void Remove_OfAnAbsentKey_WritesOnlyWhatIsPending()
    {
        var set = new HashSetStateProperty<string>("set", "Owner");
        var d = new DictStateProperty<string, int>("d");
        d.SetValue("a", 1);
        Mark("d");

        d.Remove("zzz");
        Assert.Equal(Untouched, Stored("d"));

        // Leaves x in memory only. Removing an absent element does not flush it, but AddRange
        // does, even though x is already in the set and nothing new is added.
        set.Add("x", flushCachedValueImmediately: false);
        Assert.Null(Stored("set"));
        set.Remove("absent");
        Assert.Null(Stored("set"));
        set.AddRange(["x"]);
        Assert.Equal("""["x"]""", Stored("set"));
    }

    [Fact]
    public void Clear_WritesOnlyWhenSomethingGoes()
    {
        var d = new DictStateProperty<string, int>("d");
        var s = new HashSetStateProperty<string>("s", null);
        // Neither property has written anything yet, so the sentinel shows whether clearing an
        // empty collection writes the marker.
        Mark("d");
        Mark("s");
        d.Clear();
        s.Clear();
        Assert.Equal((Untouched, Untouched), (Stored("d"), Stored("s")));

        d.SetValue("a", 1);
        s.Add("x");
        d.Clear();
        s.Clear();
        Assert.Equal(("__NULL_VAL__", "__NULL_VAL__"), (Stored("d"), Stored("s")));
    }

    /// <summary>
    /// The getter runs on each miss and its result is not kept, hence 1 and then 2 with the count
    /// still 0. Without a getter the type's default comes back: 0 for float, null for string.
    /// </summary>
    [Fact]
    public void GetValue_OfAMissingKey_AsksTheGetterAndStoresNothing()
    {
        int calls = 0;
        var withGetter = new DictStateProperty<string, int>("g", initialValueGetter: () => ++calls);
        Assert.Equal(1, withGetter.GetValue("k"));
        Assert.Equal(2, withGetter.GetValue("k"));
        Assert.Equal(0, withGetter.Count);
        Assert.Null(Stored("g"));

        Assert.Equal(0f, new DictStateProperty<string, float>("f").GetValue("k"));
        Assert.Null(new DictStateProperty<string, string>("t").GetValue("k"));
    }

    [Fact]
    public void Sets_AddAndRemoveReportChanges_AndKeepPendingWork()
    {
        var s = new HashSetStateProperty<string>("s", null);
        Assert.True(s.Add("a", flushCachedValueImmediately: false));
        // This call would flush by default, but a repeated element returns false before any write,
        // so the first addition stays pending until SaveSync.
        Assert.False(s.Add("a"));
        Assert.True(s.IsDirtyForPersisting);
        Assert.Null(Stored("s"));

        s.SaveSync();
        Assert.Equal("""["a"]""", Stored("s"));
        Assert.True(s.Remove("a"));
        Assert.False(s.Remove("a"));
        Assert.Equal("__NULL_VAL__", Stored("s"));
    }

    [Fact]
    public void Collections_SurviveARestart_WhateverTheirTiming()
    {
        // The changes and the save happen while persistence is blocked, and one property is set to
        // Never, yet both values must be readable in the next run.
        StatePropertyBase.PersistenceBlocked = true;
        new DictStateProperty<string, float>("durations", persistTiming: PersistTiming.Never).SetValue("lvl", 1.5f);
        new HashSetStateProperty<string>("tutorials", "Tutorials").AddRange(["intro", "jump"]);
        TarvoxPrefs.Save();
        StatePropertyBase.PersistenceBlocked = false;

        data.Restart();

        Assert.Equal(1.5f, new DictStateProperty<string, float>("durations").GetValue("lvl"));
        // Sorted because a hash set promises no order.
        Assert.Equal(["intro", "jump"], new HashSetStateProperty<string>("tutorials", "Tutorials").Values.Order());
    }

    [Fact]
    public void StoredTextThatIsNotJson_IsReportedOnce_AndReplacedByTheFirstChange()
    {
        data.Prefs.SetString("game.d", "{not json");
        data.Prefs.SetString("game.s", "[1,");
        using var log = new LogLines();
        // The early queue may already hold beacons, so only the growth is compared: one for each
        // broken text.
        int queued = TA.EarlyBeaconsCount;

        var d = new DictStateProperty<string, int>("d");
        var s = new HashSetStateProperty<string>("s", null);

        Assert.Equal(2, TA.EarlyBeaconsCount - queued);
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal((0, 0), (d.Count, s.Count));
        // Loading must not touch the unreadable text; it is replaced only when the property is
        // first changed.
        Assert.Equal("{not json", Stored("d"));

        d.SetValue("a", 1);
        Assert.Equal("""{"a":1}""", Stored("d"));
    }

    /// <summary>
    /// A literal JSON null is a different text from the null marker and must also load as an empty
    /// dictionary.
    /// </summary>
    [Fact]
    public void StoredJsonNull_LoadsAsEmpty()
    {
        data.Prefs.SetString("game.d", "null");
        Assert.Equal(0, new DictStateProperty<string, int>("d").Count);
    }

    [Fact]
    public void WholeValue_IsReplacedFromADictionaryOrAJsonObject()
    {
        var d = new DictStateProperty<string, int>("d");
        var source = new Dictionary<string, int> { ["a"] = 1 };
        d.SetValue((object)source);
        // Changing the source afterwards must not reach the property, so the pairs have to be
        // copied when they are set.
        source["a"] = 2;
        Assert.Equal(1, d.GetValue("a"));

        Mark("d");
        d.SetValue(JObject.Parse("""{"a":1}"""));
        Assert.Equal(Untouched, Stored("d"));
        // Unlike SetValues this replaces everything: a is gone and only b remains. Equal contents,
        // as in the call before, cause no write.
        d.SetValue(JObject.Parse("""{"b":2}"""));
        Assert.Equal("""{"b":2}""", Stored("d"));
        Assert.True(d.ValueEquals(new Dictionary<string, int> { ["b"] = 2 }));

        // The failed conversions must leave the earlier contents whole, which the last line
        // confirms with b still 2.
        var e = Assert.Throws<InvalidCastException>(() => d.SetValue(JObject.Parse("""{"b":"x"}""")));
        Assert.StartsWith("Failed to convert '", e.Message);
        Assert.Throws<InvalidCastException>(() => d.SetValue("text"));
        Assert.Throws<ArgumentNullException>(() => d.SetValue(null));
        Assert.Equal(2, d.GetValue("b"));
    }

    [Fact]
    public void UntypedSlots_CastStrictly()
    {
        // Uses the untyped base, where keys and values travel as objects and the types are checked
        // only at run time.
        DictStateProperty d = new DictStateProperty<string, int>("d");
        d.SetInnerValueAsObject("a", 5);
        Assert.Equal(5, d.GetInnerValueAsObject("a"));
        Assert.Equal([new KeyValuePair<object, object?>("a", 5)], d.ItemsAsObjectPairs);
        Assert.Equal((typeof(string), typeof(int), null, (object?)0), (d.KeyType, d.ValueType, d.GetInitialKeyObject(), d.GetInitialValueObject()));

        Assert.Throws<InvalidCastException>(() => d.SetInnerValueAsObject(1, 5));
        // A boxed long does not unbox to int, even though 5 would fit. A null value fails
        // differently, because unboxing null to a value type throws NullReferenceException.
        Assert.Throws<InvalidCastException>(() => d.SetInnerValueAsObject("a", 5L));
        Assert.Throws<NullReferenceException>(() => d.SetInnerValueAsObject("a", null));
        Assert.Throws<ArgumentNullException>(() => d.SetInnerValueAsObject(null, 1));
        d.RemoveAsObject("a");
        Assert.Equal(0, d.Count);
    }

    [Fact]
    public void Copies_AreDetachedFromTheProperty()
    {
        var d = new DictStateProperty<string, int>("d");
        d.SetValue("a", 1);
        Dictionary<string, int> copy = d.Dictionary;
        copy["b"] = 2;
        Assert.False(d.ContainsKey("b"));
        // The keys are taken before the clear and must still list a afterwards, so they are a
        // snapshot and not a live view.
        var keys = d.Keys;
        d.Clear();
        Assert.Equal(["a"], keys);
    }
}
