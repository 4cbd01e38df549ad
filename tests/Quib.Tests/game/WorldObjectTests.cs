/*
 * Runs the game's level objects (coins, triggers, lanes, platforms, wind, resettable bodies) on a
 * headless host and checks what they do to riders, to stored data and to themselves. A test passes
 * a callback that builds its objects, either to a registered scene or to CharacterFixture when it
 * needs a rider. It then steps fixed frames and reads positions, momentum or logged messages. The
 * callbacks hand their objects out through locals, which are null until the scene has loaded.
 * PlayerData's current level and segment are static, so the test that sets them clears them again.
 */
using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Ketrim;
using Quib.Tests.Storage;

namespace Quib.Tests.Game;

public sealed class WorldObjectTests
{
    /// <summary>
    /// Gives a ride the child trigger box in which it finds its riders. Parenting with false keeps
    /// the child's local placement, so the box is centred on the parent wherever that stands.
    /// </summary>
    private static GameObject RideArea(Transform parent, Vector3 size)
    {
        var area = new GameObject("Ride Area");
        area.Transform.SetParent(parent, false);
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        area.AddComponent<TriggerArea>();
        return area;
    }

    private static GameObject Coin(Vector3 at, int value = 1)
    {
        var go = new GameObject("Coin " + value);
        go.Transform.Position = at;
        go.AddComponent<Coin>().value = value;
        return go;
    }

    [Fact]
    public void Coin_CollectedInOneRun_IsGoneWhenTheLevelIsPlayedAgain_AndOnlyAStoredOneCounts()
    {
        // Both hosts open this one folder, so what the first run stores is there for the second.
        string folder = TestDataFolder.NewFolder();
        Vector3 a = new(1.5f, 1, 2), b = new(4, 1, 2), c = new(7, 1, 2);
        void Level(Scene _)
        {
            Coin(a);
            Coin(b, 5);
            Coin(c);
        }
        // Level name and segment become part of the storage keys. They must be set before the
        // first coin looks itself up, and the finally block clears them because they would outlive
        // this test.
        PlayerData.currentLevel = new LevelDataAsset { sceneName = "Meadow" };
        PlayerData.SetActiveSegmentIndex(2);
        try
        {
            using (var first = new Host(new HostOptions { DataDirectory = folder }))
            {
                first.Scenes.Register("level", Level);
                first.Scenes.LoadScene("level");
                first.Step(0.02f);
                Coin coin = first.Scenes.FindFirst<Coin>()!;
                coin.Collect();
                coin.Collect();   // a second contact in the same frame counts once
                first.Step(0.02f);
                Assert.True(coin.IsDestroyed);
                Assert.Equal(1, first.Prefs.GetInt("coin_Meadow_2_(2,1,2)"));   // 1.5 rounds to the even 2
                // The level's count grows by the coin's value of 1, and stays there although
                // Collect ran twice.
                Assert.Equal(1, first.Prefs.GetInt("coin_Meadow"));
                // Only a stored 1 marks a coin as collected. The 2 written here must not count, so
                // coin c has to appear in the next run.
                first.Prefs.SetInt(PlayerData.CoinKey("Meadow", 2, c), 2);
                first.Prefs.Save();
            }
            using var second = new Host(new HostOptions { DataDirectory = folder });
            second.Scenes.Register("level", Level);
            second.Scenes.LoadScene("level");
            second.Step(0.02f);
            second.Step(0.02f);
            // The coins are sorted by X before the comparison, 4 and then 7, so the test does not
            // depend on the order in which FindAll returns them.
            Assert.Equal([b, c], second.Scenes.FindAll<Coin>().Select(x => x.startingPosition).Order(Comparer<Vector3>.Create((p, q) => p.X.CompareTo(q.X))));

            PlayerData.SetActiveSegmentIndex(3);   // another segment: the same place is another coin
            Assert.False(PlayerData.IsCoinCollected(a));
        }
        finally
        {
            PlayerData.currentLevel = null;
            PlayerData.SetActiveSegmentIndex(0);
        }
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void Coin_TurnsOneDegreeEveryFrame_WhateverTheFrameTime(float dt)
    {
        using var host = new Host();
        Coin? coin = null;
        host.Scenes.Register("s", _ => coin = Coin(Vector3.Zero).GetComponent<Coin>());
        host.Scenes.LoadScene("s");
        // Thirty frames last 0.6 s in one case and 1.5 s in the other, yet both must give 30
        // degrees. A turn scaled by the frame time could not pass both.
        host.StepFrames(30, dt);
        Assert.Equal(30f, QuaternionX.Angle(Quaternion.Identity, coin!.Transform.Rotation), 2);
        coin.Collect();   // without a current level nothing is stored, and the coin still goes
        host.Step(dt);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void ActivationTrigger_TracksTheFirstCollider_AndPlaysItsExitActionsWhenThatOneLeaves()
    {
        using var host = new Host();
        int player = Layers.NameToLayer("Player");
        GameObject? gate = null, first = null, second = null;
        ActivationTrigger? trigger = null;
        host.Scenes.Register("s", _ =>
        {
            gate = new GameObject("Gate");
            var t = new GameObject("Plate");
            var box = t.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 4, 4);
            trigger = t.AddComponent<ActivationTrigger>();
            // The mask has one bit per layer, so 1 shifted by the layer number admits the two
            // Player bodies and ignores the crate on the default layer.
            trigger.activatingLayerMask = 1 << player;
            trigger.enterActions.Add(new ActivationAction());   // nothing to do: skipped
            trigger.enterActions.Add(new ActivationAction { activatingObject = gate, turnOn = false });
            trigger.exitActions.Add(new ActivationAction { activatingObject = gate, turnOn = true });
            // The plate's box reaches 2 units from its centre, so bodies 10 units away start
            // outside and nothing is tracked when the scene loads.
            first = Body("First", new Vector3(10, 0, 0), player);
            second = Body("Second", new Vector3(-10, 0, 0), player);
            Body("Crate", new Vector3(0, 10, 0), Layers.Default);
        });
        host.Scenes.LoadScene("s");
        host.Step(0.02f);

        first!.Transform.Position = Vector3.Zero;
        // Moving the transform alone fires nothing. The frames let physics find the new overlap
        // and the trigger run its enter actions, which switch the gate off.
        host.StepFrames(2, 0.02f);
        Assert.False(gate!.ActiveSelf);
        // A second Player body and the crate now join the first. The list must still hold the
        // first one alone.
        second!.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Scenes.FindAll<Rigidbody>().Single(r => r.Name == "Crate").Transform.Position = new Vector3(0, 0.5f, 0);
        host.StepFrames(2, 0.02f);
        Assert.Equal([first.GetComponent<Collider>()!], trigger!.collidersInside);

        second.Transform.Position = new Vector3(-10, 0, 0);   // the untracked one leaves: nothing happens
        host.StepFrames(2, 0.02f);
        Assert.False(gate.ActiveSelf);
        second.Transform.Position = new Vector3(0.5f, 0, 0);
        host.StepFrames(2, 0.02f);
        Assert.Equal([first.GetComponent<Collider>()!], trigger.collidersInside);
        first.Transform.Position = new Vector3(10, 0, 0);   // the tracked one leaves: the gate closes again
        host.StepFrames(2, 0.02f);
        // The second body is still on the plate here but does not take over from the first: the
        // exit actions run, the gate is active again and the list ends empty.
        Assert.True(gate.ActiveSelf, string.Join(",", trigger.collidersInside.Select(x => x.Name)));
        Assert.Empty(trigger.collidersInside);
    }

    /// <summary>
    /// Kinematic bodies are not pulled by gravity, so they enter or leave the plate only when the
    /// test moves them.
    /// </summary>
    private static GameObject Body(string name, Vector3 at, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    [Fact]
    public void SpeedLane_SetsItsOwnScrollVelocity_AndCarriesTheRiderAlongItsAxis()
    {
        SpeedLane? lane = null, other = null;
        // Both lanes are given this one material. Each must end up with its own copy, or the
        // second lane's scroll speed would overwrite the first's.
        var shared = new Material("Arrows");
        using var f = new CharacterFixture(start: new Vector3(0, 1, 0), level: _ =>
        {
            lane = Lane("Lane", new Vector2(2, 0), Vector3.Zero, shared);
            other = Lane("Other", new Vector2(1, 0), new Vector3(20, 0, 0), shared);
        });
        Renderer renderer = lane!.GetComponent<Renderer>()!;
        // The scroll speed is 0.26 for each unit of lane speed: 2 x 0.26 = 0.52 here, and 1 x 0.26
        // = 0.26 on the other lane.
        Assert.Equal(new Vector4(0.52f, 0, 0, 0), renderer.SharedMaterial!.GetVector("_Velocity"));
        Assert.Equal(new Vector4(0.26f, 0, 0, 0), other!.GetComponent<Renderer>()!.SharedMaterial!.GetVector("_Velocity"));
        Assert.False(shared.HasProperty("_Velocity"));

        // These steps let the rider settle on the lane before its starting X is measured.
        f.Step(10);
        float x0 = f.Position.X;
        f.Step(50);   // one second on the lane, standing still
        Assert.Equal(2f, f.Controller.RideMomentum.Length(), 3);
        Assert.InRange(f.Position.X - x0, 1.8f, 2.2f);
    }

    /// <summary>
    /// The velocity is assigned after AddComponent, so the lane must read it later than its own
    /// creation for the expected scroll speed to appear.
    /// </summary>
    private static SpeedLane Lane(string name, Vector2 velocity, Vector3 at, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        RideArea(go.Transform, new Vector3(10, 3, 10));
        var lane = go.AddComponent<SpeedLane>();
        lane.laneVelocity = velocity;
        return lane;
    }

    [Fact]
    public void RotatingPlatform_At15DegreesPerSecond_CarriesARider4UnitsOutAtAbout1047()
    {
        RotatingPlatform? platform = null;
        using var f = new CharacterFixture(start: new Vector3(4, 1, 0), level: _ =>
        {
            var go = new GameObject("Turntable");
            go.AddComponent<Rigidbody>().IsKinematic = true;
            RideArea(go.Transform, new Vector3(12, 4, 12));
            platform = go.AddComponent<RotatingPlatform>();
        });
        f.Step(5);
        Vector3 ride = f.Controller.RideMomentum;
        // 15 degrees per second is 0.2618 radians per second, and 4 units from the axis that makes
        // 0.2618 x 4 = 1.047 units per second.
        Assert.Equal(1.047f, ride.Length(), 2);
        // The rider stands on the X axis, so its ride velocity should point along Z. After a turn
        // of about 1.8 degrees the X share is still only about 0.03, inside the limit of 0.05.
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(ride), Vector3.UnitX)) < 0.05f, $"ride {ride} is not across the radius");
        // Each frame turns the platform 0.3 degrees. The expected 1.8 degrees are six frames, one
        // more than the five stepped above.
        Assert.Equal(15f * 0.02f * 6, QuaternionX.Angle(Quaternion.Identity, platform!.Transform.Rotation), 1);
    }

    /// <summary>
    /// Each row holds the rider's distance, the tunnel's maxDistance and the share of the full push
    /// expected from the curve. The curve used below starts at 0.25, so a rider at the very edge is
    /// still pushed.
    /// </summary>
    public static TheoryData<float, float, float> Winds => new()
    {
        { 0f, 6f, 1f },      // at the centre: the curve at 1
        { 6f, 6f, 0.25f },   // at maxDistance: the curve at 0
        { 3f, 0f, 0f },      // no reach: nobody is pushed, and nothing divides by zero
    };

    [Theory]
    [MemberData(nameof(Winds))]
    public void WindTunnel_PushesByTheCurveOfTheRidersNearness(float distance, float maxDistance, float factor)
    {
        WindTunnel? tunnel = null;
        using var log = new LogLines();
        using var f = new CharacterFixture(start: new Vector3(0, 1, 0), level: _ =>
        {
            var go = new GameObject("Tunnel");
            go.Transform.Position = new Vector3(0, 1 - distance, 0);
            RideArea(go.Transform, new Vector3(4, 30, 4));
            tunnel = go.AddComponent<WindTunnel>();
            tunnel.curve = AnimationCurve.Linear(0, 0.25f, 1, 1);
            tunnel.tunnelVelocity = 10f;
            tunnel.maxDistance = maxDistance;
        });
        f.Step(2);
        // The rider may have moved in the first two steps. Placing the tunnel again puts it
        // exactly the wanted distance below, so that the ends of the curve are really hit.
        tunnel!.Transform.Position = f.Position - new Vector3(0, distance, 0);
        // Momentum is read just before and just after one direct call, which leaves out the pushes
        // of earlier steps.
        Vector3 before = f.Controller.ForceMomentum;
        tunnel.SetRideVelocity();
        Vector3 push = f.Controller.ForceMomentum - before;
        // One call adds the push of a single 0.02 s step: at maxDistance that is 10 x 0.25 x 0.02
        // = 0.05.
        Assert.Equal(10f * factor * 0.02f, push.Y, 4);
        Assert.True(float.IsFinite(push.Y));
        f.Step(3);
        // The tunnel has been asked to push several times by now, but a reach of 0 is reported
        // once and not on each step. A positive reach gives no warning.
        Assert.Equal(maxDistance <= 0 ? 1 : 0, log.Warnings.Count(m => m.Contains("maxDistance")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RideArea_DropsARiderDestroyedOrSwitchedOffInside(bool destroy)
    {
        TriggerArea? area = null;
        using var log = new LogLines();
        using var f = new CharacterFixture(start: new Vector3(2, 1, 0), level: _ =>
        {
            var go = new GameObject("Turntable");
            go.AddComponent<Rigidbody>().IsKinematic = true;
            area = RideArea(go.Transform, new Vector3(12, 4, 12)).GetComponent<TriggerArea>();
            go.AddComponent<RotatingPlatform>();
        });
        f.Step(3);
        // Confirms that the rider was registered at all, since otherwise the empty list at the end
        // would prove nothing.
        Assert.Single(area!.rigidbodiesInTriggerArea);
        // Neither way carries the rider out across the edge of the box, so the area must drop it
        // without an ordinary exit. The steps that follow let the platform work with the list,
        // where a stale body could cause errors.
        if (destroy) EngineObject.Destroy(f.Controller.GameObject);
        else f.Controller.GameObject.SetActive(false);
        f.Step(5);
        Assert.Empty(area.rigidbodiesInTriggerArea);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TiltingPlatform_TipsTowardTheRider_OnlyOnItsAxes_AndLevelsOnReset()
    {
        FlippyPhysicsPlatform? tilting = null, still = null;
        // Without flat ground the board is what holds the rider. At z 1.2 it stands off centre but
        // within the board's half length of 2, which gives its weight a lever about the X axis.
        using var f = new CharacterFixture(flatGround: false, start: new Vector3(0, 1.3f, 1.2f), level: _ =>
        {
            tilting = Board("Tilting", new Vector3(0, 0, 0), rotateOnX: true);
            still = Board("Still", new Vector3(0, -5, 20), rotateOnX: false);
        });
        f.Step(40);
        Vector3 euler = tilting!.Transform.EulerAngles;
        // Angles above 180 become negative, so 350 reads as -10. A board tipped the wrong way then
        // fails the check instead of passing as a large pitch.
        float pitch = euler.X > 180 ? euler.X - 360 : euler.X;
        Assert.True(pitch > 1f, $"the board should tip its +z side down, euler {euler}");
        Assert.True(MathF.Abs(euler.Z) < 0.5f || MathF.Abs(euler.Z - 360) < 0.5f, $"no roll without rotateOnZ, euler {euler}");
        // This board has no axis switched on and nobody standing on it, so its rotation must stay
        // exactly as built.
        Assert.Equal(Quaternion.Identity, still!.Transform.Rotation);

        // The reset works at once, with no step in between. It must clear the spin as well as the
        // rotation, or the board would go on turning from level.
        GameEvents.OnPlayerReset.Invoke();
        Assert.Equal(Quaternion.Identity, tilting.Transform.Rotation);
        Assert.Equal(Vector3.Zero, tilting.rigidbody!.AngularVelocity);
    }

    /// <summary>
    /// With gravity off and the position frozen, the board can only rotate: a rider's weight tips
    /// it but cannot push it down.
    /// </summary>
    private static FlippyPhysicsPlatform Board(string name, Vector3 at, bool rotateOnX)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 0.4f, 4);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePosition;
        var board = go.AddComponent<FlippyPhysicsPlatform>();
        board.rotateOnX = rotateOnX;
        board.playerForceModifier = 40f;
        return board;
    }

    [Fact]
    public void Resettable_ReturnsToWhereItWasEnabled_AtRest()
    {
        using var host = new Host();
        Resettable? crate = null;
        host.Scenes.Register("s", _ =>
        {
            var go = new GameObject("Crate");
            go.Transform.Position = new Vector3(0, 5, 0);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            crate = go.AddComponent<Resettable>();
            new GameObject("Marker").AddComponent<Resettable>();   // no body: only its placement returns
        });
        host.Scenes.LoadScene("s");
        host.StepFrames(20, 0.02f);
        // Twenty frames are 0.4 s of free fall, about 0.8 units at ordinary gravity, which puts
        // the crate near 4.2.
        Assert.True(crate!.Transform.Position.Y < 4.5f);
        GameEvents.OnPlayerReset.Invoke();
        Assert.Equal(new Vector3(0, 5, 0), crate.Transform.Position);
        Assert.Equal(Vector3.Zero, crate.rigidbody!.Velocity);
        crate.Enabled = false;   // no longer listening
        // The crate falls again from 5 for 0.2 s. A reset that still reached it would put it back
        // at exactly 5, so any lower height shows that it was ignored.
        host.StepFrames(10, 0.02f);
        GameEvents.OnPlayerReset.Invoke();
        Assert.True(crate.Transform.Position.Y < 5f);
    }

    [Fact]
    public void Trampoline_FiresItsSquashAndReturnsItsForce_WithOrWithoutAnAnimator()
    {
        using var host = new Host();
        Trampoline? withAnimator = null, bare = null;
        host.Scenes.Register("s", _ =>
        {
            var go = new GameObject("Trampoline");
            go.AddComponent<Animator>().Controller = new AnimatorController().AddParameter("Trigger", AnimatorParameterType.Trigger);
            withAnimator = go.AddComponent<Trampoline>();
            withAnimator.force = new Vector3(0, 20, 0);
            bare = new GameObject("Bare").AddComponent<Trampoline>();
        });
        host.Scenes.LoadScene("s");
        Assert.Equal(new Vector3(0, 20, 0), withAnimator!.Activate());
        // No frame runs between Activate and this check, because an animator update could use up
        // the trigger.
        Assert.True(withAnimator.animator!.IsTriggerSet("Trigger"));
        // With no animator and no force set, Activate must still return normally, here with the
        // zero vector.
        Assert.Equal(Vector3.Zero, bare!.Activate());
    }

    [Fact]
    public void Rides_WithoutATriggerArea_CarryNobodyButStillTurn()
    {
        RotatingPlatform? turntable = null;
        using var log = new LogLines();
        using var f = new CharacterFixture(start: new Vector3(0, 1, 0), level: _ =>
        {
            // None of the three rides gets a trigger area, so they have no source of riders. The
            // lane and the wind are given clear speeds, so a rider carried by mistake would show
            // in the momentum.
            turntable = new GameObject("Turntable").AddComponent<RotatingPlatform>();
            new GameObject("Lane").AddComponent<SpeedLane>().laneVelocity = new Vector2(3, 0);
            var wind = new GameObject("Wind").AddComponent<WindTunnel>();
            wind.maxDistance = 5f;
            wind.tunnelVelocity = 50f;
        });
        f.Step(20);
        Assert.Equal(Vector3.Zero, f.Controller.RideMomentum);
        Assert.Equal(Vector3.Zero, f.Controller.ForceMomentum);
        // Twenty steps of 0.3 degrees make about 6 degrees, so the turntable turns without any
        // riders.
        Assert.True(QuaternionX.Angle(Quaternion.Identity, turntable!.Transform.Rotation) > 5f);
        Assert.Empty(log.Errors);
    }
}
