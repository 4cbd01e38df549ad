using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Quib.PlayThrough;
using Quibber.Character;
using Tarvox.Quib.Enemies;
using Tarvox.Tarvlib;

// Records the input scripts of the level play-throughs: an autopilot runs each segment of each level from the
// bootstrap (forward along the level, steering back to the middle, jumping at gaps, steps and lava, waiting on the
// ground while a patrolling enemy would cross its path) and the key changes it makes are written per segment.
// Usage: LevelRecorder <output folder> [character preset] [level preset]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: LevelRecorder <output folder> [character preset] [level preset]");
    return 2;
}
string output = Path.GetFullPath(args[0]);
string character = args.Length > 1 ? args[1] : "new_2";
string preset = args.Length > 2 ? args[2] : "floating_island";
using var host = new Host(new HostOptions { DataDirectory = Directory.CreateTempSubdirectory("level-recorder-").FullName, RandomSeed = 1 });
using IDisposable main = host.EnterMain();
var stepper = new SegmentStepper(host);
var game = new PlayThroughGame(host, stepper);
game.Boot(preset, character);
var autopilot = new Autopilot(host, stepper, output, character);
int count = GameData.instance!.allLevelData.Count;
List<string> won = game.PlayAll(scene =>
{
    autopilot.Flush();
    Console.WriteLine($"{character} {scene}: won in {game.Summary!.time} s, hurt {autopilot.Hurts} times");
    autopilot.Hurts = 0;
});
autopilot.Flush();
if (won.Count == count) return 0;
var player = host.Scenes.FindFirst<QuibberAdvancedWalkerController>();
Console.WriteLine($"{character} {host.Scenes.ActiveScene.Name}: NOT won (segment {SegmentsManager.Instance?.currentSegmentId + 1}, at {player?.Transform.Position})");
return 1;

/// <summary>Plays a segment by looking ahead and writes the key changes it made.</summary>
internal sealed partial class Autopilot
{
    private readonly Host host;
    private readonly SegmentStepper stepper;
    private readonly string root, character;
    private readonly Dictionary<Key, bool> held = new();
    private SegmentInputScript? script;
    private string scene = "";
    private int index, jumpHeld, lastStep;
    private QuibberAdvancedWalkerController? watched;

    /// <summary>Damage the character took since this was last cleared.</summary>
    public int Hurts { get; set; }

    public Autopilot(Host host, SegmentStepper stepper, string root, string character)
    {
        this.host = host;
        this.stepper = stepper;
        this.root = root;
        this.character = character;
        stepper.SegmentStarted += (s, i) =>
        {
            Flush();
            scene = s;
            index = i;
            held.Clear();
            jumpHeld = 0;
            patrolBounds.Clear();
            givenUp.Clear();
            ball = null;
            script = new SegmentInputScript { fixedStep = stepper.FixedStep };
        };
        stepper.BeforeStep += Decide;
    }

    private void Decide(int step)
    {
        lastStep = step;
        var c = host.Scenes.FindFirst<QuibberAdvancedWalkerController>();
        Segment? seg = SegmentsManager.Instance?.currentSegment;
        if (c is null || seg is null || script is null) return;
        if (c != watched)
        {
            watched = c;
            c.OnDamageTaken += () =>
            {
                Hurts++;
                Vector3 origin = SegmentsManager.Instance?.currentSegment?.Transform.Position ?? Vector3.Zero;
                Console.WriteLine($"  hurt at step {lastStep} of segment {index + 1}, at {c.Transform.Position - origin} in it");
            };
        }
        if (FightsBoss(step, c)) return;
        Vector3 p = c.Transform.Position;
        float dx = p.X - seg.Transform.Position.X;
        bool grounded = c.currentControllerState == ControllerState.Grounded;
        // Only on the ground: stopping in the air would drop it short of the next island.
        bool waiting = grounded && jumpHeld == 0 && EnemyCrossesPath(p);
        Set(step, Key.W, !waiting);
        Set(step, Key.D, dx < -0.35f);
        Set(step, Key.A, dx > 0.35f);
        if (jumpHeld > 0) jumpHeld--;
        else if (grounded && !waiting && NeedsJump(p)) jumpHeld = 12;
        Set(step, Key.Space, jumpHeld > 0);
    }

    private bool NeedsJump(Vector3 p)
    {
        PhysicsWorld physics = host.Physics;
        Vector3 ahead = p + new Vector3(0, 0.6f, 1.3f);
        if (!physics.Raycast(ahead, -Vector3.UnitY, out RaycastHit down, 3f, queryTriggerInteraction: QueryTriggerInteraction.Ignore)) return true;
        if (physics.Raycast(ahead, -Vector3.UnitY, out RaycastHit any, 3f, queryTriggerInteraction: QueryTriggerInteraction.Collide)
            && LayerIs(any.Collider.GameObject, "Lava")) return true;
        if (LayerIs(down.Collider.GameObject, "Lava") || down.Collider.Transform.Parent is { } parent && LayerIs(parent.GameObject, "Lava")) return true;
        return physics.Raycast(p + new Vector3(0, 0.35f, 0), Vector3.UnitZ, out _, 1.0f, queryTriggerInteraction: QueryTriggerInteraction.Ignore);
    }

    // Closer than this (centre to centre, across and along) the character and an enemy touch, with some margin.
    private const float EnemyReach = 1.25f;
    private const float LookAhead = 14f;
    // The character's running speed on the ground (it reaches it at once).
    private const float RunSpeed = 7f;

    private readonly Dictionary<PatrollingEnemy, (float Min, float Max)> patrolBounds = new();

    /// <summary>Whether a patrolling enemy ahead would be within reach of the character's line while the character
    /// runs past it, from the enemy's walk and the turns it makes at what stands at the ends of its patrol.</summary>
    private bool EnemyCrossesPath(Vector3 p)
    {
        foreach (PatrollingEnemy e in host.Scenes.FindAll<PatrollingEnemy>())
        {
            if (e.isDead || e.IsDestroyed) continue;
            Vector3 q = e.Transform.Position;
            float dz = q.Z - p.Z;
            // Already in its lane: going on is safer than stopping in it.
            if (dz < EnemyReach || dz > LookAhead || MathF.Abs(q.Y - p.Y) > 3f) continue;
            float enter = (dz - EnemyReach) / RunSpeed, leave = (dz + EnemyReach) / RunSpeed;
            var (min, max) = Bounds(e);
            float vx = Vector3.Normalize(e.movementAxis).X * e.velocity * (e.isBackward ? -1f : 1f);
            float x = q.X;
            for (float t = 0f; t <= leave; t += stepper.FixedStep)
            {
                if (t >= enter && MathF.Abs(x - p.X) < EnemyReach) return true;
                x += vx * stepper.FixedStep;
                if (x > max || x < min) vx = -vx;
            }
        }
        return false;
    }

    // Where the enemy's sphere meets the posts (or whatever stands) at both ends of its walk along x.
    private (float Min, float Max) Bounds(PatrollingEnemy e)
    {
        if (patrolBounds.TryGetValue(e, out var known)) return known;
        Vector3 centre = e.Transform.Position + new Vector3(0, 0.55f, 0);
        int solid = ~((1 << Layers.NameToLayer("Player")) | (1 << Layers.NameToLayer("Enemy")));
        float Reach(Vector3 dir) => host.Physics.Raycast(centre, dir, out RaycastHit hit, 20f, solid, QueryTriggerInteraction.Ignore)
            ? hit.Distance - 0.55f : float.PositiveInfinity;
        var bounds = (centre.X - Reach(-Vector3.UnitX), centre.X + Reach(Vector3.UnitX));
        patrolBounds[e] = bounds;
        return bounds;
    }

    private static bool LayerIs(GameObject go, string name) => go.Layer == Layers.NameToLayer(name);

    private void Set(int step, Key key, bool down)
    {
        if (held.GetValueOrDefault(key) == down) return;
        held[key] = down;
        if (down) stepper.Input.Press(key);
        else stepper.Input.Release(key);
        script!.keys.Add(new KeyChange(step, key, down));
    }

    public void Flush()
    {
        if (script is null) return;
        script.steps = lastStep + 1;
        script.Save(SegmentInputScript.PathOf(root, character, scene, index));
        script = null;
    }
}
