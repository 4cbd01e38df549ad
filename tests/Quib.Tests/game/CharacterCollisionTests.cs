/*
 * Tests what happens when the character touches water, lava, checkpoints, coins, trampolines,
 * ledges and the level's end, and how damage, death and completion follow. Each test builds a
 * Level, which wraps the character fixture, adds the collision controller with a summary screen
 * and starts the analytics service. The test then moves the character into boxes on special layers
 * and reads the walker, PlayerData, the summary and the queued analytics events. Player data, game
 * data, configuration and analytics are static, so they are reset around tests, and
 * PlayerData.currentLevel has to be set before the Level is built.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Animation;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using Quibber.Character;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game;

/// <summary>The character's contacts on a headless level: triggers and ledges on layers of their own.</summary>
public sealed class CharacterCollisionTests : IDisposable
{
    /// <summary>
    /// The numbers only need to differ from one another; AddCollisions turns each into a mask with
    /// that single bit set, so a box on layer 20 matches the water mask alone.
    /// </summary>
    internal const int Water = 20, Lava = 21, Checkpoint = 22, Coins = 23, Finish = 24, Bouncer = 25, PowerUp = 26,
        SegmentEnd = 27, RopeLayer = 28, Ledge = 29;

    /// <summary>
    /// Shared by several tests, so it must not be changed by them. Its flag makes health count, and
    /// its scene name comes back as level_id in the events.
    /// </summary>
    private static readonly LevelDataAsset HealthLevel = new() { displayName = "Lava Land", sceneName = "Level-1", isHealthRelevant = true };

    public CharacterCollisionTests()
    {
        TA.ResetForTests();
        PlayerData.ResetForTests();
    }

    /// <summary>
    /// Clears the static state a test may have set, the game data and configuration included;
    /// otherwise the next test would find a ready configuration or a live GameData.
    /// </summary>
    public void Dispose()
    {
        GameData.instance = null;
        GameConfig.Reset();
        TA.ResetForTests();
        PlayerData.ResetForTests();
    }

    /// <summary>
    /// Sets one mask for each kind of contact. Tests that need other values change them afterwards
    /// through the Level's tune callback.
    /// </summary>
    internal static CharacterCollisionController AddCollisions(QuibberAdvancedWalkerController c)
    {
        var cc = c.GameObject.AddComponent<CharacterCollisionController>();
        cc.waterLayerMask = 1 << Water;
        cc.lavaLayerMask = 1 << Lava;
        cc.respawnLayerMask = 1 << Checkpoint;
        cc.coinsLayerMask = 1 << Coins;
        cc.finishLayerMask = 1 << Finish;
        cc.trampolineLayerMask = 1 << Bouncer;
        cc.powerUpLayerMask = 1 << PowerUp;
        cc.finishSegmentLayerMask = 1 << SegmentEnd;
        cc.ropeLayerMask = 1 << RopeLayer;
        cc.ledgeLayerMask = 1 << Ledge;
        return cc;
    }

    /// <summary>
    /// Makes an overlap volume the character passes through instead of a solid box. A centre of (5,
    /// 1, 0) with size (1, 2, 1) covers x from 4.5 to 5.5 and y from 0 to 2.
    /// </summary>
    internal static GameObject Trigger(string name, Vector3 center, Vector3 size, int layer)
    {
        GameObject go = CharacterFixture.Box(name, center, size);
        go.Layer = layer;
        go.GetComponent<BoxCollider>()!.IsTrigger = true;
        return go;
    }

    // Game data that has not started: a started one would go on to the lobby.
    private static void WithGameData(Scene _)
    {
        GameData data = new GameObject("Game Data").AddComponent<GameData>();
        data.Enabled = false;
        // Set by hand, because the disabled component does not start. The test class's Dispose
        // puts it back to null.
        GameData.instance = data;
    }

    /// <summary>
    /// Peeking leaves the events queued, so counts add up over a whole test. The name filter comes
    /// first because the cast needs dictionary data, which eco_change does not carry; a type may be
    /// asked for only where the events have that key.
    /// </summary>
    private static List<Dictionary<string, object?>> Events(string name, string? type = null) => TA.PeekEarlyBeacons()
        .Where(b => b.Name == name)
        .Select(b => (Dictionary<string, object?>)b.Data!)
        .Where(d => type is null || Equals(d["type"], type))
        .ToList();

    /// <summary>
    /// Owns the fixture for one test. The build callback adds the scenery and game data; the tune
    /// callback gets the collision controller after its default masks and summary are in place, so
    /// it can override them.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public Level(Action<Scene>? build = null, Vector3? start = null, Action<CharacterCollisionController>? tune = null)
        {
            CharacterCollisionController? cc = null;
            F = new CharacterFixture(level: build, start: start, tune: c =>
            {
                cc = AddCollisions(c);
                cc.summaryScreen = new GameObject("Summary").AddComponent<SummaryScreen>();
                tune?.Invoke(cc);
            });
            // The fixture's constructor has run the tune callback by now, so the controller is
            // set.
            C = cc!;
            // Level events go out only once the analytics service stands.
            ServicesScene.Create(null, typeof(AnalyticsService));
        }

        public CharacterFixture F { get; }
        public CharacterCollisionController C { get; }
        public SummaryScreen Summary => C.summaryScreen!;

        /// <summary>
        /// Puts the character there without passing through the space between, then steps so that
        /// the contact is noticed. Momentum is not cleared, so forces go on acting after the move.
        /// </summary>
        public void MoveTo(Vector3 p, int frames = 3)
        {
            C.Transform.Position = p;
            F.Step(frames);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// With steps of 0.02 s the two cases lie on either side of the damage delay. Health starts at
    /// 0 here, so it ends at -1 or -2.
    /// </summary>
    [Theory]
    [InlineData(20, 1)]   // 0.4 s apart: within the damage delay
    [InlineData(30, 2)]   // 0.6 s apart
    public void Damage_CountsOncePerDelay(int framesApart, int expected)
    {
        using var l = new Level(WithGameData);
        l.F.Step(40);
        int taken = 0;
        l.C.Walker.OnDamageTaken += () => taken++;
        l.C.TakeDamage("bomb_explosion");
        l.F.Step(framesApart);
        l.C.TakeDamage("bomb_explosion");
        Assert.Equal(expected, taken);
        Assert.Equal(-expected, l.C.currentHealth);  // health does not count here: it goes below 0 and loses nothing
        Assert.False(l.Summary.IsCompleted);
        Dictionary<string, object?> e = Events("game_interaction", "take_damage")[0];
        Assert.Equal(1, e["damage"]);
        Assert.Equal(-1, e["health_left"]);
        Assert.Equal("bomb_explosion", e["reason"]);
    }

    [Fact]
    public void DamageAndPush_AtTheVeryStartOfALevel_Count()
    {
        using var l = new Level();
        int taken = 0;
        l.C.Walker.OnDamageTaken += () => taken++;
        // No frame is stepped before the hit and the push, so a delay that counted from time zero
        // would swallow both.
        l.C.TakeDamage("lava");
        l.C.Push(new Vector3(0, 3, 0));
        Assert.Equal(1, taken);
        Assert.Equal(3f, l.C.Walker.ForceMomentum.Y);
    }

    [Fact]
    public void SeventhOfSevenDamages_LosesTheLevel_AndALavaDeathOnTheLastPointStillRespawns()
    {
        PlayerData.currentLevel = HealthLevel;
        using var l = new Level(s =>
        {
            // The configuration is made ready while the scene is built, early enough for the
            // character to start with 7 points instead of the default.
            GameConfig.Ready(c => c.player_health_fixed = 7);
            WithGameData(s);
            Trigger("Lava", new Vector3(10, 0.5f, 0), new Vector3(4, 1, 4), Lava);
        });
        Assert.Equal(7, l.C.currentHealth);
        l.F.StepUntil(() => l.F.State == ControllerState.Grounded);
        Vector3 start = l.F.Position;
        // The hits are 30 frames, 0.6 s, apart, beyond the damage delay, so all six count and
        // leave 7 - 6 = 1.
        for (int i = 0; i < 6; i++)
        {
            l.C.TakeDamage("rocket_enemy");
            l.F.Step(30);
        }
        Assert.Equal(1, l.C.currentHealth);
        Assert.False(l.Summary.IsCompleted);

        l.MoveTo(new Vector3(10, 1, 0));
        Assert.True(l.C.isDead);
        Assert.Equal(0, l.C.currentHealth);
        Assert.True(l.Summary.IsCompleted);
        Assert.False(l.Summary.isVictory);
        // More than 3.6 s have gone by, yet a lost level reports a time of 0.
        Assert.Equal(0, l.Summary.time);
        // Gravity falls from 30 to 5 while the character is dead, so it sinks slowly, and returns
        // to 30 at the respawn.
        Assert.Equal(5f, l.C.Walker.gravity);
        // The six earlier hits raised no such event: only the death does.
        Dictionary<string, object?> trouble = Events("level_in_trouble").Single();
        Assert.Equal(("lava", 10), (trouble["hit_by"], trouble["x"]));
        Assert.Equal("Level-1", trouble["level_id"]);

        // MoveTo has already used 3 frames, so this makes 100 since the move, or 2.0 s. The death
        // came during those frames, so its 2 s are not over yet; the 5 frames that follow carry it
        // past them.
        l.F.Step(97);
        Assert.True(l.C.isDead);
        l.F.Step(5);                  // 2 s after the death
        Assert.False(l.C.isDead);
        Assert.Equal(30f, l.C.Walker.gravity);
        Assert.True(Vector3.Distance(start, l.F.Position) < 0.2f, $"respawned at {l.F.Position}");
        Assert.Single(Events("level_recover_from_trouble"));
    }

    [Fact]
    public void WaterWhileSinking_DoesNothing_AndTheRespawnDropsTheSinkingSpeed()
    {
        Transform? cameraRoot = null;
        using var l = new Level(s =>
        {
            WithGameData(s);
            Trigger("Water", new Vector3(30, -10, 0), new Vector3(10, 20, 10), Water);
            Trigger("Deep Water", new Vector3(30, -40, 0), new Vector3(10, 20, 10), Water);
        }, tune: cc =>
        {
            cameraRoot = new GameObject("Camera Root").Transform;
            // The camera root hangs under the character, so it would sink along unless the
            // controller held it in place.
            cameraRoot.SetParent(cc.Transform, false);
            cameraRoot.LocalPosition = new Vector3(0, 2, -5);
            cc.cameraRoot = cameraRoot;
        });
        l.F.StepUntil(() => l.F.State == ControllerState.Grounded);
        Vector3 start = l.F.Position;
        int taken = 0;
        l.C.Walker.OnDamageTaken += () => taken++;
        l.C.Transform.Position = new Vector3(30, 2, 0);
        l.F.StepUntil(() => l.C.isDead, 30);
        l.F.Step(2);
        // Taken just after the death. While the character goes down past -25, the root must keep
        // this world position to within 0.0001.
        Vector3 held = cameraRoot!.Position;
        l.F.StepUntil(() => l.F.Position.Y < -25f, 100);   // sinks on into the second water
        Assert.True(Vector3.Distance(held, cameraRoot.Position) < 1e-4f, $"camera moved to {cameraRoot.Position}");
        Assert.Equal(1, taken);
        Assert.Single(Events("level_in_trouble"));

        l.F.StepUntil(() => !l.C.isDead, 100);
        // The root is back at its place under the character, so the camera follows again.
        Assert.Equal(new Vector3(0, 2, -5), cameraRoot.LocalPosition);
        // Speed left over from sinking would carry the character on downwards from the respawn
        // point; ten frames later it must still be near the start.
        Assert.Equal(Vector3.Zero, l.C.Walker.GetMomentum());
        l.F.Step(10);
        Assert.True(Vector3.Distance(start, l.F.Position) < 0.3f, $"after the respawn at {l.F.Position}");
    }

    [Theory]
    [InlineData(false, 2)]   // reported on every contact
    [InlineData(true, 1)]    // from the second contact on, once the first lit it
    public void Checkpoint_MovesTheRespawn_AndIsReportedByItsAnimator(bool withAnimator, int reports)
    {
        GameObject? checkpoint = null;
        ParticleSystem? particles = null;
        using var l = new Level(s =>
        {
            WithGameData(s);
            checkpoint = Trigger("Checkpoint", new Vector3(5, 1, 0), new Vector3(1, 2, 1), Checkpoint);
            // A turn of 90 degrees makes the stored respawn rotation differ from the default,
            // while the square footprint of the box stays the same.
            checkpoint.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
            // The disabled Animator marks a checkpoint not yet lit; touching it switches the
            // Animator on.
            if (withAnimator) checkpoint.AddComponent<Animator>().Enabled = false;
            var flag = new GameObject("Flag");
            flag.Transform.SetParent(checkpoint.Transform, false);
            particles = flag.AddComponent<ParticleSystem>();
        }, tune: cc => cc.turnedOnRespawnGradient = Color.Red);
        l.F.StepUntil(() => l.F.State == ControllerState.Grounded);
        l.MoveTo(new Vector3(5, 1, 0));
        // Leaving the box in between makes two separate contacts out of the three moves.
        l.MoveTo(new Vector3(0, 1, 0));
        l.MoveTo(new Vector3(5, 1, 0));

        Assert.Equal(reports, Events("game_interaction", "checkpoint").Count);
        Assert.Equal(new Vector3(5, 1, 0), l.C.respawnPoint);
        Assert.Equal(checkpoint!.Transform.Rotation, l.C.respawnRotation);
        if (withAnimator) Assert.True(checkpoint.GetComponent<Animator>()!.Enabled);
        Assert.Equal((ParticleColor)Color.Red, particles!.StartColor);
    }

    [Fact]
    public void ShippedCheckpoint_LightsItsRing_WhichFillsOnceAndStaysFull()
    {
        GameObject? checkpoint = null;
        using var l = new Level(s =>
        {
            checkpoint = s.Host.Resources.Instantiate("world/Checkpoint", new Vector3(5, 0, 0), Quaternion.Identity);
        }, tune: cc => cc.respawnLayerMask = 1 << Layers.NameToLayer("Checkpoint"));
        // The ring starts inactive, so the search has to include inactive objects.
        CiclularProgress ring = checkpoint!.GetComponentInChildren<CiclularProgress>(true)!;
        Material Fill() => ring.GetComponent<Renderer>()!.Material;
        l.F.StepUntil(() => l.F.State == ControllerState.Grounded);
        Assert.False(ring.GameObject.ActiveInHierarchy);

        // One frame only, to catch the ring while it has just begun to fill.
        l.MoveTo(new Vector3(5, 1, 0), 1);
        Assert.True(ring.GameObject.ActiveInHierarchy);
        Assert.InRange(Fill().GetFloat(CiclularProgress.ProgressProperty), 0f, 0.5f);
        // The character is away for 60 frames, 1.2 s, so the ring must fill without a lasting
        // contact.
        l.MoveTo(new Vector3(0, 1, 0), 60);
        Assert.True(Fill().GetFloat(CiclularProgress.ProgressProperty) >= 1f);
        l.MoveTo(new Vector3(5, 1, 0), 5);   // a later contact does not start it again
        Assert.True(Fill().GetFloat(CiclularProgress.ProgressProperty) >= 1f);
    }

    /// <summary>
    /// Four steps are 0.08 s and six are 0.12 s, on either side of the 0.1 s push delay. Gravity is
    /// off, so the character stays at the trampoline's height.
    /// </summary>
    [Theory]
    [InlineData(4, 1)]    // within 0.1 s: one push
    [InlineData(6, 2)]
    public void Trampoline_PushesOncePerPushDelay(int framesApart, int pushes)
    {
        using var l = new Level(s =>
        {
            WithGameData(s);
            GameObject t = Trigger("Trampoline", new Vector3(5, 1, 0), new Vector3(1, 2, 1), Bouncer);
            t.AddComponent<Trampoline>().force = new Vector3(0, 0, 1);
        }, tune: cc => cc.GetComponent<QuibberAdvancedWalkerController>()!.gravity = 0f);
        l.F.Step(10);
        l.C.Transform.Position = new Vector3(5, 1, 0);
        l.F.Step(1);
        float afterFirst = l.C.Walker.ForceMomentum.Z;
        l.MoveTo(new Vector3(0, 1, 0), framesApart - 1);
        l.MoveTo(new Vector3(5, 1, 0), 1);          // touched again framesApart steps after the first touch
        // Both contacts are reported, even where the second gives no push.
        Assert.Equal(2, Events("game_interaction", "trampoline").Count);
        // A second push adds a whole force on top of what is left of the first.
        Assert.Equal(pushes == 2, l.C.Walker.ForceMomentum.Z > afterFirst);
    }

    [Theory]
    [InlineData(null, true, 5)]     // configuration not ready: 5 health points
    [InlineData(7, true, 7)]
    [InlineData(7, false, 0)]
    public void Health_ComesFromConfiguration_InLevelsWhereItCounts(int? configured, bool healthLevel, int expected)
    {
        // The second level leaves the health flag unset, so its health is 0 although 7 points are
        // configured.
        PlayerData.currentLevel = healthLevel ? HealthLevel : new LevelDataAsset { sceneName = "Level-2" };
        using var l = new Level(_ => { if (configured is { } h) GameConfig.Ready(c => c.player_health_fixed = h); });
        Assert.Equal(expected, l.C.currentHealth);
    }

    /// <summary>
    /// Grabs meets every condition; the other cases each break one: no configuration, the switch
    /// off, a minimum height above the contact, or the model facing away.
    /// </summary>
    public enum LedgeCase { Grabs, ConfigNotReady, SwitchedOff, TooLow, Behind }

    [Theory]
    [InlineData(LedgeCase.Grabs)]
    [InlineData(LedgeCase.ConfigNotReady)]
    [InlineData(LedgeCase.SwitchedOff)]
    [InlineData(LedgeCase.TooLow)]
    [InlineData(LedgeCase.Behind)]
    public void LedgeGrab_OnlyWhenSwitchedOn_HighEnough_AndAhead(LedgeCase c)
    {
        using var l = new Level(_ =>
        {
            if (c != LedgeCase.ConfigNotReady) GameConfig.Ready(cfg => cfg.ledge_grab = c != LedgeCase.SwitchedOff);
            // A wall whose top (y = 2) the character's shoulders reach: the highest contact is 0.5 above its position.
            CharacterFixture.Box("Ledge", new Vector3(0, 1, 1.2f), new Vector3(4, 2, 1)).Layer = Ledge;
        }, tune: cc =>
        {
            // The contact is 0.5 above the character's position: enough for a minimum of 0.25, too
            // low for 0.7.
            cc.minimumLedgeHeight = c == LedgeCase.TooLow ? 0.7f : 0.25f;
            var model = new GameObject("Model");
            model.Transform.SetParent(cc.Transform, false);
            // Only the model is turned. The character still walks into the wall, so the facing
            // alone decides.
            if (c == LedgeCase.Behind) model.Transform.LocalRotation = QuaternionX.Euler(0, 180, 0);
            cc.rotatingModel = model.Transform;
        });
        Vector3? grabbed = null;
        l.C.Walker.OnLedgeGrabbed += p => grabbed = p;
        l.F.StepUntil(() => l.F.State == ControllerState.Grounded);
        l.F.Press(Key.W);
        l.F.Step(30);
        if (c == LedgeCase.Grabs)
        {
            Assert.NotNull(grabbed);
            Assert.Equal(2f, grabbed!.Value.Y, 2);
        }
        else Assert.Null(grabbed);
    }

    /// <summary>
    /// The summary completes as a victory either way; the best time and the finish_level event need
    /// game data. A best time of -1 means none is stored.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CompleteLevel_EndsTheLevelOnce_WithTheRecordOnlyWithGameData(bool withGameData)
    {
        string scene = "Level-" + Guid.NewGuid().ToString("N");   // the prefs store outlives the host
        PlayerData.currentLevel = new LevelDataAsset { sceneName = scene };
        using var l = new Level(s =>
        {
            if (withGameData) WithGameData(s);
            Trigger("Finish", new Vector3(5, 1, 0), new Vector3(1, 2, 1), Finish);
        });
        // 150 steps of 0.02 s give the 3 s expected below.
        l.F.Step(150);                       // 3 s into the level
        l.C.CompleteLevel();
        Assert.True(l.Summary.IsCompleted);
        Assert.True(l.Summary.isVictory);
        Assert.Equal(3, l.Summary.time);
        Assert.Equal(withGameData ? 3 : -1, PlayerData.GetBestTimeOfLevelInSeconds(scene));
        Assert.Equal(withGameData ? 1 : 0, Events("game_interaction", "finish_level").Count);

        // The level has ended: a finish contact, a second completion and a loss all do nothing.
        l.F.Step(100);
        l.MoveTo(new Vector3(5, 1, 0));
        l.C.CompleteLevel();
        l.C.currentHealth = 1;
        l.C.TakeDamage("patrolling_enemy");
        Assert.True(l.Summary.isVictory);
        // By now 253 frames, about 5 s, have passed, so a time still at 3 shows that the second
        // completion changed nothing.
        Assert.Equal(3, l.Summary.time);
        Assert.Equal(withGameData ? 1 : 0, Events("game_interaction", "finish_level").Count);
        Assert.Equal(withGameData ? 3 : -1, PlayerData.GetBestTimeOfLevelInSeconds(scene));
    }

    /// <summary>
    /// Without game data the trigger is ignored, whereas a direct call to CompleteLevel would still
    /// end the level.
    /// </summary>
    [Fact]
    public void FinishTrigger_WithoutGameData_DoesNothing()
    {
        using var l = new Level(_ => Trigger("Finish", new Vector3(5, 1, 0), new Vector3(1, 2, 1), Finish));
        l.MoveTo(new Vector3(5, 1, 0));
        Assert.False(l.Summary.IsCompleted);
    }

    [Fact]
    public void FallingThroughATrigger_WithTheKillingSphereOut_ActsOnce()
    {
        using var l = new Level(s =>
        {
            WithGameData(s);
            // A checkpoint without an Animator reports every contact, so the number of events is
            // the number of contacts handled. The box spans y from 3 to 5 in the path of the fall
            // from 9.
            Trigger("Checkpoint", new Vector3(0, 4, 0), new Vector3(3, 2, 3), Checkpoint);
        }, start: new Vector3(0, 9, 0), tune: cc =>
        {
            var sphere = new GameObject("Killing Sphere");
            sphere.Transform.SetParent(cc.Transform, false);
            // The sphere reaches from 1.1 to 0.1 below the character's position, so it meets the
            // checkpoint as a second collider, apart from the body.
            sphere.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
            var collider = sphere.AddComponent<SphereCollider>();
            collider.IsTrigger = true;
            collider.Radius = 0.5f;
            cc.GetComponent<QuibberAdvancedWalkerController>()!.killingSphere = sphere;
        });
        l.F.StepUntil(() => l.F.State == ControllerState.Grounded, 200);
        Assert.Single(Events("game_interaction", "checkpoint"));
    }

    [Fact]
    public void ContactsWithoutTheirComponent_AreIgnored_AndTheOthersGoOn()
    {
        // The boxes stand 3 apart and are 1 wide, so they are touched one at a time. The three
        // without a component come first: if one of them broke the handling, the real power-up at
        // the end would not be taken.
        using var l = new Level(s =>
        {
            WithGameData(s);
            Trigger("Bare Coin", new Vector3(5, 1, 0), new Vector3(1, 2, 1), Coins);
            Trigger("Bare Power-up", new Vector3(5, 1, 3), new Vector3(1, 2, 1), PowerUp);
            Trigger("Bare Trampoline", new Vector3(5, 1, 6), new Vector3(1, 2, 1), Bouncer);
            Trigger("Power-up", new Vector3(5, 1, 9), new Vector3(1, 2, 1), PowerUp).AddComponent<Collectable>().collectableType = CollectableType.dash;
        });
        int coins = 0;
        l.C.Walker.OnCoinCollected += () => coins++;
        l.MoveTo(new Vector3(5, 1, 0));
        l.MoveTo(new Vector3(5, 1, 3));
        l.MoveTo(new Vector3(5, 1, 6));
        l.MoveTo(new Vector3(5, 1, 9));
        Assert.Equal(0, coins);
        Assert.Equal(Vector3.Zero, l.C.Walker.ForceMomentum);
        Assert.True(l.C.Walker.hasDash);
        // Single also proves that the bare power-up raised no event.
        Dictionary<string, object?> powerup = Events("game_interaction", "powerup").Single();
        Assert.Equal("dash", powerup["sub_type"]);
    }

    [Fact]
    public void Coin_IsCollectedOnce_StoredAtItsPlace_AndCredited()
    {
        // A fresh scene name, so no earlier run can have stored this coin as collected.
        PlayerData.currentLevel = new LevelDataAsset { sceneName = "Level-" + Guid.NewGuid().ToString("N") };
        using var l = new Level(s =>
        {
            WithGameData(s);
            Trigger("Coin", new Vector3(5, 1, 0), new Vector3(1, 2, 1), Coins).AddComponent<Coin>().value = 5;
        });
        int coins = 0;
        // The coin balance lives in the test process's shared store, so other tests may have left coins in it.
        int balanceBefore = PlayerData.GetCoins();
        l.C.Walker.OnCoinCollected += () => coins++;
        l.MoveTo(new Vector3(5, 1, 0));

        Assert.Equal(1, coins);
        // This counts the coin's value of 5, not the one pickup. The three frames spent inside the
        // box must not collect it again.
        Assert.Equal(5, PlayerData.GetNumberOfCoinsCollected());
        Assert.True(PlayerData.IsCoinCollected(new Vector3(5, 1, 0)));
        // The data of eco_change is an object with properties, not a dictionary, so Events cannot
        // read it.
        Dictionary<string, object?> eco = TA.PeekEarlyBeacons().Where(b => b.Name == "eco_change")
            .Select(b => JsonUtilsShape(b.Data)).Single();
        Assert.Equal((5, balanceBefore + 5, "collect_in_level"), (eco["amount"], eco["balance"], eco["reason"]));
    }

    [Fact]
    public void SegmentEnd_SignalsTheSegmentCompletedOnce()
    {
        PlayerData.currentLevel = new LevelDataAsset { sceneName = "Level-" + Guid.NewGuid().ToString("N") };
        using var l = new Level(s =>
        {
            WithGameData(s);
            Trigger("Segment End", new Vector3(5, 1, 4), new Vector3(1, 2, 1), SegmentEnd);
        });
        int segments = 0;
        // A named function, so that the same listener can be taken off again.
        void Completed() => segments++;
        GameEvents.OnPlayerCompletedSegment.AddListener(Completed);
        // The event is static and outlives the level, so the listener is removed even if a step
        // throws; left behind, it would go on being called in later tests.
        try
        {
            // This first stop is outside the box, which begins at z = 3.5; the second is in its
            // middle.
            l.MoveTo(new Vector3(5, 1, 0));
            l.MoveTo(new Vector3(5, 1, 4));
        }
        finally
        {
            GameEvents.OnPlayerCompletedSegment.RemoveListener(Completed);
        }
        Assert.Equal(1, segments);
    }

    /// <summary>
    /// Reads the public properties by reflection into a dictionary keyed by name. Null data throws,
    /// which fails the test.
    /// </summary>
    private static Dictionary<string, object?> JsonUtilsShape(object? data)
        => data!.GetType().GetProperties().ToDictionary(p => p.Name, p => p.GetValue(data));
}
