/*
 * Checks the reflection and conversion helpers of TypeUtils. Two tables drive ConvertTo: one lists
 * target type, input and expected result, the other lists inputs that must be refused with a
 * uniform message. Further tests cover the cause kept inside that message's exception, culture,
 * reuse of instances and JSON input. The rest covers caller names, listing of constants and
 * methods, and the integer type check, using the small nested types as samples.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Tarvox.Tarvlib;

namespace Quib.Tests.Infra.Utils;

public class TypeUtilsTests
{
    public enum Mode { Off = 0, On = 1, Auto = 2 }

    public sealed class Record
    {
        public int Count { get; set; }
        public string? Name { get; set; }
    }

    /// <summary>
    /// Rows hold target type, input and expected result. Halves round to the even neighbour: 2.5
    /// gives 2, 3.5 gives 4, -2.5 gives -2. Text is trimmed for int and bool, float text may hold
    /// group separators, and a double too large for float becomes infinity. An enum accepts a
    /// number with no named member, such as 7.
    /// </summary>
    public static TheoryData<Type, object?, object?> Conversions => new()
    {
        { typeof(int), 5L, 5 },
        { typeof(int), 2.5, 2 },
        { typeof(int), 3.5, 4 },
        { typeof(int), -2.5, -2 },
        { typeof(int), true, 1 },
        { typeof(int), " -12 ", -12 },
        { typeof(long), 7, 7L },
        { typeof(bool), "TRUE", true },
        { typeof(bool), " false ", false },
        { typeof(bool), 0L, false },
        { typeof(bool), 3.0, true },
        { typeof(float), "1.5", 1.5f },
        { typeof(float), "1,000.25", 1000.25f },
        { typeof(float), 1e300, float.PositiveInfinity },
        { typeof(float), 3L, 3f },
        { typeof(double), 1.5f, 1.5 },
        { typeof(string), true, "True" },
        { typeof(string), 1.5, "1.5" },
        { typeof(string), Mode.Auto, "Auto" },
        { typeof(string), null, null },
        { typeof(int), Mode.On, 1 },
        { typeof(Mode), 2, Mode.Auto },
        { typeof(Mode), 2L, Mode.Auto },
        { typeof(Mode), (byte)1, Mode.On },
        { typeof(Mode), 7, (Mode)7 },
        { typeof(DateTime), "2026-03-04 05:06:07", new DateTime(2026, 3, 4, 5, 6, 7) },
        { typeof(int?), 5L, 5 },
        { typeof(int?), null, null },
        { typeof(Mode?), 1L, Mode.On },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void ConvertTo_ConvertsByTheRules(Type type, object? value, object? expected)
    {
        object? result = TypeUtils.ConvertTo(type, value);
        Assert.Equal(expected, result);
        // The runtime type must match too. A nullable target has no boxed form of its own, so int?
        // is expected to give a boxed int.
        if (expected is not null) Assert.IsType(expected.GetType(), result);
    }

    /// <summary>
    /// Inputs that must be refused. 2147483648 is one above int.MaxValue, and int text takes
    /// neither a decimal point nor a group separator, unlike float text. Enums refuse names, bool,
    /// double and sbyte, and also 1L &lt;&lt; 40, which does not fit their underlying int.
    /// </summary>
    public static TheoryData<Type, object?> Failures => new()
    {
        { typeof(int), 2147483648L },
        { typeof(int), null },
        { typeof(int), "1.0" },
        { typeof(int), "1,000" },
        { typeof(int), new DateTime(2026, 1, 1) },
        { typeof(bool), "1" },
        { typeof(DateTime), 5 },
        { typeof(Mode), "On" },
        { typeof(Mode), 1.0 },
        { typeof(Mode), true },
        { typeof(Mode), (sbyte)1 },
        { typeof(Mode), null },
        { typeof(Mode), 1L << 40 },
        { typeof(List<int>), new JArray(1, 2) },
        { typeof(string), new List<int>() },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void ConvertTo_Fails_WithTheConversionMessage(Type type, object? value)
    {
        Exception e = Assert.ThrowsAny<Exception>(() => TypeUtils.ConvertTo(type, value));
        // ThrowsAny would accept a subclass, so the exact type is compared: callers get a plain
        // Exception, with the real cause as its InnerException.
        Assert.Equal(typeof(Exception), e.GetType());
        Assert.StartsWith("Failed to convert value '", e.Message);
        Assert.EndsWith($"to type '{type.Name}'", e.Message);
        Assert.NotNull(e.InnerException);
    }

    [Fact]
    public void ConvertTo_NamesValueAndTypes_AndKeepsTheCause()
    {
        var overflow = Assert.ThrowsAny<Exception>(() => TypeUtils.ConvertTo(typeof(int), 2147483648L));
        Assert.Equal("Failed to convert value '2147483648' from type 'Int64' to type 'Int32'", overflow.Message);
        Assert.IsType<OverflowException>(overflow.InnerException);

        var fromNull = Assert.ThrowsAny<Exception>(() => TypeUtils.ConvertTo(typeof(int), null));
        // A null input has neither text nor a type, so both places in the message stay empty.
        Assert.Equal("Failed to convert value '' from type '' to type 'Int32'", fromNull.Message);
    }

    [Fact]
    public void ConvertTo_IgnoresTheCurrentCulture()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a comma for decimals and a point for grouping, so
            // culture-bound parsing could read "1.5" as 15 and would print 1.5 as "1,5". The
            // finally block restores the culture for code that runs later on this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(1.5f, TypeUtils.ConvertTo<float>("1.5"));
            Assert.Equal("1.5", TypeUtils.ConvertTo<string>(1.5));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ConvertTo_ReturnsTheSameInstance_AndBindsJsonObjects()
    {
        var list = new List<int> { 1 };
        // A value that already fits the target type is passed through by reference, not copied.
        // The same holds for a JObject when JObject is asked for; with another class as target its
        // properties are bound by name.
        Assert.Same(list, TypeUtils.ConvertTo(typeof(IEnumerable<int>), list));

        var json = JObject.Parse("{\"Count\": 3, \"Name\": \"x\"}");
        Record r = TypeUtils.ConvertTo<Record>(json);
        Assert.Equal((3, "x"), (r.Count, r.Name));
        Assert.Same(json, TypeUtils.ConvertTo(typeof(JObject), json));
    }

    [Fact]
    public void ConvertToGeneric_ReadsEnumsStoredAsJsonIntegers()
    {
        // Newtonsoft reads JSON integers as long, hence the conversion from 1L to an enum.
        Assert.Equal(Mode.On, TypeUtils.ConvertTo<Mode>(1L));
        Assert.Equal(Mode.Auto, TypeUtils.ConvertTo<Mode>(2));
        Assert.Null(TypeUtils.ConvertTo<string>(null));
        Assert.Equal(5L, TypeUtils.ConvertTo<long>(5));
    }

    /// <summary>
    /// The stem runs from the last forward slash to the first dot after it, so
    /// "WindowService.Show.cs" gives WindowService. A backslash does not separate folders here.
    /// With an empty path the member stands alone, and with a null member the point remains.
    /// </summary>
    [Theory]
    [InlineData("/a/b/TypeUtils.cs", "GetConstFields", "TypeUtils.GetConstFields")]
    [InlineData("WindowService.Show.cs", "ShowAndGet", "WindowService.ShowAndGet")]
    [InlineData("", "Run", "Run")]
    [InlineData(null, null, null)]
    [InlineData("/x/File.cs", null, "File.")]
    [InlineData(@"C:\src\File.cs", "Run", @"C:\src\File.Run")]
    public void GetCallerName_IsFileStemPointMember(string? path, string? member, string? expected) =>
        Assert.Equal(expected, TypeUtils.GetCallerName(path, member));

    /// <summary>
    /// Holds one member of several kinds, so that the listing below shows which are left out: the
    /// static readonly field, the instance field and the instance method.
    /// </summary>
    private class Consts
    {
        public const int A = 1;
        public const string B = "b";
        public static readonly int NotConst = 3;
        public int Instance = 1;
        public static void M1() { }
        public void NotStatic() { }
        public static int P => 0;
    }

    [Fact]
    public void GetConstFieldsAndMethodsNames_ListDeclaredStaticMembers()
    {
        Assert.Equal(["1", "b"], TypeUtils.GetConstFields(typeof(Consts)));
        // The static property turns up through its getter, get_P, because an accessor is a static
        // method as well.
        Assert.Equal(["M1", "get_P"], TypeUtils.GetMethodsNames(typeof(Consts)));
        Assert.Empty(TypeUtils.GetConstFields(typeof(Record)));
    }

    /// <summary>
    /// The enum is refused although its type code equals that of its underlying int, so a check by
    /// type code alone would not do.
    /// </summary>
    [Theory]
    [InlineData(typeof(byte), true)]
    [InlineData(typeof(ulong), true)]
    [InlineData(typeof(sbyte), false)]
    [InlineData(typeof(float), false)]
    [InlineData(typeof(Mode), false)]
    public void IsDiscreteNumericType_AcceptsSevenIntegerKinds(Type type, bool expected) =>
        Assert.Equal(expected, TypeUtils.IsDiscreteNumericType(type));
}
