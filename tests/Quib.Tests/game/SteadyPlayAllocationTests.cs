using _Quib.Scripts;
using Engine;
using Morlix.Configuration;
using Quibber.Character;
using Tarvox.Quib.Enemies;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game;

/// <summary>Steady play allocates nothing: frames counted on the test thread, after a warm-up that has met every
/// state once (the pools have their copies, the lists their room).</summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Host host;
    private readonly ScriptedInput input;
    private int frame;

    public SteadyPlayAllocationTests()
    {
        Testing.ProcessStatics.Reset();
        host = new Host(new HostOptions { RandomSeed = 3 });
        input = (ScriptedInput)host.Input.Source!;
    }

    public void Dispose()
    {
        host.Dispose();
        Testing.ProcessStatics.Reset();
    }

    // The first island level as the lobby starts it (configuration ready, the level selected, HUD and timer on), the
    // character running along its first segment.
    [Fact]
    public void IslandLevel_RunningAndJumping_AllocatesNothingPerMinute()
    {
        using (host.EnterMain())
        {
            var config = new GameObject("Config").AddComponent<SpecificConfigService>();
            config.GameObject.DontDestroyOnLoad();
            TServices.Register(config);
            config.CallPreInit();
            TServices.PreInitDone(config);
            var data = new GameObject("Game Data").AddComponent<GameData>();
            data.Enabled = false;
            data.GameObject.DontDestroyOnLoad();
            data.allLevelData = [host.Resources.Load<LevelDataAsset>("levels/Level-1")!];
            GameData.instance = data;
            PlayerData.SetActiveLevelIndex(0);
            host.LoadFirstScene("Level-1");
        }
        // Back and forth on the first segment, a jump now and then: a minute without a fall, a coin or a finish.
        var controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        float lowest = float.MaxValue;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Out from the start for a second, then to and fro about there.
                int t = frame++ < 50 ? 0 : (frame - 50) % 60;
                Set(Key.S, t >= 30);
                Set(Key.W, t < 30);
                Set(Key.Space, frame % 90 < 6);
                host.Step(Dt);
                lowest = MathF.Min(lowest, controller.Transform.Position.Y);
            }
        }
        Play(1200);
        lowest = float.MaxValue;
        Assert.Equal(0, AllocatedBy(() => Play(3000)));
        Assert.True(lowest > 0f, $"the character fell to {lowest}");
    }

    // The boss arena between attacks (none comes in the minute measured), the boss and its heads idle.
    [Fact]
    public void BossFight_BetweenAttacks_AllocatesNothingPerMinute()
    {
        host.LoadFirstScene("Boss-1");
        host.Scenes.FindFirst<ExplosiveBossController>()!.attackDelay = 1e6f;
        host.Scenes.FindFirst<CharacterCollisionController>()!.damageDelay = float.MaxValue;
        host.StepFrames(1500, Dt);
        Assert.Equal(0, AllocatedBy(() => host.StepFrames(3000, Dt)));
    }

    private static long AllocatedBy(Action run)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // The test level run as its benchmark runs it: a square, a jump every 1.5 s and a dash every 3 s, back to the
    // start when it falls off; every jump and landing shows a puff. The frames in which the character's collider meets
    // another one anew are events: the physics library makes its contact for them (a few hundred bytes, the plain
    // library's own); every other frame of the minute allocates nothing.
    [Fact]
    public void TestLevel_RunningJumpingAndDashing_AllocatesNothingBetweenNewContacts()
    {
        host.LoadFirstScene("TestLevel");
        var controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        var body = controller.GetComponent<Engine.Physics.Rigidbody>()!;
        var contacts = controller.GameObject.AddComponent<ContactCounter>();
        System.Numerics.Vector3 start = controller.Transform.Position;
        long steady = 0, eventFrames = 0, quietFrames = 0;
        void Play(int frames, bool count)
        {
            for (int i = 0; i < frames; i++)
            {
                int t = frame++ % 400;
                Set(Key.W, t < 100);
                Set(Key.D, t is >= 100 and < 200);
                Set(Key.S, t is >= 200 and < 300);
                Set(Key.A, t >= 300);
                Set(Key.Space, frame % 75 < 8);
                Set(Key.LeftShift, frame % 150 is >= 40 and < 45);
                int enters = contacts.Enters;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(Dt);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (count && contacts.Enters == enters) { steady += allocated; quietFrames++; }
                else if (count) eventFrames++;
                if (controller.Transform.Position.Y < -10f || frame % 2000 == 0)
                {
                    controller.ResetVelocity();
                    body.Position = start;
                }
            }
        }
        Play(4000, count: false);
        Play(3000, count: true);
        Assert.Equal(0, steady);
        Assert.True(quietFrames > 2500, $"only {quietFrames} frames without a new contact ({eventFrames} with one)");
    }

    private sealed class ContactCounter : Behaviour
    {
        public int Enters;

        protected override void OnCollisionEnter(Engine.Physics.Collision collision) => Enters++;
    }

    private void Set(Key key, bool down)
    {
        if (down) input.Press(key);
        else input.Release(key);
    }
}
