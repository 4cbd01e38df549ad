using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;
using Ketrim;
using Tarvox.Tarvlib;

namespace Quibber.Character;

/// <summary>
/// Turns the character's contacts into game events: deaths in water and lava with a respawn at the last checkpoint,
/// checkpoints, coins, power-ups, trampolines, segment ends and the finish, rope catches and ledge grabs; keeps the
/// health that damage lowers and that, in levels where health counts, loses the level at zero. Damage and push windows
/// run on the level clock. A trigger acts on its first enter only, however many of the character's colliders touch
/// it. Main thread: contacts, every frame, and the two death sequences that run across frames.
/// </summary>
public sealed partial class CharacterCollisionController : Behaviour
{
    public SummaryScreen? summaryScreen;
    public CharacterEffectsController? effectsController;
    public float damageDelay = 0.5f;
    public float pushDelay = 0.1f;
    public float deathAnimationTime = 2f;
    public float newGravity = 5f;
    public float minimumLedgeHeight = 0.25f;
    public float maxLedgeAngleInDegrees = 45f;
    public float ledgeYOffset = 1.5f;
    public float ledgeZOffset = 0.6f;

    public LayerMask waterLayerMask, lavaLayerMask, respawnLayerMask, coinsLayerMask, finishLayerMask,
        trampolineLayerMask, powerUpLayerMask, finishSegmentLayerMask;
    public LayerMask ropeLayerMask, ledgeLayerMask;

    /// <summary>The camera rig's root, held still while the character sinks.</summary>
    public Transform? cameraRoot;
    public GameObject? burningEffect;
    public ParticleColor turnedOnRespawnGradient = Color.Green;
    public Key getDoubleJumpKey = Key.None;
    public Key getDashJumpKey = Key.None;

    /// <summary>The character's model; its forward is the facing.</summary>
    public Transform? rotatingModel;
    public Vector3 respawnPoint;
    public Quaternion respawnRotation = Quaternion.Identity;

    public int currentHealth;
    // No damage or push yet: the first one at the very start of a level counts.
    public float lastDamageTaken = float.NegativeInfinity;
    public float lastPushTime = float.NegativeInfinity;
    public bool isDead;

    private QuibberAdvancedWalkerController walker = null!;
    private TurnTowardControllerVelocity? turner;
    private QuibberThirdPersonCameraController? cameraController;
    private bool levelEnded;

    // Enters minus exits per touched trigger: the capsule and the killing sphere both report the same trigger.
    private readonly Dictionary<Collider, int> triggersInside = new();
    private readonly List<Collider> staleTriggers = new();

    public QuibberAdvancedWalkerController Walker => walker;

    /// <summary>The level ended (won or lost): finishes, completions and losses do nothing more.</summary>
    public bool LevelEnded => levelEnded || summaryScreen is { IsCompleted: true };

    private float LevelTime => Host.Time.TimeSinceSceneLoad;

    protected override void Awake()
    {
        walker = GetComponent<QuibberAdvancedWalkerController>()
                 ?? throw new InvalidOperationException($"{Quote.Value(GameObject.Name)} has no QuibberAdvancedWalkerController");
        turner = GetComponentInChildren<TurnTowardControllerVelocity>();
        cameraController = GetComponentInChildren<QuibberThirdPersonCameraController>();
        rotatingModel ??= turner?.Transform;
        // The character comes into a level as a template instance, whose fields the level cannot set: the level's
        // (hidden) summary is found instead.
        summaryScreen ??= Host.Scenes.FindFirst<SummaryScreen>(includeInactive: true);
        respawnPoint = Transform.Position;
        respawnRotation = turner?.Transform.Rotation ?? Transform.Rotation;
        if (PlayerData.currentLevel is { isHealthRelevant: true })
            currentHealth = T.ConfigSet ? T.Config.player_health_fixed : 5;
    }

    protected override void Update()
    {
        InputState input = Host.Input;
        if (getDoubleJumpKey != Key.None && input.GetKeyDown(getDoubleJumpKey)) walker.CollectPowerup(CollectableType.doubleJump);
        if (getDashJumpKey != Key.None && input.GetKeyDown(getDashJumpKey)) walker.CollectPowerup(CollectableType.dash);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!FirstEnter(other)) return;
        int layer = other.GameObject.Layer;
        if (waterLayerMask.Contains(layer)) { if (!isDead) StartDeath("water"); }
        else if (lavaLayerMask.Contains(layer)) { if (!isDead) StartDeath("lava"); }
        else if (respawnLayerMask.Contains(layer)) ReachCheckpoint(other.GameObject);
        else if (coinsLayerMask.Contains(layer)) CollectCoin(other.GameObject);
        else if (finishLayerMask.Contains(layer)) Finish();
        else if (trampolineLayerMask.Contains(layer)) Bounce(other.GameObject);
        else if (powerUpLayerMask.Contains(layer)) CollectPowerUp(other.GameObject);
        else if (finishSegmentLayerMask.Contains(layer)) GameEvents.OnPlayerCompletedSegment.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!triggersInside.TryGetValue(other, out int n)) return;
        if (n <= 1) triggersInside.Remove(other);
        else triggersInside[other] = n - 1;
    }

    private bool FirstEnter(Collider other)
    {
        if (triggersInside.Count > 8) DropDestroyedTriggers();
        triggersInside.TryGetValue(other, out int n);
        triggersInside[other] = n + 1;
        return n == 0;
    }

    // A trigger destroyed while touched may report no exit.
    private void DropDestroyedTriggers()
    {
        foreach (Collider c in triggersInside.Keys)
            if (c.IsDestroyed)
                staleTriggers.Add(c);
        foreach (Collider c in staleTriggers) triggersInside.Remove(c);
        staleTriggers.Clear();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        int layer = collision.Collider.GameObject.Layer;
        if (ropeLayerMask.Contains(layer))
        {
            walker.HitRope(collision.Transform);
            return;
        }
        if (T.ConfigSet && T.Config.ledge_grab && ledgeLayerMask.Contains(layer)) TryGrabLedge(collision);
    }

    private void TryGrabLedge(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        Vector3 highest = collision.GetContact(0).Point;
        for (int i = 1; i < collision.ContactCount; i++)
        {
            Vector3 p = collision.GetContact(i).Point;
            if (p.Y > highest.Y) highest = p;
        }
        Vector3 position = Transform.Position;
        if (highest.Y < position.Y + minimumLedgeHeight) return;
        Vector3 forward = (rotatingModel ?? Transform).Forward;
        var offset = new Vector3(highest.X - position.X, 0f, highest.Z - position.Z);
        if (!(Vector3X.Angle(forward, offset) < maxLedgeAngleInDegrees)) return;
        Vector3 up = Transform.Up;
        Vector3 origin = position + up * ledgeYOffset + forward * ledgeZOffset;
        if (Host.Physics.Raycast(origin, -up, out RaycastHit hit, ledgeYOffset, ledgeLayerMask, QueryTriggerInteraction.Ignore))
            walker.HitLedge(hit.Point);
    }

    private void ReachCheckpoint(GameObject checkpoint)
    {
        Transform t = checkpoint.Transform;
        respawnPoint = t.Position;
        Animator? animator = checkpoint.GetComponentInChildren<Animator>(true);
        // A checkpoint with an animator is reported from its second contact on, once the first lit it.
        if (GameData.instance is { } data && (animator is null || animator.Enabled))
            TA.Game_Interaction(data.GetLevelStats(), "checkpoint", pos: respawnPoint);
        respawnRotation = t.Rotation;
        if (animator is not null) animator.Enabled = true;
        // Its ring fills once, on the first contact: it shows the checkpoint taken.
        checkpoint.GetComponentInChildren<CiclularProgress>(true)?.GameObject.SetActive(true);
        foreach (ParticleSystem particles in checkpoint.GetComponentsInChildren<ParticleSystem>(true))
            particles.StartColor = turnedOnRespawnGradient;
    }

    private void CollectCoin(GameObject target)
    {
        if (target.GetComponent<Coin>() is not { } coin) return;
        coin.Collect();
        walker.RaiseCoinCollected();
        effectsController?.CollectCoin(coin);
    }

    private void Finish()
    {
        if (GameData.instance is not { } data || LevelEnded) return;
        TA.Game_Interaction(data.GetLevelStats(), "finish_level", pos: Transform.Position, extra: new { health_left = currentHealth });
        Win();
    }

    private void Bounce(GameObject target)
    {
        if (target.GetComponent<Trampoline>() is not { } trampoline) return;
        if (GameData.instance is { } data) TA.Game_Interaction(data.GetLevelStats(), "trampoline", pos: target.Transform.Position);
        Push(trampoline.Activate());
    }

    private void CollectPowerUp(GameObject target)
    {
        if (target.GetComponent<Collectable>() is not { } collectable) return;
        CollectableType kind = collectable.collectableType;
        if (GameData.instance is { } data)
            TA.Game_Interaction(data.GetLevelStats(), "powerup", kind.ToString(), target.Transform.Position);
        walker.CollectPowerup(kind);
        Destroy(target);
    }

    /// <summary>Passes the push to the controller, at most once per <see cref="pushDelay"/> of the level clock.</summary>
    public void Push(Vector3 force)
    {
        float now = LevelTime;
        if (!(now - lastPushTime > pushDelay)) return;
        walker.ApplyForce(force);
        lastPushTime = now;
    }

    /// <summary>Takes one health point, at most once per <see cref="damageDelay"/> of the level clock; in a level where
    /// health counts, the last point loses the level.</summary>
    public void TakeDamage(string reason)
    {
        float now = LevelTime;
        if (now - lastDamageTaken < damageDelay) return;
        lastDamageTaken = now;
        walker.RaiseDamageTaken();
        currentHealth--;
        if (GameData.instance is { } data)
            TA.Game_Interaction(data.GetLevelStats(), "take_damage", pos: Transform.Position,
                extra: new { damage = 1, health_left = currentHealth, reason });
        if (currentHealth == 0 && !LevelEnded) EndLevel(false, 0);
    }

    /// <summary>Wins the level from code (after the last segment). Without the game data the summary still completes,
    /// with no event and no best time.</summary>
    public void CompleteLevel()
    {
        if (LevelEnded) return;
        if (GameData.instance is { } data)
            TA.Game_Interaction(data.GetLevelStats(), "finish_level", pos: Transform.Position, extra: new { health_left = currentHealth });
        Win();
    }

    private void Win()
    {
        int seconds = (int)LevelTime;
        if (GameData.instance is not null && PlayerData.currentLevel is not null) PlayerData.SetBestTimeOfLevelInSeconds(seconds);
        EndLevel(true, seconds);
    }

    private void EndLevel(bool won, int seconds)
    {
        levelEnded = true;
        summaryScreen?.CompleteLevel(won, seconds);
    }

    /// <summary>Takes the respawn point and facing from <paramref name="respawn"/> and puts the character there.</summary>
    public void SetRespawnAndReset(Transform respawn)
    {
        respawnPoint = respawn.Position;
        respawnRotation = respawn.Rotation;
        ResetPlayer(false);
    }

    /// <summary>Puts the character back at the respawn point (off any rope), resets the camera and raises
    /// <see cref="GameEvents.OnPlayerReset"/>.</summary>
    public void ResetPlayer(bool afterDeath)
    {
        walker.LeaveRope();
        isDead = false;
        if (afterDeath && GameData.instance is { } data)
            TA.Level_RecoverFromTrouble(data.GetLevelStats(new { reason = "" }));
        Transform.Position = respawnPoint;
        if (turner is not null) turner.Transform.Rotation = respawnRotation;
        cameraController?.ResetRotationAngles();
        turner?.ReadCurrentRotation();
        GameEvents.OnPlayerReset.Invoke();
    }
}
