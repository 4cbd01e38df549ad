using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quib.Benchmarks.Physics;

/// <summary>
/// What one physics step costs per body: 1,000, 5,000 or 10,000 bodies that either all move (dynamic spheres drifting
/// apart without gravity, so no contacts) or all stand still (static box colliders), one step each. The baseline
/// steps the same bodies in a bare Jitter2 world; ours also writes the moving poses back to the transforms and checks
/// what moved. Before measuring, both worlds step alike and the sums of their body positions must agree, so the
/// baseline does the same work. Goal: at most 1.2x at every size, moving and static, and 0 bytes per step.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBodyCountBenchmarks
{
    private const float Dt = 0.02f;
    private const float Spacing = 3f;

    [Params(1000, 5000, 10000)]
    public int Bodies { get; set; }

    [Params(false, true)]
    public bool Moving { get; set; }

    private World raw = null!;
    private JBody[] rawBodies = null!;
    private Host host = null!;
    private PhysicsWorld physics = null!;
    private Transform[] transforms = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        raw = new World { SubstepCount = 4, Gravity = JVector.Zero };
        rawBodies = new JBody[Bodies];
        host = new Host();
        transforms = new Transform[Bodies];
        using (host.EnterMain())
        {
            physics = host.Physics;
            physics.Gravity = Vector3.Zero;
            for (int i = 0; i < Bodies; i++)
            {
                rawBodies[i] = RawBody(i);
                var go = new GameObject("body");
                go.Transform.Position = At(i);
                transforms[i] = go.Transform;
                if (Moving)
                {
                    go.AddComponent<SphereCollider>();
                    go.AddComponent<Rigidbody>().Velocity = VelocityOf(i);
                }
                else go.AddComponent<BoxCollider>();
            }
        }
        for (int i = 0; i < 20; i++) { RawStep(); OurStep(); }
        float a = RawChecksum(), b = OurChecksum();
        if (MathF.Abs(a - b) > 1e-3f * MathF.Max(1f, MathF.Abs(a))) throw new InvalidOperationException($"the worlds differ: {a} vs {b}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true, Description = "Jitter2 world step")]
    public void RawStep() => raw.Step(Dt, false);

    [Benchmark(Description = "Engine.Physics step")]
    public void OurStep()
    {
        using (host.EnterMain()) physics.OnFixedStep();
    }

    private float RawChecksum()
    {
        float sum = 0f;
        foreach (JBody b in rawBodies) sum += b.Position.X + b.Position.Y + b.Position.Z;
        return sum;
    }

    private float OurChecksum()
    {
        float sum = 0f;
        foreach (Transform t in transforms) sum += t.Position.X + t.Position.Y + t.Position.Z;
        return sum;
    }

    private static Vector3 At(int i) => new(Spacing * (i % 100), Spacing * (i / 100 % 100), Spacing * (i / 10000));

    // Every body drifts the same way, so none ever meet.
    private static Vector3 VelocityOf(int i) => new(0.5f, 0.25f, 0.1f * (i % 3));

    // The engine's defaults for a sphere body or a static box, so that both worlds simulate the same motion.
    private JBody RawBody(int i)
    {
        JBody b = raw.CreateRigidBody();
        b.Position = At(i);
        b.Friction = 0.6f;
        if (Moving)
        {
            b.AddShape(new SphereShape(0.5f));
            b.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt));
            b.SetMassInertia(1f);
            b.Velocity = VelocityOf(i);
        }
        else
        {
            b.AddShape(new BoxShape(1f));
            b.MotionType = MotionType.Static;
        }
        return b;
    }
}
