/*
 * Checks small runtime helpers: nested scope counting, singleton components, undo on dispose,
 * objects that survive a scene load, and the attribute that marks code as not logging. Private
 * subclasses count or break the hooks of the base classes, and the tests compare those counts
 * after each step. A FrameworkTestScope supplies the host that steps frames and loads scenes, and
 * it is disposed after each test.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests;

public sealed class SmallTypesTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    private sealed class CountedScope : ScopeCounter<CountedScope>
    {
        /// <summary>
        /// Static and not reset, so the absolute counts expected below hold only while a single
        /// test uses this type.
        /// </summary>
        public static int First, Last;

        public CountedScope(bool enabled = true) : base(enabled) { }

        protected override void FirstCreated() => First++;
        protected override void LastDisposed() => Last++;
    }

    private sealed class Solo : SingletonComponent<Solo>
    {
        public static int Awakes;
        protected override void SingletonAwake() => Awakes++;
    }

    private sealed class BrokenSolo : SingletonComponent<BrokenSolo>
    {
        protected override void SingletonAwake() => throw new InvalidOperationException("awake broke");
    }

    [Fact]
    public void ScopeCounter_CallsFirstAndLastOnce_DisabledScopesDoNotCount()
    {
        var a = new CountedScope();
        var b = new CountedScope();
        // The disabled scope is still open during this check, yet the count stays at 2 for a and
        // b.
        using (new CountedScope(enabled: false)) Assert.Equal(2, CountedScope.Count);
        Assert.True(CountedScope.Active);
        a.Dispose();
        // One scope is still open, so the last-disposed hook has not run.
        Assert.Equal((1, 0), (CountedScope.First, CountedScope.Last));
        b.Dispose();
        Assert.Equal((1, 1), (CountedScope.First, CountedScope.Last));
        Assert.False(CountedScope.Active);
        Assert.False(NoBeaconsScope.Active);
    }

    [Fact]
    public void Singleton_KeepsTheFirstLiveInstance_AndTellsMissingFromDestroyed()
    {
        // Needs to run before any Solo exists, because the message differs once an instance has
        // been destroyed.
        var before = Assert.Throws<InvalidOperationException>(() => Solo.Instance);
        Assert.Contains("was requested before being initialized", before.Message);
        int afterAwake = 0;
        Solo.AfterAwake(() => afterAwake++);
        Assert.Equal(0, afterAwake);

        var first = new GameObject("first").AddComponent<Solo>();
        var secondObject = new GameObject("second");
        secondObject.AddComponent<Solo>();
        scope.Host.Step(0.02f);

        Assert.Same(first, Solo.Instance);
        Assert.True(secondObject.IsDestroyed);
        Assert.Equal(1, afterAwake);
        // With a live instance the callback runs at once, taking the count from 1 to 2.
        Solo.AfterAwake(() => afterAwake++);
        Assert.Equal(2, afterAwake);

        EngineObject.DestroyImmediate(first.GameObject);
        Assert.True(Solo.IsDisposed);
        // InstanceOrNull still hands out the destroyed component, whereas Instance throws.
        Assert.Same(first, Solo.InstanceOrNull);
        Assert.Equal($"SingletonComponent of type '{typeof(Solo).FullName}' is being accessed after being destroyed",
            Assert.Throws<InvalidOperationException>(() => Solo.Instance).Message);

        var third = new GameObject("third").AddComponent<Solo>();
        Assert.Same(third, Solo.Instance);
        // Both callbacks stay registered and run again for the new instance: 2 + 2 = 4.
        Assert.Equal(4, afterAwake);
    }

    [Fact]
    public void Singleton_FailingAwakeIsReported_AndTheInstanceStays()
    {
        var broken = new GameObject("b").AddComponent<BrokenSolo>();
        // The exception from the awake hook does not escape AddComponent, and the component is
        // still registered.
        Assert.Same(broken, BrokenSolo.Instance);
        Assert.Equal("BrokenSolo.SingletonAwake", ((TA.ReportData)TA.PeekEarlyBeacons().Single(b => b.Name == "ta_exception").Data!).module);
    }

    [Fact]
    public void UndoableAction_RunsItsUndoOnDispose_AndDontDestroyMeKeepsItsObject()
    {
        int undone = 0;
        new UndoableAction(() => undone++).Dispose();
        Assert.Equal(1, undone);

        scope.Host.Scenes.Register("s", _ => { });
        var kept = new GameObject("kept");
        kept.AddComponent<DontDestroyMe>();
        scope.Host.Scenes.LoadScene("s");
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void CodeInsideOrBeforeLogInterception_IsMarkedNoLogging()
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance;
        System.Reflection.MemberInfo[] marked =
        [
            .. typeof(TimeUtils).GetMethods(all).Where(m => m.Name == nameof(TimeUtils.Init)),
            typeof(DebugLogWrapper).GetConstructor([typeof(string[])])!,
            typeof(ProfilingUtils).GetMethod(nameof(ProfilingUtils.Book), all)!,
            typeof(LogInterceptionService.InterceptingLogHandler),
        ];
        // Two Init overloads plus the three single members; the count keeps the check below from
        // passing on a shorter list.
        Assert.Equal(5, marked.Length);
        Assert.All(marked, m => Assert.NotNull(Attribute.GetCustomAttribute(m, typeof(NoLoggingAttribute))));
    }
}
