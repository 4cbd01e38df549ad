/*
 * Builds small boss arenas in code and checks heads, hit points, health bar, bombs, kicks and
 * rockets without the shipped levels. Each test fills an EnemyWorld through a setup callback,
 * steps it, and then compares the objects with the analytics beacons still queued in TA. Objects
 * made in the callback are kept in captured variables, which are null until it has run. GameData,
 * PlayerData and TA are static, so they are reset around each test; otherwise the beacon counts
 * would include those of earlier tests.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Tarvox.Quib.Enemies;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game.Enemies;

public sealed class BossTests : IDisposable
{
    /// <summary>
    /// Put on the kicker and the head by hand, since boxes made in code carry no layer from a
    /// prefab.
    /// </summary>
    private const int PlayerLayer = 8, BossLayer = 20;

    public BossTests()
    {
        TA.ResetForTests();
        PlayerData.ResetForTests();
    }

    public void Dispose()
    {
        GameData.instance = null;
        TA.ResetForTests();
        PlayerData.ResetForTests();
    }

    // Game data that has not started (a started one would go on to the lobby): the fight reports to analytics.
    private static void WithGameData()
    {
        GameData data = new GameObject("Game Data").AddComponent<GameData>();
        data.Enabled = false;
        GameData.instance = data;
    }

    /// <summary>
    /// Filters by name before the cast, because only this beacon's data is relied on to be a
    /// dictionary. A payload without a type entry would throw here.
    /// </summary>
    private static Dictionary<string, object?>[] Interactions(string type) => TA.PeekEarlyBeacons()
        .Where(b => b.Name == "game_interaction")
        .Select(b => (Dictionary<string, object?>)b.Data!)
        .Where(d => Equals(d["type"], type))
        .ToArray();

    /// <summary>
    /// Makes a bar that fills over 0.5 s, with its damage bar following after 0.3 s. The panel is
    /// handed out separately because the boss hides it on death.
    /// </summary>
    private static BossHPBar Bar(out GameObject panel)
    {
        panel = new GameObject("HP Panel");
        var bar = panel.AddComponent<BossHPBar>();
        bar.hpFillBar = new GameObject("Fill").AddComponent<Image>();
        bar.hpDamageBar = new GameObject("Damage").AddComponent<Image>();
        (bar.fillTime, bar.damageDelay) = (0.5f, 0.3f);
        return bar;
    }

    /// <summary>
    /// Spawns nothing: the component goes to a boss or pool, which makes its own instances from it.
    /// </summary>
    private static T Template<T>(Host host, string path) where T : Component => host.Resources.Load<GameObject>(path)!.GetComponent<T>()!;

    [Fact]
    public void ExplosiveBoss_WithThreeHeads_LosesAThirdOfTheBarPerHead_AndTheLastOpensTheGateAndReportsOneKill()
    {
        ExplosiveBossController? boss = null;
        GameObject? panel = null, gate = null;
        using var world = new EnemyWorld(w =>
        {
            WithGameData();
            boss = new GameObject("Boss").AddComponent<ExplosiveBossController>();
            for (int i = 0; i < 3; i++)
            {
                var at = new GameObject("Head Position " + i);
                // Places the heads at x = -4, 0 and 4.
                at.Transform.Position = new Vector3(i * 4 - 4, 4, 10);
                boss.headsPositions.Add(at.Transform);
            }
            boss.headsRadius = 1.5f;
            boss.headTemplate = Template<BossHead>(w.Host, "enemies/BossHead");
            boss.hpIndicator = Bar(out panel);
            boss.hpIndicatorPanel = panel;
            gate = new GameObject("End Gate");
            gate.SetActive(false);
            boss.endGate = gate;
        });
        world.Step(40);   // the bar has filled
        Assert.Equal(3, boss!.currentHp);
        Assert.Equal(3, boss.heads.Count);
        Assert.All(boss.heads, h => Assert.Equal(new Vector3(1.5f), h.Transform.LocalScale));
        Assert.Equal(1f, boss.hpIndicator!.Fill);
        // The boss was given no attacks on purpose, and has to say so once rather than on every
        // attempt.
        Assert.Single(world.Warnings, m => m.Contains("has no possible attacks"));

        BossHead[] heads = boss.heads.ToArray();
        for (int i = 0; i < 3; i++)
        {
            heads[i].Explode();
            heads[i].Explode();   // a second bomb in the same step
            // The fill goes 2/3, 1/3, 0. If the repeated explosion counted, the first head alone
            // would bring it down to 1/3.
            Assert.Equal(1f - (i + 1) / 3f, boss.hpIndicator.Fill, 4);
            Assert.Equal(i == 2, gate!.ActiveSelf);
            Assert.Equal(i < 2, panel!.ActiveSelf);
        }
        Assert.Equal(0, boss.currentHp);
        Assert.Empty(boss.heads);
        // The kill is reported for the boss, not once for each head.
        Assert.Single(Interactions("boss_killed"));
        world.Step(60);
        Assert.All(heads, h => Assert.True(h.IsDestroyed));   // after their death time
        Assert.Equal(0f, boss.hpIndicator.hpDamageBar!.FillAmount, 4);   // the damage bar has caught up
    }

    /// <summary>
    /// Carries the pool and the template out of the setup callback, so both are null until
    /// EnemyWorld has run it.
    /// </summary>
    private sealed class Arena
    {
        public ObjectsPool? Pool;
        public AreaOfEffectDamage? AttackTemplate;
    }

    /// <summary>
    /// With a radius of 4 the hurting half is 2: at 3.0 the capsule's near side is at 2.5 and is
    /// missed, at 2.3 it is at 1.8 and is hit.
    /// </summary>
    [Theory]
    [InlineData(3.0f, false)]   // the capsule (radius 0.5) lies wholly beyond half the radius
    [InlineData(2.3f, true)]    // it reaches within half the radius
    public void BombAttack_DropsItsBombInTheLastFifthOfASecond_ExplodesOnTime_AndHurtsOnlyWithinHalfTheRadius(float characterX, bool hurt)
    {
        var arena = new Arena();
        using var world = new EnemyWorld(w =>
        {
            arena.Pool = new GameObject("Pool").AddComponent<ObjectsPool>();
            arena.AttackTemplate = Template<AreaOfEffectDamage>(w.Host, "enemies/BombAttack");
        }, characterAt: new Vector3(characterX, 0.1f, 0));
        // Lets the world run a little before health and clock are read, so the times below measure
        // the attack alone.
        world.Step(20);
        var character = world.Character!;
        int health = character.currentHealth;
        float start = world.Host.Time.Time;
        AreaOfEffectDamage attack = arena.Pool!.Get(arena.AttackTemplate!, new Vector3(0, 0.1f, 0), Quaternion.Identity);
        // Radius 4 and 2 s until the explosion, which puts the bomb's drop at 2 - 0.2 = 1.8 s.
        attack.Init(null, 4f, 2f);

        float firstBomb = -1f, explodedAt = -1f;
        BombController? bomb = null;
        while (explodedAt < 0f && world.Host.Time.Time - start < 3f)
        {
            world.Step();
            float t = world.Host.Time.Time - start;
            // Keeps the first bomb found, so its position and body can still be checked once the
            // attack is over.
            bomb ??= world.Host.Scenes.FindFirst<BombController>();
            if (bomb is not null && firstBomb < 0f) firstBomb = t;
            // The attack going inactive marks the explosion. Until 1.75 s its second indicator may
            // not run ahead of linear growth to 4: at 1 s it has to stay below 2.1.
            if (!attack.GameObject.ActiveSelf) explodedAt = t;
            else if (t < 1.75f) Assert.True(attack.secondIndicator!.LocalScale.X < 4f * t / 2f + 0.1f);
        }
        Assert.InRange(firstBomb, 1.79f, 1.83f);
        Assert.InRange(explodedAt, 1.99f, 2.03f);
        Assert.True(Vector3.Distance(new Vector3(0, 0.1f, 0), bomb!.Transform.Position) < 0.02f, $"bomb at {bomb.Transform.Position}");
        Assert.False(bomb.GetComponent<Rigidbody>()!.IsKinematic);           // and lies there free
        Assert.Equal(hurt ? health - 1 : health, character.currentHealth);
        Assert.Same(arena.Pool.Transform, attack.Transform.Parent);        // the attack is back in the pool
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kick_WithTheCameraOnAHead_SendsTheBombToIt_OtherwiseAwayFromTheKicker(bool aimAtHead)
    {
        BombController? bomb = null;
        GameObject? head = null, kicker = null;
        using var world = new EnemyWorld(w =>
        {
            WithGameData();
            head = CharacterFixture.Box("Head", new Vector3(8, 1, 8), new Vector3(2, 2, 2));
            head.Layer = BossLayer;
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1, -2);
            // From (0, 1, -2) the direction (8, 0, 10) leads straight to the head at (8, 1, 8);
            // the mirrored one looks past it to the left.
            cam.Transform.Rotation = QuaternionX.LookRotation(aimAtHead ? new Vector3(8, 0, 10) : new Vector3(-8, 0, 10));
            bomb = w.Spawn<BombController>("enemies/Bomb", new Vector3(0, 0.1f, 0));
            bomb.Init(cam);
            kicker = CharacterFixture.Box("Kicker", new Vector3(0, 0.5f, -1.5f), new Vector3(0.8f, 0.8f, 0.8f));
            kicker.Layer = PlayerLayer;
            kicker.AddComponent<Rigidbody>().Velocity = new Vector3(0, 0, 4);
        }, withCharacter: false);
        // Stops at the kick or after 30 steps; if no kick came, the Assert.Single below fails.
        for (int i = 0; i < 30 && Interactions("bomb_kicked").Length == 0; i++) world.Step();
        Transform? aim = bomb!.AutoAim();
        world.Step(5);
        Vector3 v = bomb.GetComponent<Rigidbody>()!.Velocity.Horizontal();
        var kicked = Assert.Single(Interactions("bomb_kicked"));
        Assert.Equal(aimAtHead, kicked["auto_aim"]);
        Assert.Equal(aimAtHead ? head!.Transform : null, aim);
        // From the bomb at the origin the head lies towards (8, 0, 8). Without a target the
        // kicker, coming from behind along +Z, sends the bomb forward. A dot product above 0.95
        // allows about 18 degrees of error.
        Vector3 expected = aimAtHead ? Vector3.Normalize(new Vector3(8, 0, 8)) : Vector3X.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(v), expected) > 0.95f, $"bomb rolls {v}");
    }

    [Fact]
    public void RocketBoss_FiresFromItsLaunchersInTurn_FacingItself_AndDiesOnTheFourthHit()
    {
        RocketBoss? boss = null;
        GameObject? gate = null, panel = null;
        using var world = new EnemyWorld(w =>
        {
            WithGameData();
            new GameObject("Pool").AddComponent<ObjectsPool>();
            boss = new GameObject("Rocket Boss").AddComponent<RocketBoss>();
            boss.Transform.Position = new Vector3(0, 3, 30);
            foreach (float x in new[] { -20f, 20f })
            {
                var at = new GameObject("Launcher");
                at.Transform.Position = new Vector3(x, 3, 30);
                boss.launchPositions.Add(at.Transform);
            }
            boss.rocketTemplate = Template<RocketEnemyController>(w.Host, "enemies/Rocket");
            boss.attackDelay = 0.5f;
            boss.hpIndicator = Bar(out panel);
            boss.hpIndicatorPanel = panel;
            gate = new GameObject("End Gate");
            gate.SetActive(false);
            boss.endGate = gate;
        }, characterAt: new Vector3(0, 0.1f, -30));
        var fired = new List<RocketEnemyController>();
        for (int i = 0; i < 80; i++)
        {
            world.Step();
            // Looks after every step and adds only unseen rockets, so the list holds them in
            // firing order.
            foreach (RocketEnemyController r in world.Host.Scenes.FindAll<RocketEnemyController>())
                if (!fired.Contains(r)) fired.Add(r);
        }
        Assert.True(fired.Count >= 3);
        // Positions are read here, after the rockets have flown, so X is snapped to the nearest
        // multiple of 20: -17 / 20 = -0.85 rounds to -1 and gives -20. This works while the
        // sideways drift stays under 10.
        Assert.Equal([-20f, 20f, -20f], fired.Take(3).Select(r => MathF.Round(r.Transform.Position.X / 20f) * 20f));
        RocketEnemyController extra = boss!.FireMissile(new Vector3(-20, 3, 30))!;
        // The boss stands at x = 0 and the launcher at -20, so facing the boss means facing right.
        Assert.True(Vector3.Dot(extra.Transform.Forward, Vector3X.Right) > 0.999f);   // it leaves facing its boss
        fired.Add(extra);

        for (int hit = 1; hit <= 4; hit++)
        {
            boss!.TakeDamage();
            Assert.Equal(hit == 4, gate!.ActiveSelf);
        }
        boss!.TakeDamage();   // a rocket already in flight
        // Hit points are not held at 0: the fifth hit takes them to -1, yet the kill is still
        // reported only once.
        Assert.Equal(-1, boss.currentHp);
        Assert.False(panel!.ActiveSelf);
        Assert.Single(Interactions("boss_killed"));
        world.Step(60);
        // No step ran between the last search and the boss's death, so fired, with the extra
        // rocket, is complete and an unknown rocket must have been launched afterwards.
        Assert.All(world.Host.Scenes.FindAll<RocketEnemyController>(), r => Assert.Contains(r, fired));   // no more rockets
    }
}
