/*
 * Checks typed state properties against a fresh preferences store: which key and slot each kind
 * uses, when a value is written, which sets raise events, and how names, owners and texts are
 * parsed. Each test builds properties directly, sets them, and then looks at the property, the raw
 * store in data.Prefs, or a second property of the same name created after a restart. The host in
 * the data field belongs to one test, because xUnit creates a new instance per test, whereas
 * PersistenceBlocked is static and has to be reset on disposal.
 */
using System.Globalization;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

public enum Gear { Neutral = 0, First = 1, Second = 2 }

public class StatePropertyTests : IDisposable
{
    private readonly DataHost data = new();

    public void Dispose()
    {
        // The flag is static, so a test that blocks persistence would otherwise stop the writes of
        // tests that run after it.
        StatePropertyBase.PersistenceBlocked = false;
        data.Dispose();
    }

    /// <summary>Creates a property of each kind named "x", sets a value and tells the stored key and text.</summary>
    public static TheoryData<string, string, string> KeyScheme => new()
    {
        { "int", "game.x", "int:42" },
        { "float", "game.x", "float:1.5" },
        { "bool", "game.x", "int:1" },
        { "string", "game.x", "string:hello" },
        { "null string", "game.x", "string:__NULL_VAL__" },
        { "long", "tarvox_long_game.x", "string:-9000000000" },
        { "date-time", "tarvox_long_tarvox_datetime_game.x", "string:639028224000000000" },
        { "enum", "tarvox_enum_game.x", "int:2" },
    };

    [Theory]
    [MemberData(nameof(KeyScheme))]
    public void EachKind_IsStoredUnderItsKey(string kind, string key, string stored)
    {
        // The object initializers do the writing, so creating the property is the whole action
        // under test. The enum row falls into the default arm. The expected date-time text is the
        // tick count of 1 January 2026: 739,616 days times 864,000,000,000 ticks gives
        // 639028224000000000.
        SingleStatePropertyBase p = kind switch
        {
            "int" => new IntStateProperty("x") { Value = 42 },
            "float" => new FloatStateProperty("x") { Value = 1.5f },
            "bool" => new BoolStateProperty("x") { Value = true },
            "string" => new StringStateProperty("x") { Value = "hello" },
            "null string" => new StringStateProperty("x") { Value = null },
            "long" => new LongStateProperty("x") { Value = -9_000_000_000 },
            "date-time" => new DateTimeStateProperty("x") { Value = new DateTime(2026, 1, 1) },
            _ => new EnumStateProperty<Gear>("x") { Value = Gear.Second },
        };

        Assert.Equal(key, p.SettingNameWithPrefix);
        // Comparing the whole key list also proves that no second key, such as one without the
        // kind's prefix, was written.
        Assert.Equal([key], data.Prefs.Keys);
        // The first colon separates the store slot from the text. For "string:hello" the slot is
        // "string", six characters long, and the text starts at index 7.
        string slot = stored[..stored.IndexOf(':')];
        string text = stored[(slot.Length + 1)..];
        string actual = slot switch
        {
            "int" => data.Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
            "float" => data.Prefs.GetFloat(key).ToString(CultureInfo.InvariantCulture),
            _ => data.Prefs.GetString(key),
        };
        Assert.Equal(text, actual);
    }

    [Fact]
    public void Values_SurviveARestart_OnceTheStoreIsSaved()
    {
        // The UTC kind matters: DateTime equality compares ticks alone, so the kind gets its own
        // assertion after the restart.
        var stamp = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        new IntStateProperty("coins", "Player").Value = 12;
        new FloatStateProperty("volume", "Player").Value = 0.25f;
        new BoolStateProperty("muted", "Player").Value = true;
        new StringStateProperty("nick", "Player").Value = "zed";
        new LongStateProperty("score", "Player").Value = long.MinValue;
        new DateTimeStateProperty("seen", "Player").Value = stamp;
        new EnumStateProperty<Gear>("gear", "Player").Value = Gear.First;
        // The order is the point of the test. What was set before this save must survive the kill,
        // while "unsaved" is set after it and must read as 0 again.
        TarvoxPrefs.Save();
        new IntStateProperty("unsaved", "Player").Value = 5;

        data.KillAndRestart();

        Assert.Equal(12, new IntStateProperty("coins", "Player").Value);
        Assert.Equal(0.25f, new FloatStateProperty("volume", "Player").Value);
        Assert.True(new BoolStateProperty("muted", "Player").Value);
        Assert.Equal("zed", new StringStateProperty("nick", "Player").Value);
        Assert.Equal(long.MinValue, new LongStateProperty("score", "Player").Value);
        Assert.Equal(stamp, new DateTimeStateProperty("seen", "Player").Value);
        Assert.Equal(DateTimeKind.Utc, new DateTimeStateProperty("seen", "Player").Value.Kind);
        Assert.Equal(Gear.First, new EnumStateProperty<Gear>("gear", "Player").Value);
        Assert.Equal(0, new IntStateProperty("unsaved", "Player").Value);
    }

    [Fact]
    public void ImmediateTiming_FlushesToDiskOnEverySet()
    {
        // There is no explicit save before the restart, so the 3 can only come back if the
        // Immediately timing saved it during the set.
        new IntStateProperty("now", persistTiming: PersistTiming.Immediately).Value = 3;
        data.Restart();
        Assert.Equal(3, new IntStateProperty("now", persistTiming: PersistTiming.Immediately).Value);
    }

    [Fact]
    public void InitialValueGetter_RunsOnceAndIsWrittenAtOnce()
    {
        int calls = 0;
        // The getter returns 10 on its first run and would return 20 on a second, so a repeated
        // call would show in the value as well as in the counter.
        var p = new IntStateProperty("n", initialValueGetter: () => ++calls * 10);

        Assert.Equal(10, p.Value);
        Assert.Equal(10, p.Value);
        Assert.Equal(1, calls);
        Assert.Equal(10, data.Prefs.GetInt("game.n"));
        Assert.True(p.ValueSet);
        // A value supplied by the getter turns ValueSet true but leaves ValueSetInternal false.
        Assert.False(p.ValueSetInternal);

        // A stored key wins over the getter.
        var again = new IntStateProperty("n", initialValueGetter: () => throw new InvalidOperationException("not called"));
        Assert.Equal(10, again.Value);
    }

    [Fact]
    public void NeverTiming_IgnoresTheStore()
    {
        // The stored 99 differs from the getter's 7 and the later 8, so a read from the store or a
        // write to it would be visible. A property with this timing is not registered by name
        // either.
        data.Prefs.SetInt("game.n", 99);
        var p = new IntStateProperty("n", initialValueGetter: () => 7, persistTiming: PersistTiming.Never);

        Assert.Equal(7, p.Value);
        p.Value = 8;
        Assert.Equal(99, data.Prefs.GetInt("game.n"));
        Assert.Null(StateUtils.GetProp("n"));
    }

    [Fact]
    public void ValueSet_IsFalseForANewPropertyWithoutGetter()
    {
        // Neither property has been read or set when it is checked. Having a getter does not by
        // itself make ValueSet true under the Never timing.
        var p = new IntStateProperty("n", persistTiming: PersistTiming.Never, initialValueGetter: () => 1);
        Assert.False(p.ValueSet);
        Assert.False(new IntStateProperty("m").ValueSet);
    }

    [Fact]
    public void Events_FireInOrder_OnlyOnRealChangesOfPrimitives()
    {
        // The one real change, 0 to 5, must produce one entry per event, with the parameterless
        // event first, then the new value, then the old and new pair.
        var p = new IntStateProperty("n");
        var seen = new List<string>();
        p.ChangedNoParams += () => seen.Add("any");
        p.ChangedTo += v => seen.Add("to " + v);
        p.Changed += (o, v) => seen.Add($"{o}->{v}");

        p.Value = 5;
        // Changes the store behind the property's back. The second set of 5 raises nothing because
        // the cached value is equal, yet the store must go from -1 back to 5.
        data.Prefs.SetInt("game.n", -1);
        p.Value = 5;

        Assert.Equal(["any", "to 5", "0->5"], seen);
        Assert.Equal(5, data.Prefs.GetInt("game.n")); // an unchanged set still writes
    }

    [Fact]
    public void Events_FireOnEverySetOfDateTimesAndEnums()
    {
        // The first values are set in the initializers, before the handlers are attached, so just
        // the two equal sets below are counted. These kinds notify without comparing, unlike the
        // int property.
        var when = new DateTimeStateProperty("when") { Value = new DateTime(2020, 1, 1) };
        var gear = new EnumStateProperty<Gear>("gear") { Value = Gear.First };
        int fired = 0;
        when.ChangedNoParams += () => fired++;
        gear.ChangedNoParams += () => fired++;

        when.Value = new DateTime(2020, 1, 1);
        gear.Value = Gear.First;

        Assert.Equal(2, fired);
    }

    [Fact]
    public void Events_CompareStringsAndFloatsByValue()
    {
        var s = new StringStateProperty("s");
        // NaN is unequal to itself under the == operator, so a comparison with that operator would
        // raise a change for the second NaN. No event here means the values are compared in the
        // manner of Equals.
        var f = new FloatStateProperty("f") { Value = float.NaN };
        var changes = new List<(string?, string?)>();
        s.Changed += (o, v) => changes.Add((o, v));
        int floatChanges = 0;
        f.ChangedNoParams += () => floatChanges++;

        // The string starts as null, so this set changes nothing. The next one, null to empty,
        // counts as a change, so the two must stay distinct.
        s.Value = null;
        s.Value = "";
        f.Value = float.NaN;

        Assert.Equal([(null, "")], changes);
        Assert.Equal(0, floatChanges);
    }

    [Fact]
    public void Bind_CallsAtOnceThenOnChanges()
    {
        var p = new IntStateProperty("n") { Value = 1 };
        var seen = new List<int>();
        // Bind passes the current 1 straight away, and then the handler receives 2 through the
        // later set.
        p.Bind(seen.Add);
        p.Value = 2;
        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void WorkerThreads_ReadZeroBeforeLoad_AndTheirSetsAreSeenAtOnceButNotWritten()
    {
        data.Prefs.SetInt("game.n", 4);
        IntStateProperty p = null!;
        int workerRead = -1;
        // The property is created and read on a worker although the store already holds 4. The
        // worker gets the default 0, and the stored 4 is loaded by the first read on the main
        // thread.
        DataHost.OnWorker(() =>
        {
            p = new IntStateProperty("n", "Owner", isMainThreadWriter: false);
            workerRead = p.Value;
        });

        Assert.Equal(0, workerRead);
        Assert.Equal(4, p.Value);

        int notifiedOn = -1;
        int worker = -1;
        // Handlers run on the thread that makes the set, so a handler of such a property must be
        // able to run on a worker.
        p.ChangedTo += _ => notifiedOn = Environment.CurrentManagedThreadId;
        DataHost.OnWorker(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            p.Value = 9;
        });

        Assert.Equal(worker, notifiedOn);
        Assert.Equal(9, p.Value);
        // The new 9 is visible in the cache at once, but the store keeps 4 and the property is
        // only marked as dirty. It is listed among the non-main-thread writers so that a later
        // flush can find it.
        Assert.True(p.IsThreadDirty);
        Assert.Equal(4, data.Prefs.GetInt("game.n"));
        Assert.Contains(p, StateUtils.NonMainThreadWriterStates);
    }

    [Fact]
    public void PersistenceBlocked_KeepsEventsAndCacheButWritesNothing()
    {
        var p = new IntStateProperty("n");
        int fired = 0;
        p.ChangedNoParams += () => fired++;
        // Blocking cuts off the write alone. The cached value becomes 3 and the event fires once,
        // but the key never appears.
        StatePropertyBase.PersistenceBlocked = true;

        p.Value = 3;

        Assert.Equal(3, p.Value);
        Assert.Equal(1, fired);
        Assert.False(data.Prefs.HasKey("game.n"));
    }

    /// <summary>
    /// The empty name is valid, and letter case is kept as given.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a.b-c_D9")]
    public void Names_OfAsciiLettersDigitsAndMarks_AreValid(string name) => Assert.Equal(name, new IntStateProperty(name).Name);

    /// <summary>
    /// The letter é is refused because only ASCII letters count. The trailing newline is a separate
    /// trap: a regular expression ending in $ would accept "a\n".
    /// </summary>
    [Theory]
    [InlineData("with space")]
    [InlineData("a/b")]
    [InlineData("é")]
    [InlineData("a\n")]
    public void Names_WithOtherCharacters_AreRefused(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => new IntStateProperty(name));
        Assert.StartsWith("Invalid state prop name '" + name + "', A state prop name must consist only of alphanumeric characters", e.Message);
    }

    /// <summary>
    /// No owner gives a fixed placeholder, a string is taken as it is, and a Type gives its simple
    /// name without the namespace.
    /// </summary>
    [Theory]
    [InlineData(null, "NO_PARENT")]
    [InlineData("EarlyConfig", "EarlyConfig")]
    [InlineData(typeof(StateUtils), "StateUtils")]
    public void ParentName_ComesFromTheOwner(object? parent, string expected) =>
        Assert.Equal(expected, new IntStateProperty("n", parent).ParentName);

    [Fact]
    public void ParentName_OfAnOwnerObject_IsItsClassName() =>
        Assert.Equal("StatePropertyTests", new IntStateProperty("n", this).ParentName);

    [Fact]
    public void BoolSetValue_ParsesTrueAndFalseInAnyCase_AndRefusesOtherTextsKeepingItsValue()
    {
        var b = new BoolStateProperty("b");
        b.SetValue("false");
        Assert.False(b.Value);
        b.SetValue("TRUE");
        Assert.True(b.Value);
        // Parsing fails before the value is assigned, so the property still holds the true from
        // the previous set.
        Assert.Throws<FormatException>(() => b.SetValue("yes"));
        Assert.True(b.Value);
    }

    [Fact]
    public void EnumSetValue_TakesAnExactNameOrANumber_AndRefusesAnotherCase()
    {
        var g = new EnumStateProperty<Gear>("g");
        g.SetValue("Second");
        Assert.Equal(Gear.Second, g.Value);
        // A number is taken as the underlying value, so 1 becomes First. Names must match in case,
        // which is why "second" is refused below.
        g.SetValue(1);
        Assert.Equal(Gear.First, g.Value);
        Assert.Throws<ArgumentException>(() => g.SetValue("second"));
    }

    [Fact]
    public void IntSetValue_ParsesAPaddedNumber_AndRefusesAnOverflowOrNullKeepingItsValue()
    {
        var i = new IntStateProperty("i");
        // Surrounding spaces are accepted. The later 99999999999 is a well-formed number but
        // exceeds the int maximum of 2,147,483,647, so it fails as an overflow and not as a format
        // error.
        i.SetValue(" -12 ");
        Assert.Equal(-12, i.Value);
        Assert.Throws<OverflowException>(() => i.SetValue("99999999999"));
        Assert.Throws<ArgumentNullException>(() => i.SetValue(null));
        Assert.Equal(-12, i.Value);
    }

    [Fact]
    public void TextForms_AreInvariant_AndRoundTrip()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a conversion that used the current culture would
            // give "1,25" and misread "2.5". The finally block restores the culture even when an
            // assertion fails.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var f = new FloatStateProperty("f") { Value = 1.25f };
            Assert.Equal("1.25", f.ValueAsSerializedString);
            f.SetValue("2.5");
            Assert.Equal(2.5f, f.Value);

            // The 678 milliseconds and the UTC kind would be lost by a coarser text form, so both
            // are part of the round trip.
            var d = new DateTimeStateProperty("d") { Value = new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc) };
            Assert.Equal(d.Value, d.DeserializeSerializedString(d.ValueAsSerializedString));
            Assert.Equal(DateTimeKind.Utc, ((DateTime)d.DeserializeSerializedString(d.ValueAsSerializedString)!).Kind);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void IntCounters_AddAndSubtractIfPossible()
    {
        var coins = new IntStateProperty("coins") { Value = 4 };
        // Taking 5 from 4 would go below zero, so it returns false and leaves 4. After adding 1,
        // taking 5 from 5 succeeds, so reaching exactly zero is allowed.
        Assert.False(coins.SubtractIfPossible(5));
        Assert.Equal(4, coins.Value);
        coins.Add(1);
        Assert.True(coins.SubtractIfPossible(5));
        Assert.Equal(0, coins.Value);
    }

    [Theory]
    [InlineData(int.MaxValue, 1)]
    [InlineData(int.MinValue, -1)]
    [InlineData(-5, int.MinValue)]
    public void IntCounters_AddPastTheRange_IsRefusedAndReported(int start, int count)
    {
        // Each row leaves the int range: for example -5 plus int.MinValue is -2,147,483,653.
        // Instead of wrapping around, the add keeps the start value, raises no event and logs a
        // warning that names the property.
        var coins = new IntStateProperty("coins") { Value = start };
        int fired = 0;
        coins.ChangedNoParams += () => fired++;
        using var log = new LogLines();

        coins.Add(count);

        Assert.Equal(start, coins.Value);
        Assert.Equal(0, fired);
        Assert.Contains(log.Warnings, l => l.Contains("'coins'", StringComparison.Ordinal));
    }

    [Fact]
    public void IntCounters_SubtractingANegativeAmount_IsRefused()
    {
        var coins = new IntStateProperty("coins") { Value = 4 };
        // Subtracting -5 would raise 4 to 9, so a negative amount is refused even though the
        // result would not fall below zero.
        Assert.False(coins.SubtractIfPossible(-5));
        Assert.Equal(4, coins.Value);
    }

    /// <summary>
    /// The default float parsing of .NET allows group separators and would read "1,5" as 15 under
    /// the invariant culture. Refusing these texts prevents such a silent misreading, and the
    /// property keeps its 2.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("1,000")]
    [InlineData("1.5x")]
    public void FloatSetValue_RefusesTextThatIsNotAPlainNumber(string text)
    {
        var f = new FloatStateProperty("f") { Value = 2f };
        Assert.Throws<FormatException>(() => f.SetValue(text));
        Assert.Throws<FormatException>(() => f.DeserializeSerializedString(text));
        Assert.Equal(2f, f.Value);
    }

    [Fact]
    public void UnpersistedForms_NeverTouchTheStore_AndStillNotify()
    {
        var flag = new BoolProperty();
        int fired = 0;
        flag.ChangedTo += _ => fired++;

        Assert.False(flag.Value);
        flag.Value = true;

        Assert.Equal(1, fired);
        // Relies on the property's implicit conversion to bool.
        Assert.True(flag);
        // Without a name the setting name is just the "game." prefix, yet no key is written and
        // nothing is registered under the empty name.
        Assert.Equal(("NO_PARENT", "game."), (flag.ParentName, flag.SettingName));
        Assert.Equal(0, data.Prefs.Count);
        Assert.Null(StateUtils.GetProp(""));
    }

    [Fact]
    public void UntypedSetValue_ConvertsThroughTheGenericPath()
    {
        // The variable has the base type so that the untyped members are used: the int 5 is
        // converted to a long, and the text "5" is converted before it is compared.
        StatePropertyBase p = new LongStateProperty("l");
        p.SetValue(5);
        Assert.Equal(5L, p.ValueAsObject);
        Assert.True(p.ValueEquals("5"));
        Assert.Equal("5", p.ValueAsSerializedString);
    }
}
