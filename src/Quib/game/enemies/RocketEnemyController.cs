/*
 * Steers by forces and rotation: each frame applies a brake against the current velocity, decides
 * whether the engine burns, then turns the nose toward the character. Thrust follows the nose, so
 * turning bends the path only while the engine burns. A collision with the character or an enemy
 * layer damages what was hit and ends the rocket; other contacts leave it flying.
 */
using System.Numerics;
using _Quib.Scripts;
using Quibber.Character;
using Engine;
using Engine.Effects;
using Engine.Physics;

namespace Tarvox.Quib.Enemies;

/// <summary>A homing rocket: brakes against its velocity, thrusts between two speeds and turns toward the character;
/// it explodes on the character or on a rocket boss, which it damages.</summary>
public sealed class RocketEnemyController : Behaviour
{
    /// <summary>The highest rocket speed seen in the run.</summary>
    public static float maxVel;

    public LayerMask enemiesLayerMask;
    public ParticleSystem? particles;
    public float force = 20000f;
    public float correctionForce = 10f;
    public float minimumVelocity = 4f;
    public float maximumVelocity = 8f;
    public float torque = 2f;
    public GameObject? explosionTemplate;
    public Vector3 targetOffset;
    public Rigidbody? rb;
    public CharacterCollisionController? character;
    public bool isRunning;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        character = Host.Scenes.FindFirst<CharacterCollisionController>();
        isRunning = false;
    }

    protected override void Update()
    {
        if (rb is null) return;
        float dt = Host.Time.DeltaTime;
        Vector3 velocity = rb.Velocity;
        float speed = velocity.Length();
        // Dividing by the speed gives the direction, so a body almost at rest is skipped.
        if (speed >= 0.00001f) rb.AddForce(-(velocity / speed) * correctionForce * dt, ForceMode.Force);

        // Two thresholds keep the engine from flickering. With 4 and 8, it lights below 4, burns
        // until the speed reaches 8, then coasts until braking brings it below 4 again.
        float threshold = isRunning ? maximumVelocity : minimumVelocity;
        if (speed < threshold)
        {
            rb.AddForce(Transform.Forward * force * dt, ForceMode.Force);
            if (particles is { IsPlaying: false }) particles.Play();
            isRunning = true;
        }
        else if (isRunning)
        {
            particles?.Pause();
            isRunning = false;
        }

        // Without a character in the scene the rocket flies on unsteered.
        if (character.Alive())
        {
            Vector3 aim = character.Transform.Position + targetOffset - Transform.Position;
            // Turns by a fraction of the remaining angle, so the rocket swings wide instead of
            // snapping round: torque 2 at a 0.02 s frame blends 0.04 of the way.
            if (aim.LengthSquared() > 1e-10f)
                Transform.Rotation = QuaternionX.Nlerp(Transform.Rotation, QuaternionX.LookRotation(aim, Vector3.UnitY), torque * dt);
        }

        // The record is static, so all rockets share it and only a new highest speed is logged.
        if (speed > maxVel)
        {
            maxVel = speed;
            Log.Info("Rocket max velocity " + speed);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.GameObject;
        // If Start found a character, only that one is hurt here; if it found none, any character
        // is.
        if (other.GetComponentInParent<CharacterCollisionController>() is { } hit && (character is null || hit == character))
            hit.TakeDamage("rocket_enemy");
        else if (enemiesLayerMask.Contains(other.Layer))
            other.GetComponentInParent<RocketBoss>()?.TakeDamage();
        else return;
        if (explosionTemplate is not null) GameObject.Instantiate(explosionTemplate, Transform.Position, Quaternion.Identity);
        Destroy(GameObject);
    }
}
