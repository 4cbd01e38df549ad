using System.Numerics;
using Engine;
using Engine.Physics;
using Quibber.Character;
using Tarvox.Quib.Enemies;

/// <summary>The boss arenas: the three heads are beaten by kicking the bombs that land into them, the rocket fortress
/// by keeping it between the character and the nearest rocket; then on to the end gate.</summary>
internal sealed partial class Autopilot
{
    // How close to a bomb attack that is still to explode the character must not stand (its blast reaches half its
    // radius of 3, the character's capsule about half a unit).
    private const float BlastKeepOff = 2.4f;
    // Behind a bomb, where a run at it starts, and how far off the line the run may stray.
    private const float RunUp = 2.0f, OnLine = 0.3f;

    private BombController? ball;
    private bool runningIn;
    private int ballSteps;
    private readonly HashSet<BombController> givenUp = new();
    private Vector3 lastPlace;
    private int stillSteps;
    private static readonly bool Trace = Environment.GetEnvironmentVariable("PILOT_TRACE") == "1";
    private int bossHp = -1;

    private void ReportHp(int hp)
    {
        if (hp != bossHp) Console.WriteLine($"  boss at {hp} hit points, step {lastStep} of segment {index + 1}");
        bossHp = hp;
    }

    /// <summary>Plays the step when the scene holds a boss; false elsewhere.</summary>
    private bool FightsBoss(int step, QuibberAdvancedWalkerController c)
    {
        if (host.Scenes.FindFirst<ExplosiveBossController>() is { } heads) FightHeads(step, c, heads);
        else if (host.Scenes.FindFirst<RocketBoss>() is { } fortress) FightRockets(step, c, fortress);
        else return false;
        return true;
    }

    private void FightHeads(int step, QuibberAdvancedWalkerController c, ExplosiveBossController boss)
    {
        ReportHp(boss.currentHp);
        Vector3 p = c.Transform.Position.Horizontal();
        if (boss.currentHp <= 0 || boss.heads.Count == 0)
        {
            GoTo(step, c, p, boss.endGate!.Transform.Position.Horizontal());
            return;
        }
        AreaOfEffectDamage[] blasts = host.Scenes.FindAll<AreaOfEffectDamage>().Where(a => a.GameObject.ActiveInHierarchy).ToArray();
        bool Safe(Vector3 at) => blasts.All(a => Vector3.Distance(at, a.Transform.Position.Horizontal()) > BlastKeepOff);
        if (blasts.FirstOrDefault(a => Vector3.Distance(p, a.Transform.Position.Horizontal()) <= BlastKeepOff) is { } near)
        {
            // Out of the blast, and rather toward the middle of the arena than over its edge.
            Vector3 away = p - near.Transform.Position.Horizontal();
            away = (away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ) + (ArenaMiddle(boss) - p) * 0.08f;
            Steer(step, c, away);
            return;
        }

        // A bomb chased for long without a kick is left lying.
        if (ball is not null && ++ballSteps > 600)
        {
            givenUp.Add(ball);
            ball = null;
        }
        if (!Usable(ball, Safe, boss))
        {
            ball = host.Scenes.FindAll<BombController>().Where(b => Usable(b, Safe, boss))
                .MinBy(b => Vector3.Distance(p, b.Transform.Position.Horizontal()));
            ballSteps = 0;
        }
        if (ball is null)
        {
            // Nothing to kick yet: wait in front of the heads, away from the attack areas.
            GoTo(step, c, p, boss.Transform.Position.Horizontal() - new Vector3(0, 0, 8.5f));
            return;
        }
        Vector3 at = ball.Transform.Position.Horizontal();
        BossHead head = boss.heads.MinBy(h => Vector3.Distance(at, h.Transform.Position.Horizontal()))!;
        Vector3 d = Vector3.Normalize(head.Transform.Position.Horizontal() - at);
        var side = new Vector3(d.Z, 0, -d.X);
        float along = Vector3.Dot(p - at, d), lat = Vector3.Dot(p - at, side);
        if (Trace && step % 10 == 0)
            Console.WriteLine($"  {step}: at {p} ball {at} moving {BallMoving(ball)} head {head.Transform.Position} along {along:0.00} lat {lat:0.00} cam {c.cameraTransform?.Forward} keys {string.Join("", held.Where(k => k.Value).Select(k => k.Key))} v {c.GetVelocity()} state {c.currentControllerState}");
        if (BallMoving(ball))
        {
            ballSteps = 0;
            // It rolls on: follow behind it, on the floor.
            GoTo(step, c, p, OnFloor(boss, at - d * (RunUp + 1f)));
            return;
        }
        // On the line behind it: run at it, leaning back onto the line, until it is kicked.
        runningIn = runningIn ? along < 0.2f && MathF.Abs(lat) < OnLine * 2f : along < -RunUp * 0.6f && MathF.Abs(lat) < OnLine;
        if (runningIn)
        {
            Steer(step, c, d - side * (lat * 3f));
            return;
        }
        // Round the bomb to its far side from the head, then back onto the line.
        Vector3 behind = at - d * RunUp;
        if (along > -RunUp * 0.8f)
            behind = at + side * (MathF.Sign(lat == 0 ? 1 : lat) * 1.8f) - d * (RunUp * 0.9f);
        GoTo(step, c, p, OnFloor(boss, behind), 0.08f);
    }

    // The point kept a metre and a half inside the arena's floor (26 units square, its far edge behind the heads).
    private static Vector3 OnFloor(ExplosiveBossController boss, Vector3 at)
    {
        Vector3 m = boss.Transform.Position.Horizontal() - new Vector3(0, 0, 12f);
        return new Vector3(Math.Clamp(at.X, m.X - 11.5f, m.X + 11.5f), 0, Math.Clamp(at.Z, m.Z - 11.5f, m.Z + 11.5f));
    }

    // The middle of the floor before the heads.
    private static Vector3 ArenaMiddle(ExplosiveBossController boss) => boss.Transform.Position.Horizontal() - new Vector3(0, 0, 12f);

    private static bool BallMoving(BombController b) => b.GetComponent<Rigidbody>() is { } body && body.Velocity.Length() > 0.8f;

    private bool Usable(BombController? b, Func<Vector3, bool> safe, ExplosiveBossController boss)
    {
        if (b is null || b.IsDestroyed || !b.GameObject.ActiveInHierarchy || givenUp.Contains(b)) return false;
        if (b.GetComponent<Rigidbody>() is not { IsKinematic: false }) return false;
        Vector3 at = b.Transform.Position;
        // Off the arena's floor (fallen) or past the heads' front it is lost.
        return at.Y > -0.5f && at.Z < boss.Transform.Position.Z - 4.5f && safe(at.Horizontal());
    }

    private void FightRockets(int step, QuibberAdvancedWalkerController c, RocketBoss boss)
    {
        ReportHp(boss.currentHp);
        Vector3 p = c.Transform.Position.Horizontal();
        Vector3 b = boss.Transform.Position.Horizontal();
        if (boss.currentHp <= 0)
        {
            // The gate stands before the fortress: from beside or behind it, first to its front corner on this side.
            Vector3 half = boss.GetComponent<BoxCollider>() is { } box ? box.Size * 0.5f : new Vector3(2.5f, 0, 1.5f);
            Vector3 gate = boss.endGate!.Transform.Position.Horizontal();
            Vector3 corner = b + new Vector3(MathF.Sign(p.X - b.X + 1e-3f) * (half.X + 1.5f), 0, -(half.Z + 1.5f));
            GoTo(step, c, p, p.Z > b.Z - half.Z - 1f ? corner : gate);
            return;
        }
        RocketEnemyController? rocket = host.Scenes.FindAll<RocketEnemyController>()
            .Where(r => r.GameObject.ActiveInHierarchy && !r.IsDestroyed)
            .MinBy(r => Vector3.Distance(p, r.Transform.Position.Horizontal()));
        Vector3 target = b - new Vector3(0, 0, 4.5f);
        if (rocket is not null)
        {
            Vector3 from = b - rocket.Transform.Position.Horizontal();
            if (from.LengthSquared() > 1e-4f) target = b + Vector3.Normalize(from) * 4.5f;
        }
        target = new Vector3(Math.Clamp(target.X, -20f, 20f), 0, Math.Clamp(target.Z, -8f, 19f));
        GoTo(step, c, p, Around(boss, p, target));
    }

    // The next point toward the target that does not cut through the fortress (a corner of its box, widened).
    private static Vector3 Around(RocketBoss boss, Vector3 p, Vector3 target)
    {
        Vector3 b = boss.Transform.Position.Horizontal();
        Vector3 half = boss.GetComponent<BoxCollider>() is { } box ? box.Size * 0.5f : new Vector3(2.5f, 0, 1.5f);
        float hx = half.X + 1.1f, hz = half.Z + 1.1f;
        if (!CrossesBox(p - b, target - b, hx, hz)) return target;
        Vector3[] corners = [b + new Vector3(hx, 0, hz), b + new Vector3(-hx, 0, hz), b + new Vector3(hx, 0, -hz), b + new Vector3(-hx, 0, -hz)];
        return corners.Where(k => !CrossesBox(p - b, k - b, hx - 0.2f, hz - 0.2f))
            .DefaultIfEmpty(target)
            .MinBy(k => Vector3.Distance(p, k) + Vector3.Distance(k, target));
    }

    // Whether the segment from a to b (relative to the box's centre) passes through the box of half sizes hx, hz.
    private static bool CrossesBox(Vector3 a, Vector3 b, float hx, float hz)
    {
        for (int i = 0; i <= 20; i++)
        {
            Vector3 q = Vector3.Lerp(a, b, i / 20f);
            if (MathF.Abs(q.X) < hx && MathF.Abs(q.Z) < hz) return true;
        }
        return false;
    }

    private void GoTo(int step, QuibberAdvancedWalkerController c, Vector3 p, Vector3 target, float within = 0.25f)
    {
        Vector3 d = target - p;
        Steer(step, c, d.Length() > within ? d : Vector3.Zero);
    }

    /// <summary>Holds the movement keys whose direction, seen from the camera, lies nearest the wanted one (eight
    /// directions); none for a zero direction.</summary>
    private void Steer(int step, QuibberAdvancedWalkerController c, Vector3 direction)
    {
        Vector3 d = direction.Horizontal();
        bool move = d.LengthSquared() > 1e-6f;
        Transform? cam = c.cameraTransform;
        Vector3 f = cam is null ? Vector3.UnitZ : cam.Forward.Horizontal().Normalized();
        Vector3 r = cam is null ? Vector3.UnitX : cam.Right.Horizontal().Normalized();
        if (move) d = Vector3.Normalize(d);
        float ahead = Vector3.Dot(d, f), right = Vector3.Dot(d, r);
        const float Eighth = 0.3827f;   // sin 22.5°
        // Pushing against something that does not give (a bomb in its fall, a head): hop.
        Vector3 here = c.Transform.Position;
        stillSteps = move && Vector3.Distance(here, lastPlace) < 0.01f ? stillSteps + 1 : 0;
        lastPlace = here;
        if (stillSteps > 10 && jumpHeld == 0 && c.currentControllerState == ControllerState.Grounded) jumpHeld = 12;
        if (jumpHeld > 0) jumpHeld--;
        Set(step, Key.Space, jumpHeld > 0);
        Set(step, Key.W, move && ahead > Eighth);
        Set(step, Key.S, move && ahead < -Eighth);
        Set(step, Key.D, move && right > Eighth);
        Set(step, Key.A, move && right < -Eighth);
    }
}
