/*
 * Checks that a collider on a child of a kinematic body can be switched off, on and resized, with
 * ray casts following and without garbage once warm. The constructor builds the pair and steps the
 * world once before each test. Changes made by SetActive or Size reach the casts after a following
 * step, so tests call Run before Hit.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ChildColliderToggleTests : PhysicsFixture
{
    private readonly GameObject child;
    private readonly BoxCollider box;

    // A box on a child 3 to the side of a kinematic body.
    public ChildColliderToggleTests()
    {
        var body = Shape<SphereCollider>("body", new Vector3(0, 5, 0), body: true, kinematic: true);
        child = new GameObject("child");
        child.Transform.SetParent(body.Transform, false);
        // Puts the box at world x 3, y 5, clear of the parent's sphere, so that a ray at x 3 can
        // meet the box alone.
        child.Transform.LocalPosition = new Vector3(3, 0, 0);
        box = child.AddComponent<BoxCollider>();
        Run(0.1f);
    }

    /// <summary>
    /// Casts from y 10 straight down for 20, past the box at y 5. No ground exists here, so a miss
    /// means the collider is gone.
    /// </summary>
    private bool Hit(float x) => World.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out _, 20f);

    [Fact]
    public void ChildCollider_SwitchedOffAndOn_IsHitAgain()
    {
        Assert.True(Hit(3f));
        child.SetActive(false);
        Run(0.04f);
        Assert.False(Hit(3f));
        child.SetActive(true);
        Run(0.04f);
        Assert.True(Hit(3f));
    }

    // Toggling an unchanged collider reuses its shape.
    [Fact]
    public void ChildCollider_ToggledOnceWarm_MakesNoGarbage()
    {
        // One full cycle first, so that work done once is finished before the measurement.
        child.SetActive(false);
        Run(0.04f);
        child.SetActive(true);
        Run(0.04f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // Even rounds switch off and odd ones on, which makes five full cycles.
            child.SetActive(i % 2 == 1);
            Host.Step(Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A size changed while switched off is built anew.
    [Fact]
    public void ChildCollider_ResizedWhileOff_IsHitAtItsNewSize()
    {
        child.SetActive(false);
        box.Size = new Vector3(4, 1, 1);
        child.SetActive(true);
        Run(0.04f);
        // A width of 4 around x 3 reaches from 1 to 5, so 4.8 lies just inside the new box.
        Assert.True(Hit(4.8f));
    }
}
