/*
 * Pins down how TarvoxPrefs lays its values out in the underlying preference store. The tests
 * write through one side and read through the other: TarvoxPrefs for the typed view, data.Prefs
 * for the raw key and text. Strings, bools and counters sit under the bare key, longs and enums
 * under a prefix, and date-times are longs under a second prefix inside the first. xUnit builds a
 * new instance per test case, so a theory row starts with its own DataHost and sees no keys from
 * another row.
 */
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

public class TarvoxPrefsTests : IDisposable
{
    private readonly DataHost data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void Strings_KeepNullAsAMarker()
    {
        // Null is stored as a literal marker text, so a key set to null stays distinct from a
        // missing one: it reads as null, not as the default.
        TarvoxPrefs.SetString("s", null);
        Assert.Null(TarvoxPrefs.GetString("s", "default"));
        Assert.Equal("__NULL_VAL__", data.Prefs.GetString("s"));

        // The price of the marker: a caller who stores that very text gets null back.
        TarvoxPrefs.SetString("m", "__NULL_VAL__");
        Assert.Null(TarvoxPrefs.GetString("m", "default"));

        Assert.Equal("default", TarvoxPrefs.GetString("missing", "default"));
        TarvoxPrefs.SetString("e", "");
        Assert.Equal("", TarvoxPrefs.GetString("e", "default"));
    }

    [Theory]
    [InlineData(null, 7)]
    [InlineData("", 7)]
    [InlineData("abc", 7)]
    [InlineData("99999999999999999999", 7)]
    [InlineData("-42", -42)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void GetLong_ParsesDecimalTextOrGivesTheDefault(string? stored, long expected)
    {
        // The null row leaves the key unwritten and so covers the missing case; the twenty-digit
        // row exceeds long.MaxValue, and overflow must give the default instead of throwing.
        if (stored is not null) data.Prefs.SetString("tarvox_long_n", stored);
        Assert.Equal(expected, TarvoxPrefs.GetLong("n", 7));
    }

    [Fact]
    public void SetLong_WritesInvariantDecimalText()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture whose minus sign is not ASCII.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            // Culture-sensitive formatting would put the Swedish minus sign in the stored text,
            // and the raw comparison below would fail.
            TarvoxPrefs.SetLong("n", -1234567);
            Assert.Equal("-1234567", data.Prefs.GetString("tarvox_long_n"));
            Assert.Equal(-1234567, TarvoxPrefs.GetLong("n"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    [InlineData(DateTimeKind.Local)]
    public void DateTimes_RoundTripTheirInstantAndKind(DateTimeKind kind)
    {
        // The extra 1234 ticks are 123.4 microseconds, so a format that rounds to milliseconds
        // would fail here.
        var value = new DateTime(2026, 3, 4, 5, 6, 7, kind).AddTicks(1234);
        TarvoxPrefs.SetDateTime("d", value);

        Assert.True(data.Prefs.HasKey("tarvox_long_tarvox_datetime_d"));
        DateTime read = TarvoxPrefs.GetDateTime("d", DateTime.MinValue);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(value.Kind, read.Kind);
        Assert.Equal(kind == DateTimeKind.Local ? value.ToUniversalTime() : value, kind == DateTimeKind.Local ? read.ToUniversalTime() : read);
    }

    [Fact]
    public void DateTimes_LocalTimesAreStoredAsTheirUtcInstant()
    {
        var local = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Local);
        TarvoxPrefs.SetDateTime("d", local);

        long binary = long.Parse(data.Prefs.GetString("tarvox_long_tarvox_datetime_d"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(binary < 0, "bit 63 marks a local time");
        // The low 62 bits hold the ticks and the top two the kind; masking the kind away must
        // leave the UTC ticks, not the local clock's.
        Assert.Equal(local.ToUniversalTime().Ticks, binary & ((1L << 62) - 1));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("-1")]
    [InlineData("")]
    [InlineData("4611686018427387903")] // ticks beyond the last date-time
    public void GetDateTime_GivesTheDefaultForMissingOrMarkerValues(string? stored)
    {
        // The empty text fails as a long, while 4611686018427387903 (2^62 - 1) parses but lies
        // past DateTime.MaxValue.Ticks; both must end in the fallback.
        if (stored is not null) data.Prefs.SetString("tarvox_long_tarvox_datetime_d", stored);
        var fallback = new DateTime(2000, 1, 1);
        Assert.Equal(fallback, TarvoxPrefs.GetDateTime("d", fallback));
    }

    /// <summary>
    /// Minus has the value GetEnum treats as unset, so it can be written but not read back.
    /// </summary>
    private enum Mode { Minus = -1, Zero = 0, Two = 2 }

    [Fact]
    public void Enums_AreIntsUnderTheirPrefix_AndMinusOneMeansDefault()
    {
        TarvoxPrefs.SetEnum("e", Mode.Two);
        Assert.Equal(2, data.Prefs.GetInt("tarvox_enum_e"));
        Assert.Equal(Mode.Two, TarvoxPrefs.GetEnum("e", Mode.Zero));

        TarvoxPrefs.SetEnum("e", Mode.Minus);
        Assert.Equal(Mode.Zero, TarvoxPrefs.GetEnum("e", Mode.Zero));

        // A number with no named member is cast and returned as it is, not replaced by the
        // default.
        data.Prefs.SetInt("tarvox_enum_e", 5);
        Assert.Equal((Mode)5, TarvoxPrefs.GetEnum("e", Mode.Zero));
        Assert.Equal(Mode.Two, TarvoxPrefs.GetEnum("missing", Mode.Two));
    }

    [Fact]
    public void Bools_AreTrueOnlyForOne()
    {
        TarvoxPrefs.SetBool("b", true);
        Assert.Equal(1, data.Prefs.GetInt("b"));
        Assert.True(TarvoxPrefs.GetBool("b"));
        // The default applies to a missing key only: a stored 2 reads as false even though the
        // caller passes true.
        data.Prefs.SetInt("b", 2);
        Assert.False(TarvoxPrefs.GetBool("b", true));
        Assert.True(TarvoxPrefs.GetBool("missing", true));
        Assert.False(TarvoxPrefs.GetBool("missing"));
    }

    [Fact]
    public void Counters_IncrementAndDoneOnce()
    {
        // Increment returns the value from before the step, so three calls give 0, 1, 2 and leave
        // 3 stored.
        Assert.Equal([0, 1, 2], new[] { TarvoxPrefs.Increment("c"), TarvoxPrefs.Increment("c"), TarvoxPrefs.Increment("c") });
        Assert.Equal(3, TarvoxPrefs.GetInt("c"));

        Assert.False(TarvoxPrefs.DoneOnce("once"));
        Assert.True(TarvoxPrefs.DoneOnce("once"));
        Assert.True(TarvoxPrefs.DoneOnce("once"));

        // DoneOnce looks for exactly 1: a stored 5 counts as not done, and the call overwrites it
        // with 1.
        data.Prefs.SetInt("five", 5);
        Assert.False(TarvoxPrefs.DoneOnce("five"));
        Assert.Equal(1, data.Prefs.GetInt("five"));
    }

    [Fact]
    public void Save_FlushesToDisk_SoValuesSurviveARestart()
    {
        TarvoxPrefs.SetString("kept", "yes");
        TarvoxPrefs.SetFloat("f", 1.5f);
        TarvoxPrefs.Save();
        // Written after Save, so it exists only in memory when the kill comes and must be gone
        // after the restart.
        TarvoxPrefs.SetString("lost", "never saved");

        data.KillAndRestart();

        Assert.Equal("yes", TarvoxPrefs.GetString("kept"));
        Assert.Equal(1.5f, TarvoxPrefs.GetFloat("f"));
        Assert.Null(TarvoxPrefs.GetString("lost"));
    }
}
