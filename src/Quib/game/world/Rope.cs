using System.Numerics;
using Engine;
using Engine.Physics;

namespace _Quib.Scripts;

/// <summary>
/// A chain of rigid-body parts (its children, first = top) joined by hinge joints, with a visible link between each
/// pair of neighbours. The character catches it by colliding with a part; after a jump or dash off it the parts are
/// passable for <see cref="PassableTime"/>. Every respawn puts the parts back at rest where they started.
/// </summary>
public sealed class Rope : Behaviour
{
    public const float PassableTime = 0.5f;

    /// <summary>One link per pair of neighbouring parts; a pair without a link shows none.</summary>
    public List<Transform> ropeLinks = new();
    public Rigidbody[] ropeParts = [];
    public List<Vector3> ropeStartingPositions = new();

    private Collider[][] partColliders = [];
    private float solidAgainAt = float.NegativeInfinity;
    private bool passable;

    protected override void Start()
    {
        ropeParts = GetComponentsInChildren<Rigidbody>(true);
        ropeStartingPositions.Clear();
        partColliders = new Collider[ropeParts.Length][];
        for (int i = 0; i < ropeParts.Length; i++)
        {
            ropeStartingPositions.Add(ropeParts[i].Transform.LocalPosition);
            partColliders[i] = ropeParts[i].GetComponents<Collider>();
        }
        GameEvents.OnPlayerReset.AddListener(PlayerReset);
    }

    protected override void OnDestroy() => GameEvents.OnPlayerReset.RemoveListener(PlayerReset);

    protected override void FixedUpdate()
    {
        int pairs = Math.Min(ropeParts.Length - 1, ropeLinks.Count);
        for (int i = 0; i < pairs; i++)
        {
            Vector3 a = ropeParts[i].Transform.Position, b = ropeParts[i + 1].Transform.Position;
            Transform link = ropeLinks[i];
            link.Position = (a + b) * 0.5f;
            if (a != b) link.LookAt(a);
        }
    }

    protected override void Update()
    {
        if (passable && Host.Time.Time >= solidAgainAt) SetPassable(false);
    }

    /// <summary>The part after <paramref name="current"/>; null after the last part; the first part when
    /// <paramref name="current"/> is not one of this rope's.</summary>
    public Rigidbody? NextRopePart(Rigidbody? current)
    {
        int i = current is null ? -1 : Array.IndexOf(ropeParts, current);
        if (i < 0) return ropeParts.Length > 0 ? ropeParts[0] : null;
        return i + 1 < ropeParts.Length ? ropeParts[i + 1] : null;
    }

    /// <summary>Makes every part a trigger (the character passes through) for <see cref="PassableTime"/> of game time.</summary>
    public void TurnOffRopeColliders()
    {
        solidAgainAt = Host.Time.Time + PassableTime;
        SetPassable(true);
    }

    private void SetPassable(bool value)
    {
        passable = value;
        foreach (Collider[] colliders in partColliders)
            foreach (Collider c in colliders)
                c.IsTrigger = value;
    }

    /// <summary>Every part back at its starting local position, unturned and at rest.</summary>
    public void PlayerReset()
    {
        for (int i = 0; i < ropeParts.Length; i++)
        {
            Rigidbody part = ropeParts[i];
            if (part.IsDestroyed) continue;
            part.Velocity = Vector3.Zero;
            part.AngularVelocity = Vector3.Zero;
            part.Transform.LocalRotation = Quaternion.Identity;
            part.Transform.LocalPosition = ropeStartingPositions[i];
        }
    }
}
