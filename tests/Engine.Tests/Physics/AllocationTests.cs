/*
 * Checks that a physics step and its queries allocate no managed memory once warmed up. A local
 * Frame function moves a kinematic platform, keeps a ball awake on the ground inside a trigger,
 * casts rays and shapes, then steps the host. It runs 50 times as warm-up and 100 times between
 * two readings of the thread's allocation counter.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class AllocationTests : PhysicsFixture
{
    [Fact]
    public void SteadyStateStep_WithContactsTriggersAndCasts_AllocatesNothing()
    {
        Ground(top: 0f);
        var zone = Trigger("zone", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4)).GameObject.AddComponent<StayCounter>();
        var rolling = Shape<SphereCollider>("ball", new Vector3(-1, 0.5f, 0), body: true);
        var platform = Shape<BoxCollider>("platform", new Vector3(3, 0.5f, 3), body: true, kinematic: true);
        var counter = rolling.GameObject.AddComponent<StayCounter>();
        // These arrays are made once, outside Frame, so the test's own buffers do not show up in
        // the measurement.
        var ignore = new Collider[] { rolling };
        var hits = new RaycastHit[4];
        var found = new Collider[4];
        void Frame(int i)
        {
            platform.Transform.Position = new Vector3(3 + MathF.Sin(i * 0.05f), 0.5f, 3);
            // A ball at rest could fall asleep, and the steps would then no longer exercise its
            // contacts.
            rolling.GetComponent<Rigidbody>()!.WakeUp();
            World.Raycast(rolling.Transform.Position, -Vector3.UnitY, out _, 2f, ignore: ignore);
            World.SphereCast(rolling.Transform.Position, 0.3f, Vector3.UnitX, out _, 3f, ignore: ignore);
            World.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, hits, 10f, Layers.AllLayers, QueryTriggerInteraction.Collide);
            World.OverlapSphere(Vector3.Zero, 1f, found);
            Host.Step(Dt);
        }
        for (int i = 0; i < 50; i++) Frame(i);

        // The counter covers the current thread, so allocations made on other threads would not
        // show here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 50; i < 150; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty success: without contacts and trigger stays, zero bytes would
        // prove little. The message string is built after the reading, so it is not counted.
        Assert.True(counter.Stays > 50 && zone.Stays > 50, $"only {counter.Stays} and {zone.Stays} stays");
        Assert.Equal(0, allocated);
    }

    private sealed class StayCounter : Behaviour
    {
        public int Stays;

        protected internal override void OnCollisionStay(Collision collision) => Stays += collision.ContactCount;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }
}
