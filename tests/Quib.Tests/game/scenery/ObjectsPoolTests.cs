/*
 * Checks that ObjectsPool hands back the object put into it, copies the template when it has none
 * left, and lets no routine outlive a stay in the pool. World builds a host with one pool and an
 * inactive template, and the Ticking behaviour makes enabling and running routines visible through
 * its fields. The caller owns the returned host and disposes it.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;

namespace Quib.Tests.Game.Scenery;

public sealed class ObjectsPoolTests
{
    private sealed class Ticking : Behaviour
    {
        public int ticks;
        public Vector3 positionAtEnable;

        protected override void OnEnable()
        {
            // Shows whether the pool places the object before or after it enables it.
            positionAtEnable = Transform.Position;
            StartRoutine(async token =>
            {
                while (true)
                {
                    // Adds one per frame for each running routine, so a leftover routine would
                    // double the pace.
                    ticks++;
                    await Host.Tasks.NextFrame(token);
                }
            });
        }
    }

    private static (Host Host, ObjectsPool Pool, Ticking Template) World()
    {
        var host = new Host();
        ObjectsPool? pool = null;
        Ticking? template = null;
        host.Scenes.Register("pool", _ =>
        {
            pool = new GameObject("Pool").AddComponent<ObjectsPool>();
            var t = new GameObject("Bomb");
            // Switched off before Ticking is added, so the template starts no routine of its own.
            t.SetActive(false);
            template = t.AddComponent<Ticking>();
        });
        host.Scenes.LoadScene("pool");
        host.Step(0.02f);
        return (host, pool!, template!);
    }

    [Fact]
    public void Get_AfterPut_ReturnsTheSameObjectActive_AndAnEmptyStackMakesACopyNamedLikeTheTemplate()
    {
        var (host, pool, template) = World();
        using var _ = host;
        Assert.Same(pool, ObjectsPool.instance);

        Ticking first = pool.Get(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("Bomb", first.GameObject.Name);
        Assert.True(first.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.Equal(Vector3.Zero, first.positionAtEnable);   // placed after its enable step

        pool.Put(first);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);
        Assert.Same(first, pool.Get(template));
        Assert.True(first.GameObject.ActiveInHierarchy);
        Assert.Same(pool.Transform, first.Transform.Parent);   // a reused copy keeps the pool as parent

        Ticking second = pool.Get(template);
        Assert.NotSame(first, second);
        Assert.Equal("Bomb", second.GameObject.Name);

        // The cast picks the GameObject overload; the test passes if a null is taken without an
        // exception.
        pool.Put((GameObject?)null);
    }

    [Fact]
    public void Put_EndsTheObjectsRoutines_AndAReusedObjectRunsOnlyItsNewOnes()
    {
        var (host, pool, template) = World();
        using var _ = host;
        Ticking bomb = pool.Get(template);
        host.Step(0.02f);
        pool.Put(bomb);
        int ticks = bomb.ticks;
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(ticks, bomb.ticks);

        pool.Get(template);
        // Cleared after Get, so a tick made while enabling does not count; two frames then give 2,
        // where a revived old routine would make it 4.
        bomb.ticks = 0;
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(2, bomb.ticks);   // one routine, not the old one revived beside it
    }
}
