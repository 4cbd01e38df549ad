/*
 * Checks a MovingPlatform travelling to a waypoint and waiting there, and which bodies a
 * TriggerArea counts as riders. The first test needs only a host with a small scene of its own,
 * stepped in frames of 0.02 s; the second uses the full character fixture.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Ketrim;

namespace Quib.Tests.Game;

public sealed class MovingPlatformTests
{
    [Fact]
    public void OneWaypoint_IsReached_ThenThePlatformWaitsThereEachTimeItArrives()
    {
        using var host = new Host();
        MovingPlatform? platform = null;
        host.Scenes.Register("s", _ =>
        {
            var go = CharacterFixture.Box("Platform", Vector3.Zero, new Vector3(2, 0.5f, 2));
            // Left non-kinematic on purpose of the check below: the platform itself has to switch
            // its body to kinematic.
            go.AddComponent<Rigidbody>();
            var target = new GameObject("Target").Transform;
            target.Position = new Vector3(3, 0, 0);
            platform = go.AddComponent<MovingPlatform>();
            platform.waypoints.Add(target);
            platform.movementSpeed = 10f;
            platform.waitTime = 0.5f;
        });
        host.Scenes.LoadScene("s");
        host.StepFrames(20, 0.02f);   // 0.4 s: 3 units at 10 u/s, then waiting
        Assert.Equal(new Vector3(3, 0, 0), platform!.Transform.Position);
        Assert.True(platform.isWaiting);
        Assert.True(platform.GetComponent<Rigidbody>()!.IsKinematic);
        // Arrival comes at about 0.3 s and the wait ends near 0.8 s. These frames end at 1.0 s,
        // inside the second wait, so isWaiting is true again.
        host.StepFrames(30, 0.02f);   // past the wait it arrives again at once and waits again
        Assert.Equal(new Vector3(3, 0, 0), platform.Transform.Position);
        Assert.True(platform.isWaiting);
    }

    [Fact]
    public void RideArea_AdmitsOnlyBodiesWithTheMover()
    {
        using var f = new CharacterFixture(start: new Vector3(0, 1, 0), level: _ =>
        {
            var area = new GameObject("Area");
            area.Transform.Position = new Vector3(0, 1, 0);
            var box = area.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(6, 2, 6);
            area.AddComponent<TriggerArea>();
            // The crate overlaps the area, which spans x from -3 to 3, and has a Rigidbody too;
            // what it lacks is the Mover.
            var crate = CharacterFixture.Box("Crate", new Vector3(2, 0.5f, 0), new Vector3(0.8f, 0.8f, 0.8f));
            crate.AddComponent<Rigidbody>();
        });
        f.Step(5);
        var riders = f.Host.Scenes.FindFirst<TriggerArea>()!.rigidbodiesInTriggerArea;
        Assert.Equal([f.Mover.Rigidbody], riders);
    }
}
