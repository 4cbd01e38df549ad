using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;

namespace Quib.Desktop;

/// <summary>The demo's moving parts: a character of primitives running in a circle with a blob shadow, a fountain
/// of particles and a hanging rope line.</summary>
public static class DemoEffects
{
    public static void Build(Scene scene)
    {
        // The ground plane is only drawn; the shadow's downward cast needs something solid under it.
        var floor = new GameObject("Floor Collider", scene);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);

        var runner = new GameObject("Runner", scene);
        runner.Transform.Position = new Vector3(0, 0, -2);
        Animator animator = PrimitiveCharacter.Build(runner.Transform, new Color(0.95f, 0.45f, 0.2f));
        animator.SetFloat("HorizontalSpeed", 3f);
        runner.AddComponent<CircleRun>();
        runner.AddComponent<BlobShadow>();

        // At the back, where no particle (at most 2.5 u out and 1.5 u up) comes between the camera and the marker or
        // the cube, so that what the window smoke test reads never depends on where the random particles fly.
        var fountain = new GameObject("Fountain", scene);
        fountain.Transform.Position = new Vector3(-0.5f, 0.1f, 4.5f);
        ParticleSystem ps = fountain.AddComponent<ParticleSystem>();
        ps.StartColor = new ParticleColor(new Color(1f, 0.85f, 0.2f), new Color(1f, 0.4f, 0.1f));
        ps.EmissionRate = 40f;
        ps.StartSpeed = new ParticleRange(2.5f, 4f);
        ps.GravityModifier = 0.6f;
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        ps.StartSize = new ParticleRange(0.15f, 0.35f);

        var rope = new GameObject("Rope", scene);
        LineRenderer line = rope.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.06f;
        line.StartColor = line.EndColor = new Color(0.55f, 0.38f, 0.2f);
        line.SetPositions([new Vector3(-4.5f, 3.5f, 2f), new Vector3(-4.3f, 2.5f, 2f), new Vector3(-4.0f, 1.6f, 2f)]);
    }

    private sealed class CircleRun : Behaviour
    {
        private float angle;

        protected override void Update()
        {
            angle += Host.Time.DeltaTime * 0.9f;
            Vector3 centre = new(-0.3f, 0, -4.6f);
            Transform.Position = centre + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 1.3f;
            Transform.Rotation = QuaternionX.LookRotation(new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)), Vector3.UnitY);
        }
    }
}
