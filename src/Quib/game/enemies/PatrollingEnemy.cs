/*
 * Keeps a body walking by rewriting its horizontal velocity every frame from the axis and the
 * backward flag, so turning round only has to flip that flag and the facing. Collisions hurt and
 * push the character and also decide whether to turn; a trigger contact on the killer layers ends
 * the enemy. The dead flag joins these paths: once set, the frame update holds the body still and
 * further triggers are ignored.
 */
using System.Numerics;
using _Quib.Scripts;
using Quibber.Character;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Tarvox.Quib.Enemies;

/// <summary>Walks back and forth along <see cref="movementAxis"/>, turning at whatever it meets ahead; hurts and
/// pushes the character on contact and dies when the character's stomping sphere lands on it.</summary>
public sealed class PatrollingEnemy : Behaviour
{
    private const float TurnMargin = 0.2f;

    public LayerMask playerLayerMask;
    public LayerMask killerLayerMask;
    public Vector3 movementAxis = Vector3X.Forward;
    public float velocity = 2f;
    public float pushForce = 10f;
    public float bounceForce = 15f;
    public GameObject? puffTemplate;
    public Rigidbody? rb;
    public Animator? animator;
    public bool isDead;
    public bool isBackward;

    private Vector3 Walking => movementAxis * (isBackward ? -1f : 1f);

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        animator = GetComponentInChildren<Animator>();
        Face(movementAxis);
    }

    protected override void Update()
    {
        if (rb is null) return;
        if (isDead)
        {
            rb.Velocity = Vector3.Zero;
            return;
        }
        // The whole axis is normalised (its vertical part too); the body keeps its own fall.
        Vector3 v = Walking.Normalized() * velocity;
        rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (playerLayerMask.Contains(collision.GameObject.Layer)
            && collision.GameObject.GetComponentInParent<CharacterCollisionController>() is { } character)
        {
            character.TakeDamage("patrolling_enemy");
            character.Push((character.Transform.Position - Transform.Position).Normalized() * pushForce);
        }
        // Runs for the character too, so walking into it also turns the enemy round. Without a
        // contact point there is no side to judge.
        if (collision.ContactCount == 0) return;
        Vector3 point = collision.GetContact(0).Point, position = Transform.Position, dir = Walking;
        if (Ahead(dir.X, point.X - position.X) || Ahead(dir.Z, point.Z - position.Z)) TurnAround();
    }

    /// <summary>
    /// Tests one world axis: the contact must lie over 0.2 units from the enemy's position on the
    /// side it walks to. Walking 1 with offset 0.5 turns; offset 0.1, as from ground underfoot, or
    /// -0.5, behind, does not. An axis with no movement never counts.
    /// </summary>
    private static bool Ahead(float walking, float offset) =>
        (walking > 0f && offset > TurnMargin) || (walking < 0f && -offset > TurnMargin);

    private void TurnAround()
    {
        // Must precede the flip, because Walking reads the flag: afterwards the negation would
        // give the old direction.
        Face(-Walking);
        isBackward = !isBackward;
    }

    private void Face(Vector3 direction)
    {
        // A near-zero direction defines no rotation, so the present one is kept.
        if (direction.LengthSquared() > 1e-10f) Transform.Rotation = QuaternionX.LookRotation(direction, Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDead || !killerLayerMask.Contains(other.GameObject.Layer)) return;
        isDead = true;
        animator?.SetTrigger("die");
        if (GetComponent<Collider>() is { } own) own.Enabled = false;
        other.GameObject.GetComponentInParent<CharacterCollisionController>()?.Push(Vector3.UnitY * bounceForce);
        if (puffTemplate is not null) GameObject.Instantiate(puffTemplate, Transform.Position, Quaternion.Identity);
        Destroy(GameObject);
    }
}
