using Engine;
using Quibber.Character;

namespace Quib.Tests.Game;

/// <summary>Steady play allocates nothing: frames counted on the test thread, after a warm-up that has met every
/// state once (the pools have their copies, the lists their room).</summary>
public sealed class SteadyPlayAllocationTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Host host = new();
    private readonly ScriptedInput input;
    private int frame;

    public SteadyPlayAllocationTests() => input = (ScriptedInput)host.Input.Source!;

    public void Dispose() => host.Dispose();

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
