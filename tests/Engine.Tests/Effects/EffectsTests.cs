/*
 * Checks particle systems, blob shadows and line renderers: how many particles live at a given
 * time, where a shadow lands, and whether copies keep state of their own. Some tests advance a
 * particle system directly with Simulate, which needs no frames; those that depend on components
 * updating or objects being removed step the host instead. The expected numbers follow from the
 * short lifetimes, burst times and positions set in each test.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Physics;

namespace Engine.Tests.Effects;

public sealed class EffectsTests : IDisposable
{
    /// <summary>
    /// A fixed seed makes random choices repeat from run to run.
    /// </summary>
    private readonly Host host = new(new HostOptions { RandomSeed = 1 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With no steady emission, particles come only from bursts and Emit, so tests can expect exact
    /// counts. Lifetime and cycle both last one second unless a test changes them.
    /// </summary>
    private ParticleSystem System(string name = "fx")
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.EmissionRate = 0;
        ps.StartLifetime = 1f;
        ps.Duration = 1f;
        return ps;
    }

    [Fact]
    public void Bursts_FireOncePerCycle_ParticlesDieWithAge_PauseFreezes()
    {
        ParticleSystem ps = System();
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        ps.Bursts.Add(new ParticleBurst(0.5f, 3));
        ps.Simulate(0.1f);
        Assert.Equal(5, ps.ParticleCount);
        ps.Simulate(0.5f);
        Assert.Equal(8, ps.ParticleCount);
        ps.Pause();
        // Five seconds would span several cycles and outlive each particle, so an unchanged count
        // shows that the pause holds.
        ps.Simulate(5f);
        Assert.Equal(8, ps.ParticleCount);
        Assert.True(ps.IsPaused);
        ps.Play();
        // Unpaused time is now 0.1 + 0.5 + 0.45 = 1.05 s. The three particles from 0.5 s are about
        // 0.55 s old and still alive.
        ps.Simulate(0.45f);
        // The first burst died at age 1; the new cycle burst again.
        Assert.Equal(3 + 5, ps.ParticleCount);
    }

    [Fact]
    public void StartColor_AppliesToNewParticles_AndPlayReachesChildren()
    {
        ParticleSystem parent = System("parent");
        ParticleSystem child = System("child");
        child.Transform.SetParent(parent.Transform);
        // Stopping the parent first gives the later Play something to change in the child.
        parent.Stop();
        Assert.True(child.IsStopped);
        child.StartColor = new ParticleColor(Color.Red, Color.Red);
        parent.Play();
        Assert.True(child.IsPlaying);
        child.Emit(2);
        Assert.Equal(Color.Red, child.GetParticleColor(1));
    }

    [Fact]
    public void StopActionDestroy_RemovesTheObjectWhenDone()
    {
        ParticleSystem ps = System();
        ps.Looping = false;
        ps.StartLifetime = 2f;
        ps.StopAction = ParticleStopAction.Destroy;
        ps.Bursts.Add(new ParticleBurst(0, 4));
        // After 30 × 0.05 = 1.5 s the one-second cycle is over, but the burst's particles live for
        // 2 s, so the object must stay. Twenty more frames reach 2.5 s, when none is left.
        host.StepFrames(30, 0.05f);
        Assert.False(ps.GameObject.IsDestroyed);
        host.StepFrames(20, 0.05f);
        Assert.True(ps.GameObject.IsDestroyed);
    }

    /// <summary>
    /// With MaxDistance 5 the expected sizes fit 1 + 1.5 × min(height / 5, 1): height 2.5 gives
    /// 1.75, and height 9 is held at 2.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 1.75f)]
    [InlineData(9f, 2.5f)]
    public void BlobShadow_SitsOnTheGround_ScaledByHeight(float height, float scale)
    {
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        // A box one unit high centred at -0.5 has its top at y = 0, where the shadow is expected.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var hero = new GameObject("hero");
        hero.Transform.Position = new Vector3(1, height + 0.5f, 2);
        var shadow = hero.AddComponent<BlobShadow>();
        shadow.MaxDistance = 5;
        // Moved after the shadow is added, so the result must come from the current height, not
        // the one at creation.
        hero.Transform.Position = new Vector3(1, height, 2);
        host.StepFrames(3, 0.02f);
        DecalProjector p = shadow.Projector!;
        Assert.True(p.Enabled);
        Assert.Equal(new Vector3(1, 0, 2), p.Transform.Position, new Vector3Comparer(0.02f));
        Assert.Equal(scale, p.Size.X, 2);
    }

    [Fact]
    public void LineRenderer_PositionsInLocalOrWorldSpace()
    {
        var go = new GameObject("rope");
        go.Transform.Position = new Vector3(0, 10, 0);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0, -2, 0), new Vector3(1, -3, 0)]);
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(0, -2, 0), line.GetPosition(1));
        line.UseWorldSpace = false;
        // The lowest point, -3 in local space, lies at 10 - 3 = 7 in the world, and the bounds
        // reach 0.1 below it.
        Assert.Equal(7f - 0.1f, line.Bounds.Min.Y, 3);
        // Three points have indices 0 to 2; writing to 3 must throw, not lengthen the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
    }

    [Fact]
    public void BlobShadow_Copy_CastsItsOwnShadow()
    {
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var hero = new GameObject("hero");
        hero.Transform.Position = new Vector3(1, 1, 2);
        var shadow = hero.AddComponent<BlobShadow>();
        // The original gets its projector before the copy is made, so a copy that merely kept the
        // reference would move the same decal.
        host.StepFrames(2, 0.02f);
        BlobShadow copy = GameObject.Instantiate(shadow, new Vector3(-3, 1, -4), Quaternion.Identity);
        host.StepFrames(2, 0.02f);
        Assert.NotSame(shadow.Projector, copy.Projector);
        Assert.Equal(new Vector3(1, 0, 2), shadow.Projector!.Transform.Position, new Vector3Comparer(0.02f));
        Assert.Equal(new Vector3(-3, 0, -4), copy.Projector!.Transform.Position, new Vector3Comparer(0.02f));
    }

    [Fact]
    public void Copies_SimulateTheirOwnParticles_AndKeepTheirOwnRopePoints()
    {
        ParticleSystem ps = System();
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        ps.Simulate(0.1f);
        var before = new Vector3[5];
        ps.GetParticlePositions(before);
        // Copied while five particles are alive; if both shared a buffer, simulating the copy
        // would move the original's particles too.
        ParticleSystem copy = GameObject.Instantiate(ps);
        copy.Simulate(0.3f);
        var after = new Vector3[5];
        ps.GetParticlePositions(after);
        Assert.Equal(before, after);

        var line = new GameObject("rope").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.One]);
        LineRenderer other = GameObject.Instantiate(line);
        other.SetPosition(1, new Vector3(5, 5, 5));
        Assert.Equal(Vector3.One, line.GetPosition(1));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal but would hash differently, so all share one
        /// hash code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
