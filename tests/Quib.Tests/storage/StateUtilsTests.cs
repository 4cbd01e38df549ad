/*
 * Checks the registry that maps property names to their first registered property, along with the
 * lists of worker-written and server-dirty properties. Registration happens in the property
 * constructor, so most tests only create properties and then ask StateUtils what it recorded. The
 * registry lives as long as the running host, which is why tests restart or dispose the data host
 * to see it emptied.
 */
using Engine;
using Tarvox.Tarvlib;

namespace Quib.Tests.Storage;

public class StateUtilsTests : IDisposable
{
    private readonly DataHost data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void SameOwner_MayShareAName_AndTheFirstIsRecorded()
    {
        var first = new IntStateProperty("a", "Owner");
        var second = new IntStateProperty("a", "Owner");

        Assert.Same(first, StateUtils.GetProp("a"));
        // The second property is not the recorded one, but it writes to the same key.
        second.Value = 3;
        Assert.Equal(3, data.Prefs.GetInt("game.a"));
    }

    [Fact]
    public void AnotherOwner_CannotTakeARegisteredName()
    {
        _ = new IntStateProperty("a", "Owner");
        var e = Assert.Throws<ArgumentException>(() => new StringStateProperty("a", "Other"));
        Assert.Equal("A state prop named 'a' is already registered under a different parent", e.Message);
        // Passing an object uses its class name as the owner, which also differs from "Owner".
        Assert.Throws<ArgumentException>(() => new IntStateProperty("a", this));
    }

    [Fact]
    public void UnpersistedProperties_AreNotRegistered_AndFreeTheirName()
    {
        _ = new IntStateProperty("a", "Owner", persistTiming: PersistTiming.Never);
        Assert.Null(StateUtils.GetProp("a"));
        Assert.Equal("Other", new IntStateProperty("a", "Other").ParentName);
    }

    [Fact]
    public void PropertiesWithoutARunningHost_AreNotRegistered()
    {
        // Ending the host first means the property is built with none running. It still works and
        // reads 0, but it must not turn up in the next host's registry.
        data.Dispose();
        var orphan = new IntStateProperty("a", "Owner");
        Assert.Equal(0, orphan.Value);

        using var next = new DataHost();
        Assert.Null(StateUtils.GetProp("a"));
    }

    [Fact]
    public void ANewRun_StartsWithAnEmptyRegistry()
    {
        _ = new IntStateProperty("a", "Owner", isMainThreadWriter: false);
        data.Restart();
        Assert.Empty(StateUtils.NonMainThreadWriterStates);
        Assert.Null(StateUtils.GetProp("a"));
        // Would throw if the name were still held by "Owner" from the previous run.
        _ = new IntStateProperty("a", "Other");
    }

    [Fact]
    public void RegisteringOffTheMainThread_WarnsAndGoesOn()
    {
        using var log = new LogLines();
        DataHost.OnWorker(() => _ = new IntStateProperty("w", "Owner"));
        Assert.Contains("State prop 'w' is initialized from a non-main thread", log.Warnings);
        Assert.NotNull(StateUtils.GetProp("w"));
    }

    [Fact]
    public void SyncedProperties_AreMarkedDirtyUntilAFlushCoversThem()
    {
        var p = new IntStateProperty("s", syncType: SyncType.OptimisticConcurrency);
        p.Value = 1;
        Assert.Equal([p], StateUtils.GetDirtySyncedProps());
        // The set is tagged with flush number 0. Confirming flush -1 is too early and leaves the
        // property dirty; confirming 0 covers the change, removes the property and puts its number
        // back to -1.
        Assert.Equal(0, p.NextFlushNum);

        StateUtils.MarkSyncedPropAsNonDirtyIfNotUpdatedSinceLastFlush(p, -1);
        Assert.Single(StateUtils.DirtySyncedProps);
        StateUtils.MarkSyncedPropAsNonDirtyIfNotUpdatedSinceLastFlush(p, 0);
        Assert.Empty(StateUtils.DirtySyncedProps);
        Assert.Equal(-1, p.NextFlushNum);

        p.SetValue("2", doNotDirtyForServer: true);
        Assert.Empty(StateUtils.DirtySyncedProps);
        // Without a sync type, even an explicit request to mark the property dirty has no effect.
        new IntStateProperty("plain") { Value = 1 }.SetDirtyForServer("x");
        Assert.Empty(StateUtils.DirtySyncedProps);
    }

    private sealed class Listener : Behaviour
    {
        public int Calls;

        public void OnChanged(int _) => Calls++;
    }

    [Fact]
    public void HandlersOfDestroyedComponents_AreSkippedAndRemoved()
    {
        var p = new IntStateProperty("n");
        var listener = new GameObject("l").AddComponent<Listener>();
        p.ChangedTo += listener.OnChanged;
        p.Value = 1;
        // The handler's target is now a destroyed component. The two later sets must neither call
        // it nor throw, so the count stays at 1.
        EngineObject.DestroyImmediate(listener.GameObject);

        p.Value = 2;
        p.Value = 3;

        Assert.Equal(1, listener.Calls);
    }
}
