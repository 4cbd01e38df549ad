/*
 * Checks the helpers that turn objects into dictionaries, guard against null and inspect types
 * through reflection. The small nested types are the test data: their member order, visibility,
 * static members and inheritance are what the assertions rely on, so changing one of them changes
 * the expected results.
 */
using System.Reflection;
using Tarvox.Tarvlib;

namespace Quib.Tests.Extensions;

public class ObjectAndTypeExtensionsTests
{
    /// <summary>
    /// B is declared before A so that declaration order differs from alphabetical order, and the
    /// field C shows that fields follow properties.
    /// </summary>
    private sealed class Payload
    {
        public int B { get; } = 2;
        public string A { get; } = "a";
        public double C = 3.5;
        public static string S { get; } = "static";
    }

    private sealed class Failing
    {
        public int Bad => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ObjToDictionary_PropertiesThenFields_InDeclarationOrder()
    {
        var d = new Payload().ObjToDictionary()!;
        Assert.Equal(["B", "A", "C"], d.Keys);
        Assert.Equal(3.5, d["C"]);
        Assert.Null(((object?)null).ObjToDictionary());
    }

    [Fact]
    public void ObjToDictionary_WrapsFailures_ToDictionaryOfStringsDoesNot()
    {
        var e = Assert.ThrowsAny<Exception>(() => new Failing().ObjToDictionary());
        Assert.Equal("Failed to create a dictionary from an instance of type 'Failing'", e.Message);
        // Reflection wraps the getter's exception once, and ObjToDictionary wraps that again, so
        // the real cause lies two levels down.
        Assert.IsType<TargetInvocationException>(e.InnerException);
        Assert.Throws<TargetInvocationException>(() => new Failing().ToDictionaryOfStrings());
    }

    [Fact]
    public void ToDictionaryOfStrings_TakesStaticPropertiesAsTexts()
    {
        var d = new Payload().ToDictionaryOfStrings()!;
        // Static properties are included here, while ObjToDictionary leaves S out.
        Assert.Equal("static", d["S"]);
        Assert.Equal("2", d["B"]);
    }

    [Fact]
    public void NullGuards()
    {
        var boom = new InvalidOperationException();
        Assert.Same(boom, Assert.Throws<InvalidOperationException>(() => ((string?)null).ThrowIfNull(boom)));
        Assert.Equal("missing", Assert.ThrowsAny<Exception>(() => ((string?)null).ThrowIfNull("missing")).Message);
        Assert.Equal("x", "x".ThrowIfNull("missing"));
        // The function must not run for null, since ToUpperInvariant would throw.
        Assert.Null(((string?)null).NullOr(s => s.ToUpperInvariant()));
        Assert.Equal(1, "x".NullOr(s => s.Length));
    }

    private interface IGen<T> { }
    private class Impl : IGen<int>, IDisposable { public void Dispose() { } }
    private class Derived : Impl { private int own = 0; public int Own => own; }

    [Fact]
    public void ImplementsInterface_PlainAndGenericDefinitions()
    {
        Assert.True(typeof(Derived).ImplementsInterface<IDisposable>());
        // Type arguments are ignored: Derived inherits IGen<int>, yet IGen<string> matches because
        // the generic definition is the same.
        Assert.True(typeof(Derived).ImplementsInterface<IGen<string>>());
        Assert.False(typeof(string).ImplementsInterface<IGen<int>>());
        var e = Assert.Throws<ArgumentException>(() => typeof(Impl).ImplementsInterface<Impl>());
        Assert.Equal("Impl is not an interface!", e.Message);
    }

    /// <summary>
    /// Primitives and enums are value types too, but IsStruct answers false for them.
    /// </summary>
    [Theory]
    [InlineData(typeof(DateTime), true)]
    [InlineData(typeof(System.Numerics.Vector3), true)]
    [InlineData(typeof(int), false)]
    [InlineData(typeof(DayOfWeek), false)]
    [InlineData(typeof(string), false)]
    public void IsStruct_ValueRecordsOnly(Type type, bool expected) => Assert.Equal(expected, type.IsStruct());

    private class Base { private int baseField = 0; public int BaseField => baseField; }
    private sealed class Child : Base { private int childField = 0; public int ChildField => childField; }

    [Fact]
    public void GetAllFields_OwnFieldsBeforeBaseFields()
    {
        // Reflection on a derived type does not return private fields of its base, so the helper
        // has to walk up the base types; the result lists the derived type's fields first.
        var names = typeof(Child).GetAllFields(BindingFlags.NonPublic | BindingFlags.Instance).Select(f => f.Name).ToList();
        Assert.Equal(["childField", "baseField"], names);
        Assert.Empty(((Type?)null).GetAllFields(BindingFlags.Public));
    }
}
