using System.Numerics;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public sealed class FrameAllocationTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    // The least of three 60-frame windows: an allocation made every frame shows in each, while a one-off on this
    // thread from outside the frame's work (seen under a loaded machine in full runs) lands in one window only.
    private long PerFrame()
    {
        host.StepFrames(30, 0.02f);
        long least = long.MaxValue;
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrames(60, 0.02f);
            least = Math.Min(least, (GC.GetAllocatedBytesForCurrentThread() - before) / 60);
        }
        return least;
    }

    [Fact]
    public void AnimatedCharacter_AllocatesNothingPerFrame()
    {
        var hero = new GameObject("hero");
        Animator a = PrimitiveCharacter.Build(hero.Transform, Color.Red);
        a.SetFloat("HorizontalSpeed", 3f);
        Assert.Equal(0, PerFrame());
    }

    [Fact]
    public void ParticlesAndShadow_AllocateNothingPerFrame()
    {
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var hero = new GameObject("hero");
        hero.Transform.Position = new Vector3(0, 1, 0);
        hero.AddComponent<BlobShadow>();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 50;
        Assert.Equal(0, PerFrame());
    }

    // A trail toggled every frame, a camera hiding the character's meshes: walks over a hierarchy made each time.
    [Fact]
    public void WalksOverChildren_AndPlayPauseStopOfNestedSystems_AllocateNothing()
    {
        var root = new GameObject("rocket");
        ParticleSystem trail = root.AddComponent<ParticleSystem>();
        Transform parent = root.Transform;
        for (int depth = 0; depth < 4; depth++)
        {
            var child = new GameObject($"part {depth}");
            child.Transform.SetParent(parent);
            child.AddComponent<ParticleSystem>();
            new GameObject($"side {depth}").Transform.SetParent(parent);
            parent = child.Transform;
        }
        var found = new List<ParticleSystem>();
        void Walk()
        {
            root.GetComponentsInChildren(found, includeInactive: true);
            Assert.NotNull(root.GetComponentInChildren<Light>());
            trail.Play();
            trail.Pause();
            trail.Stop(clear: true);
            trail.Stop();
        }
        parent.GameObject.AddComponent<Light>();
        Walk();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Walk();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5, found.Count);
        Assert.All(found, p => Assert.True(p.IsStopped));
    }

    // A puff that bursts 10 particles once, inactive like a template; one copy already played, so that the
    // measured copy pays for nothing but itself.
    private ParticleSystem PuffTemplate()
    {
        var template = new GameObject("puff");
        var puff = template.AddComponent<ParticleSystem>();
        puff.Looping = false;
        puff.EmissionRate = 0;
        puff.Bursts.Add(new ParticleBurst(0f, 10));
        template.SetActive(false);
        GameObject.Instantiate(template).SetActive(true);
        host.StepFrames(2, 0.02f);
        return puff;
    }

    private ParticleSystem PlayedCopy(ParticleSystem template)
    {
        ParticleSystem copy = GameObject.Instantiate(template);
        copy.GameObject.SetActive(true);
        host.StepFrames(2, 0.02f);
        return copy;
    }

    // A landing puff or an explosion is a copy bursting a few particles: its buffer must not be its whole budget.
    [Fact]
    public void CopyBurstingAFewParticles_AllocatesForThoseOnly()
    {
        ParticleSystem puff = PuffTemplate();

        // The copy itself costs a few hundred bytes; a buffer of the default 500 particles would be 26 KB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        ParticleSystem copy = PlayedCopy(puff);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 1, 8000);
        Assert.Equal(10, copy.ParticleCount);
    }

    [Fact]
    public void CopyBurstingAFewParticles_GrowsOnDemand_UpToItsBudget_AndALowerBudgetTrimsIt()
    {
        ParticleSystem copy = PlayedCopy(PuffTemplate());
        Assert.Equal(10, copy.ParticleCount);

        copy.Emit(6);
        Assert.Equal(16, copy.ParticleCount);
        copy.MaxParticles = 20;
        copy.Emit(50);
        Assert.Equal(20, copy.ParticleCount);
        copy.MaxParticles = 5;
        host.StepFrames(1, 0.02f);
        Assert.Equal(5, copy.ParticleCount);
    }
}
