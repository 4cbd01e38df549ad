/*
 * Steps one scene in two physics worlds, a bare Jitter2 world and the engine's own, to compare the
 * cost per step. SetupRaw and SetupOurs place their bodies with the same PlatformAt, TileAt and
 * CharacterStart, so a change to the layout reaches both, while a change to shapes, materials or
 * casts has to be made on each side. RawStep and OurStep then do the same work in the same order:
 * drive the platforms, set the character's velocity, cast three times, step the world. Both take
 * their time from the shared step counter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quib.Benchmarks.Physics;

/// <summary>
/// One physics step of a level-sized scene: 500 static floor tiles, 50 kinematic platforms moved every step (20 of them
/// carrying a dynamic crate), and a character capsule that walks in a circle and makes three casts per step. The
/// baseline builds the same bodies in a bare Jitter2 world and drives them the same way (platforms by velocity, the
/// same three casts with a filter for the character's own body). Our step also syncs transforms and delivers the
/// character's contact callbacks. Both worlds use the engine's four sub-steps. The goal is a ratio of at most 1.2
/// and 0 bytes allocated per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Dt = 0.02f;
    private const int Platforms = 50, Crates = 20;
    private static readonly Vector3 Tile = new(2f, 1f, 2f), PlatformSize = new(2f, 0.5f, 2f), CrateSize = new(0.5f, 0.5f, 0.5f);

    private World raw = null!;
    private JBody[] rawPlatforms = null!;
    private JBody rawCharacter = null!;
    /// <summary>
    /// The filters are built once in SetupRaw and reused, so the casts in RawStep create no
    /// delegates.
    /// </summary>
    private DynamicTree.RayCastFilterPre rawRayFilter = null!;
    private DynamicTree.SweepCastFilterPre rawSweepFilter = null!;

    private Host host = null!;
    private PhysicsWorld physics = null!;
    private Transform[] platforms = null!;
    private Rigidbody character = null!;
    /// <summary>
    /// Holds the character's own collider for the casts to skip; kept in a field so that OurStep
    /// makes no array per step.
    /// </summary>
    private Collider[] characterIgnore = null!;
    /// <summary>
    /// Advanced by both step methods; times Dt it gives the t that places the platforms and turns
    /// the character.
    /// </summary>
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        SetupRaw();
        SetupOurs();
        // Runs 200 steps in each world before measuring, so first-call costs and the settling of
        // the bodies stay out of the results.
        for (int i = 0; i < 200; i++) { RawStep(); OurStep(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 world step + 3 casts")]
    public float RawStep()
    {
        float t = ++step * Dt;
        for (int i = 0; i < rawPlatforms.Length; i++)
        {
            JBody p = rawPlatforms[i];
            // The velocity that covers the remaining distance in exactly one step: a platform 0.02
            // short of its target gets 0.02 / 0.02 = 1 unit per second.
            p.Velocity = (PlatformAt(i, t) - (Vector3)p.Position) / Dt;
        }
        // The horizontal part has a constant speed of 3 and turns one radian per unit of t; Y is
        // carried over so that gravity and floor contacts keep acting on it.
        rawCharacter.Velocity = new JVector(MathF.Cos(t) * 3f, rawCharacter.Velocity.Y, MathF.Sin(t) * 3f);
        JVector at = rawCharacter.Position;
        float sum = 0f;
        // The hit distances are summed and returned so that the casts have a used result and can't
        // be optimised away.
        if (raw.DynamicTree.RayCast(at, -JVector.UnitY, 2f, rawRayFilter, null, out _, out _, out float l1)) sum += l1;
        if (raw.DynamicTree.SweepCastSphere(0.4f, at, -JVector.UnitY, 1.5f, rawSweepFilter, null, out _, out _, out _, out _, out float l2)) sum += l2;
        // The horizontal speed is 3, so the vector never has zero length here and can be
        // normalised.
        JVector forward = JVector.Normalize(rawCharacter.Velocity);
        if (raw.DynamicTree.SweepCastSphere(0.4f, at, forward, 2f, rawSweepFilter, null, out _, out _, out _, out _, out float l3)) sum += l3;
        raw.Step(Dt, false);
        return sum;
    }

    [Benchmark(Description = "Engine.Physics step + 3 casts")]
    public float OurStep()
    {
        float t = ++step * Dt;
        // Platforms are moved by position here, through their transforms; RawStep has to work out
        // a velocity to get the same motion.
        for (int i = 0; i < platforms.Length; i++) platforms[i].Position = PlatformAt(i, t);
        Vector3 v = character.Velocity;
        // Must stay the same formula as in RawStep, or the two characters would walk different
        // paths and meet different contacts.
        character.Velocity = new Vector3(MathF.Cos(t) * 3f, v.Y, MathF.Sin(t) * 3f);
        Vector3 at = character.Position;
        float sum = 0f;
        if (physics.Raycast(at, -Vector3.UnitY, out RaycastHit h1, 2f, ignore: characterIgnore)) sum += h1.Distance;
        if (physics.SphereCast(at, 0.4f, -Vector3.UnitY, out RaycastHit h2, 1.5f, ignore: characterIgnore)) sum += h2.Distance;
        Vector3 forward = Vector3.Normalize(character.Velocity);
        if (physics.SphereCast(at, 0.4f, forward, out RaycastHit h3, 2f, ignore: characterIgnore)) sum += h3.Distance;
        using (host.EnterMain()) physics.OnFixedStep();
        return sum;
    }

    /// <summary>
    /// Ten columns and five rows, 4 apart, each platform swinging 1 unit either way along X with
    /// its own phase i. Platform 23 swings around x = -18 + 4 * 3 = -6 at z = -8 + 4 * 2 = 0.
    /// </summary>
    private static Vector3 PlatformAt(int i, float t)
        => new(-18f + 4f * (i % 10) + MathF.Sin(t + i) * 1f, 1f, -8f + 4f * (i / 10));

    /// <summary>
    /// A grid of 25 by 20 tiles whose spacing equals their 2-unit width, so the floor has no gaps;
    /// centres at -0.5 with a height of 1 put its top at y = 0.
    /// </summary>
    private static Vector3 TileAt(int i) => new(-24f + 2f * (i % 25), -0.5f, -19f + 2f * (i / 25));

    /// <summary>
    /// A capsule of radius 0.5 and length 1 is 2 high in all, so this centre leaves it 0.01 above
    /// the floor; z = 15 is clear of the platforms, which end at z = 9.
    /// </summary>
    private static Vector3 CharacterStart => new(0f, 1.01f, 15f);

    // The engine's defaults for a body without a material or drag, so that both worlds simulate the same motion.
    private static JBody RawBody(World world, Vector3 at, MotionType motion, RigidBodyShape shape)
    {
        JBody b = world.CreateRigidBody();
        b.Position = at;
        b.MotionType = motion;
        b.AddShape(shape);
        b.Friction = 0.6f;
        // No linear damping; the angular factor is the share lost when a velocity is divided by 1
        // + 0.05 * Dt, here 1 - 1 / 1.001, or about 0.1 %.
        b.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt));
        // Comes after AddShape because the inertia is worked out from the attached shapes; the
        // mass is then 1 whatever the shape's volume.
        if (motion == MotionType.Dynamic) b.SetMassInertia(1f);
        return b;
    }

    private void SetupRaw()
    {
        raw = new World { SubstepCount = 4 };
        for (int i = 0; i < 500; i++)
        {
            RawBody(raw, TileAt(i), MotionType.Static, new BoxShape(Tile.X, Tile.Y, Tile.Z));
        }
        rawPlatforms = new JBody[Platforms];
        for (int i = 0; i < Platforms; i++)
        {
            rawPlatforms[i] = RawBody(raw, PlatformAt(i, 0f), MotionType.Kinematic, new BoxShape(PlatformSize.X, PlatformSize.Y, PlatformSize.Z));
        }
        for (int i = 0; i < Crates; i++)
        {
            // Half the platform's height plus half the crate's is 0.25 + 0.25 = 0.5, so the crate
            // starts resting on the platform's top. Crates ride the first 20 platforms.
            RawBody(raw, PlatformAt(i, 0f) + new Vector3(0, 0.5f, 0), MotionType.Dynamic, new BoxShape(CrateSize.X, CrateSize.Y, CrateSize.Z));
        }
        rawCharacter = RawBody(raw, CharacterStart, MotionType.Dynamic, new CapsuleShape(0.5f, 1f));
        // Linear motion only, so the capsule can't tip over; FreezeRotation does this for the
        // engine's character.
        rawCharacter.AllowedMotion = MotionAxes.Linear;
        JBody self = rawCharacter;
        // Lets through everything but the character's own shape; the casts start at its centre and
        // would otherwise meet it first.
        rawRayFilter = proxy => proxy is not RigidBodyShape s || s.RigidBody != self;
        rawSweepFilter = proxy => proxy is not RigidBodyShape s || s.RigidBody != self;
    }

    private void SetupOurs()
    {
        host = new Host();
        // Held until the method returns, so all the objects below are created inside the main
        // scope.
        using var _ = host.EnterMain();
        physics = host.Physics;
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("tile");
            go.Transform.Position = TileAt(i);
            go.AddComponent<BoxCollider>().Size = Tile;
        }
        platforms = new Transform[Platforms];
        for (int i = 0; i < Platforms; i++)
        {
            var go = new GameObject("platform");
            go.Transform.Position = PlatformAt(i, 0f);
            go.AddComponent<BoxCollider>().Size = PlatformSize;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            platforms[i] = go.Transform;
        }
        for (int i = 0; i < Crates; i++)
        {
            var go = new GameObject("crate");
            // The same lift as in SetupRaw, so both worlds start with the crates resting in the
            // same places.
            go.Transform.Position = PlatformAt(i, 0f) + new Vector3(0, 0.5f, 0);
            go.AddComponent<BoxCollider>().Size = CrateSize;
            go.AddComponent<Rigidbody>();
        }
        var player = new GameObject("character");
        player.Transform.Position = CharacterStart;
        var capsule = player.AddComponent<CapsuleCollider>();
        character = player.AddComponent<Rigidbody>();
        character.FreezeRotation = true;
        player.AddComponent<ContactCounter>();
        characterIgnore = [capsule];
    }

    /// <summary>
    /// Gives the engine contact callbacks to deliver, so that their cost is part of OurStep.
    /// </summary>
    private sealed class ContactCounter : Behaviour
    {
        public int Contacts;

        protected internal override void OnCollisionEnter(Collision collision) => Contacts += collision.ContactCount;
        protected internal override void OnCollisionStay(Collision collision) => Contacts += collision.ContactCount;
    }
}
