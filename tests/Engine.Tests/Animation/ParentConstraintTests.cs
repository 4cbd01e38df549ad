/*
 * Checks where one frame step puts an object with a ParentConstraint: at the weighted mean of its
 * sources, or where it already was.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class ParentConstraintTests : IDisposable
{
    private readonly Host host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void FollowsTheWeightedMeanOfLiveSources()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var gone = new GameObject("gone");
        b.Transform.Position = new Vector3(4, 0, 0);
        b.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        gone.Transform.Position = new Vector3(100, 0, 0);
        var c = new GameObject("follower").AddComponent<ParentConstraint>();
        c.AddSource(new ConstraintSource(a.Transform, 1f));
        c.AddSource(new ConstraintSource(b.Transform, 3f));
        c.AddSource(new ConstraintSource(gone.Transform, 5f));
        c.AddSource(new ConstraintSource(b.Transform, 0f));
        EngineObject.DestroyImmediate(gone);
        host.Step(0.02f);
        // Weights 1 and 3 give x = (0 * 1 + 4 * 3) / 4 = 3 and a yaw of 90 * 3 / 4 = 67.5. The
        // destroyed source must drop out of the total too: with its weight of 5, x would be about
        // 56.9.
        Assert.Equal(3f, c.Transform.Position.X, 4);
        Assert.Equal(67.5f, c.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Inactive_OrWithoutSources_StaysPut()
    {
        var c = new GameObject("follower").AddComponent<ParentConstraint>();
        c.Transform.Position = new Vector3(1, 2, 3);
        host.Step(0.02f);
        var a = new GameObject("a");
        c.AddSource(new ConstraintSource(a.Transform, 1f));
        // The source sits at the origin, so an active constraint would pull the follower there.
        c.ConstraintActive = false;
        host.Step(0.02f);
        Assert.Equal(new Vector3(1, 2, 3), c.Transform.Position);
    }
}
