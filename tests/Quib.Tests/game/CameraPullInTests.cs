/*
 * Tests how the camera's distance component keeps the camera out of walls, ground and water behind
 * or below the character. The constructor loads a small scene of character, rig and camera, nested
 * in that order, and steps it once; the tests then add an obstacle, step the host and measure the
 * camera against the rig. Walls draw the camera in along its line of view, while ground makes it
 * swing up at its full distance of 9. CameraNearPlane tells whether the near plane has entered a
 * mesh.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Ketrim;

namespace Quib.Tests.Game;

/// <summary>The camera 9 u behind its rig, with something standing behind the character.</summary>
public sealed class CameraPullInTests : IDisposable
{
    private const float Dt = 0.02f;
    private const int EnemyLayer = 9;
    private readonly Host host = new();
    /// <summary>
    /// These fields are filled by the scene's build callback, so they are null until LoadScene has
    /// run in the constructor.
    /// </summary>
    private Transform character = null!, rig = null!;
    private Camera camera = null!;
    private CameraDistanceRaycaster pullIn = null!;

    public CameraPullInTests()
    {
        host.Scenes.Register("rig", _ =>
        {
            character = new GameObject("character").Transform;
            character.GameObject.AddComponent<CapsuleCollider>();
            rig = new GameObject("rig").Transform;
            rig.SetParent(character, false);
            rig.LocalPosition = new Vector3(0, 0.6f, 0);
            var cam = new GameObject("camera");
            cam.Transform.SetParent(rig, false);
            cam.Transform.LocalPosition = new Vector3(0, 0, -9);
            camera = cam.AddComponent<Camera>();
            pullIn = cam.AddComponent<CameraDistanceRaycaster>();
            // The character carries a capsule right where the rig sits; it must not count as an
            // obstacle.
            pullIn.ignoreRoot = character;
        });
        host.Scenes.LoadScene("rig");
        host.Step(Dt);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first two kinds pull the camera in, the second through its renderer alone; the last two
    /// must leave it at its full distance.
    /// </summary>
    public enum Wall { Collider, ColliderlessMesh, Trigger, EnemyLayer }

    // A wall 10 u wide whose face toward the character is `distance` behind the rig.
    private GameObject AddWall(float distance, Wall kind)
    {
        var holder = new GameObject("wall holder");
        var wall = new GameObject("wall");
        wall.Transform.SetParent(holder.Transform, false);
        // The wall is 1 deep, so its centre lies half a unit beyond its face: for a distance of 3
        // the centre is at z = -3.5 and the face at -3.
        wall.Transform.Position = new Vector3(0, 0.6f, -distance - 0.5f);
        wall.Transform.LocalScale = new Vector3(10, 10, 1);
        wall.AddComponent<MeshRenderer>();
        if (kind != Wall.ColliderlessMesh)
        {
            var box = wall.AddComponent<BoxCollider>();
            box.IsTrigger = kind == Wall.Trigger;
        }
        if (kind == Wall.EnemyLayer) wall.Layer = EnemyLayer;
        return holder;
    }

    /// <summary>
    /// Measured from the rig, not the character, so walking does not change it; 9 means fully out.
    /// </summary>
    private float Distance => Vector3.Distance(camera.Transform.Position, rig.Position);

    [Theory]
    [InlineData(1f, Wall.Collider)]
    [InlineData(3f, Wall.Collider)]
    [InlineData(6f, Wall.Collider)]
    [InlineData(1f, Wall.ColliderlessMesh)]
    [InlineData(3f, Wall.ColliderlessMesh)]
    [InlineData(6f, Wall.ColliderlessMesh)]
    public void WallBehindTheCharacter_CameraStandsBeforeIt_NearPlaneOutside_AndEasesBackOutWhenItGoes(float distance, Wall kind)
    {
        Quaternion rotation = camera.Transform.Rotation;
        GameObject wall = AddWall(distance, kind);
        // A single frame must be enough to come in, as easing inward would show the inside of the
        // wall meanwhile.
        host.Step(Dt);

        MeshRenderer mesh = wall.GetComponentInChildren<MeshRenderer>()!;
        Assert.DoesNotContain(CameraNearPlane.Points(camera), p => CameraNearPlane.Inside(mesh, p));
        // The camera keeps a gap to the wall: with the wall at 3 it must stand 2.4 to 2.7 from the
        // rig.
        Assert.InRange(Distance, distance - 0.6f, distance - 0.3f);
        Assert.Equal(rotation, camera.Transform.Rotation);

        wall.SetActive(false);
        float last = Distance;
        // A hundred frames are 2 s. On the way out the distance may only grow, and by less than
        // 1.5 a frame, so a snap from 1 to 9 fails.
        for (int i = 0; i < 100; i++)
        {
            host.Step(Dt);
            Assert.True(Distance >= last - 1e-4f, "the camera went in again with nothing in the way");
            Assert.True(Distance - last < 1.5f, $"the camera jumped out by {Distance - last} in one frame");
            last = Distance;
        }
        Assert.Equal(9f, Distance, 3);
    }

    [Fact]
    public void PulledInCloserThanTheHead_TheCharacterIsNotDrawn_UntilTheCameraIsBackOut()
    {
        var head = new GameObject("head");
        head.Transform.SetParent(character, false);
        MeshRenderer skull = head.AddComponent<MeshRenderer>();
        // A wall at 1 leaves the camera no more than 0.7 from the rig, close enough for the
        // character's renderers to be switched off.
        GameObject wall = AddWall(1f, Wall.Collider);
        host.Step(Dt);
        Assert.False(skull.Enabled);

        wall.SetActive(false);
        host.StepFrames(100, Dt);
        Assert.True(skull.Enabled);
        Assert.Equal(9f, Distance, 3);
    }

    [Fact]
    public void Teleported_AwayFromAWall_TheCameraStandsAtItsFullDistanceAtOnce()
    {
        AddWall(2f, Wall.Collider);
        host.Step(Dt);
        Assert.True(Distance < 2f);
        // The wall reaches only from x = -5 to 5, so the view at x = 40 is free. Easing out would
        // take many frames; after a jump like this the full distance is due in one.
        character.Position = new Vector3(40, 0, 0);
        host.Step(Dt);
        Assert.Equal(9f, Distance, 3);
    }

    [Theory]
    [InlineData(Wall.Trigger)]
    [InlineData(Wall.EnemyLayer)]
    public void TriggersAndOtherLayers_DoNotPullTheCameraIn(Wall kind)
    {
        AddWall(3f, kind);
        host.StepFrames(3, Dt);
        Assert.Equal(9f, Distance, 3);
    }

    [Fact]
    public void CharacterWalkingBackIntoAWall_CameraComesInAtOnce_AndNeverEntersIt()
    {
        GameObject wall = AddWall(8f, Wall.Collider);
        MeshRenderer mesh = wall.GetComponentInChildren<MeshRenderer>()!;
        // The character walks 35 × 0.2 = 7 back, ending 1 from the wall's face. Checking on each
        // step leaves no frame of lag in which the near plane could be inside.
        for (int i = 0; i < 35; i++)
        {
            character.Position += new Vector3(0, 0, -0.2f);
            host.Step(Dt);
            Assert.DoesNotContain(CameraNearPlane.Points(camera), p => CameraNearPlane.Inside(mesh, p));
        }
    }

    // Ground 1 u under the character's middle (its feet), the rig 1.6 u above it.
    [Theory]
    [InlineData(15f, false)]
    [InlineData(-20f, true)]
    [InlineData(-40f, true)]
    [InlineData(-60f, true)]
    public void RigPitchedUp_OverGround_TheCameraSwingsUpAboveIt_KeepingItsDistance_AndLooksAtTheRig(float pitch, bool swings)
    {
        var ground = new GameObject("ground");
        // The slab is 1 thick, so its top is at -1. Pitched by -20 degrees, an unswung camera
        // would be at 0.6 - 9 × sin 20° = -2.5, under the ground; at +15 it is at 2.9 and needs no
        // swing.
        ground.Transform.Position = new Vector3(0, -1.5f, 0);
        ground.Transform.LocalScale = new Vector3(100, 1, 100);
        ground.AddComponent<BoxCollider>();
        ground.AddComponent<MeshRenderer>();
        rig.LocalRotation = QuaternionX.Euler(pitch, 0, 0);
        Vector3 rigRight = rig.Right;
        host.StepFrames(60, Dt);

        Vector3 eye = camera.Transform.Position;
        Assert.True(eye.Y > -1f + 0.75f, $"camera at {eye}, the ground at -1");
        Assert.Equal(9f, Distance, 2);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(rig.Position - eye)) > 0.9999f, "the rig is not in the middle of the view");
        Assert.True(Vector3.Dot(camera.Transform.Right, rigRight) > 0.9999f, "the camera's yaw left the rig's");
        // The swing is made in the camera's own local rotation, which stays exactly the identity
        // when nothing has to be avoided.
        Assert.Equal(swings, camera.Transform.LocalRotation != Quaternion.Identity);
    }

    [Fact]
    public void WaterBelow_CameraStaysAboveTheSurface_AndTheRigDoesNotFollowTheCharacterUnder()
    {
        var water = new GameObject("water") { Layer = Layers.Water };
        water.Transform.Position = new Vector3(0, -5.5f, 0);
        water.Transform.LocalScale = new Vector3(100, 1, 100);
        water.AddComponent<MeshRenderer>();
        water.AddComponent<BoxCollider>().IsTrigger = true;
        rig.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.5f, 0); // pitched up: the camera below the rig
        // The character sinks 30 in all, far below the surface at -5, so a rig that followed it
        // would take the camera under.
        for (int i = 0; i < 60; i++)
        {
            character.Position += new Vector3(0, -0.5f, 0);
            host.Step(Dt);
            Assert.True(camera.Transform.Position.Y > -5f + 0.3f, $"camera at {camera.Transform.Position} with the surface at -5");
        }
    }
}
