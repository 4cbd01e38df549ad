using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Quibber.Character;

namespace Quib.Benchmarks.Game;

/// <summary>
/// Headless play on the test level: one operation is 60 s of game time, 3,000 frames of one 0.02 s physics step
/// each, with scripted keys that run the character around a square, jump and dash, so it keeps meeting the level's
/// steps, slopes and walls (and returns to the start every 40 s or when it falls off). Real time divided by the mean is how much faster than real time the game simulates
/// (the goal is 200 or more); the allocated column must read 0 bytes: the character's step allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class TestLevelPlayBenchmarks
{
    public const int StepsPerMinute = 3000;
    private const float Dt = 0.02f;
    private Host host = null!;
    private ScriptedInput input = null!;
    private int frame;
    private QuibberAdvancedWalkerController controller = null!;
    private Rigidbody body = null!;
    private System.Numerics.Vector3 start;

    [GlobalSetup]
    public void Setup()
    {
        Log.Handler = new NullLogHandler();
        _ = typeof(QuibberAdvancedWalkerController).Assembly;
        host = new Host();
        input = (ScriptedInput)host.Input.Source!;
        host.LoadFirstScene("TestLevel");
        controller = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        body = controller.GetComponent<Rigidbody>()!;
        start = controller.Transform.Position;
        // Warm up: every state, the platform's loop and the physics world's caches.
        for (int i = 0; i < 2 * StepsPerMinute; i++) PlayFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "60 s of play (3,000 physics steps)")]
    public void PlayOneMinute()
    {
        for (int i = 0; i < StepsPerMinute; i++) PlayFrame();
    }

    private void PlayFrame()
    {
        // An 8 s square: forward, right, back, left; a jump every 1.5 s and a dash every 3 s.
        int t = frame++ % 400;
        Set(Key.W, t < 100);
        Set(Key.D, t is >= 100 and < 200);
        Set(Key.S, t is >= 200 and < 300);
        Set(Key.A, t >= 300);
        Set(Key.Space, frame % 75 < 8);
        Set(Key.LeftShift, frame % 150 is >= 40 and < 45);
        host.Step(Dt);
        // Off the level: back to the start, as a respawn would.
        if (controller.Transform.Position.Y < -10f || frame % 2000 == 0)
        {
            controller.ResetVelocity();
            body.Position = start;
        }
    }

    private void Set(Key key, bool down)
    {
        if (down) input.Press(key);
        else input.Release(key);
    }
}
