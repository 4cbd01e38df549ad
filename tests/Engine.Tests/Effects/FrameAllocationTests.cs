using System.Numerics;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;

namespace Engine.Tests.Effects;

public sealed class FrameAllocationTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    private long PerFrame()
    {
        host.StepFrames(30, 0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(60, 0.02f);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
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
}
