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

    // What each of 180 frames allocates on this thread (per thread: other threads' allocations are not counted),
    // after 30 frames that compile and fill what a first call does, in the scene `build` makes on a fresh host.
    private static long[] FrameBytes(Action build)
    {
        using var h = new Host();
        build();
        h.StepFrames(30, 0.02f);
        var bytes = new long[180];
        for (int f = 0; f < bytes.Length; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step(0.02f);
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    // The frames that allocate in both of two runs of the same scene. Scene and clock are fixed, so an allocation of
    // the frame's own work (every frame, every n-th, a list growing at some frame) comes back at the same frames; a
    // one-off of the runtime's or from outside the frame's work (seen once in a full run under load) does not.
    private static string[] AllocatingFrames(Action build)
    {
        long[] first = FrameBytes(build), second = FrameBytes(build);
        return Enumerable.Range(0, first.Length).Where(f => first[f] != 0 && second[f] != 0)
            .Select(f => $"frame {f}: {first[f]} B, then {second[f]} B").ToArray();
    }

    [Fact]
    public void AnimatedCharacter_AllocatesNothingPerFrame() => Assert.Empty(AllocatingFrames(() =>
    {
        var hero = new GameObject("hero");
        Animator a = PrimitiveCharacter.Build(hero.Transform, Color.Red);
        a.SetFloat("HorizontalSpeed", 3f);
    }));

    [Fact]
    public void ParticlesAndShadow_AllocateNothingPerFrame() => Assert.Empty(AllocatingFrames(() =>
    {
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var hero = new GameObject("hero");
        hero.Transform.Position = new Vector3(0, 1, 0);
        hero.AddComponent<BlobShadow>();
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.EmissionRate = 50;
    }));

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
