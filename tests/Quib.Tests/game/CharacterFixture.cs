/*
 * Builds the scene that movement tests share: a Host, an optional flat ground, extra level
 * geometry and a character with its controller. The constructor loads the scene and takes one
 * step, after which tests press keys, advance with Step or StepUntil, and read State and Position.
 * CreateCharacter and Box add objects to the scene being built, so they are called inside a scene
 * callback. The fixture owns the Host and must be disposed.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using _Quib.Scripts;
using Quibber.Character;

namespace Quib.Tests.Game;

/// <summary>A headless level built in code with the character on it, stepped one 0.02 s physics step per frame and
/// driven by scripted keys.</summary>
internal sealed class CharacterFixture : IDisposable
{
    public const float Dt = 0.02f;

    public CharacterFixture(Action<Scene>? level = null, Vector3? start = null, Action<QuibberAdvancedWalkerController>? tune = null,
        bool flatGround = true, float startTime = 0f)
    {
        Host = new Host();
        Input = (ScriptedInput)Host.Input.Source!;
        // Comes before the load, while no character exists to fall or react during the run.
        if (startTime > 0f) RunEmptyUntil(startTime);
        QuibberAdvancedWalkerController? c = null;
        Host.Scenes.Register("fixture", scene =>
        {
            // The box is 1 high and centred at -0.5, so its top lies at y 0.
            if (flatGround) Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            level?.Invoke(scene);
            c = CreateCharacter(start ?? new Vector3(0, 1, 0));
            // Tuning runs once the components are added but before the first step, so that step
            // already uses the tuned values.
            tune?.Invoke(c);
        });
        Host.Scenes.LoadScene("fixture");
        Controller = c!;
        Mover = Controller.GetComponent<QuibberMover>()!;
        Step();
    }

    public Host Host { get; }
    public ScriptedInput Input { get; }
    public QuibberAdvancedWalkerController Controller { get; }
    public QuibberMover Mover { get; }
    public ControllerState State => Controller.currentControllerState;
    public Vector3 Position => Controller.Transform.Position;

    public static QuibberAdvancedWalkerController CreateCharacter(Vector3 position)
    {
        var go = new GameObject("Quibber");
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>();
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<QuibberMover>();
        go.AddComponent<Ketrim.CeilingDetector>();
        go.AddComponent<KeyboardCharacterInput>();
        return go.AddComponent<QuibberAdvancedWalkerController>();
    }

    public static GameObject Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        if (rotation is { } r) go.Transform.Rotation = r;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    // Runs the clock up to a late session time through ordinary physics steps (an empty world: quick), so that the
    // clock carries what a long session leaves in it.
    private void RunEmptyUntil(float time)
    {
        FrameTime t = Host.Time;
        (float maxDelta, int maxSteps) = (t.MaximumDeltaTime, t.MaxStepsPerFrame);
        // With both limits raised, one Host.Step covers the whole span: 3 s is 150 steps of 0.02
        // s. They are put back afterwards so that later frames run under the ordinary limits.
        t.MaximumDeltaTime = time;
        t.MaxStepsPerFrame = int.MaxValue;
        Host.Step(time);
        (t.MaximumDeltaTime, t.MaxStepsPerFrame) = (maxDelta, maxSteps);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Dt);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 500)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // The check precedes the step, so a condition that already holds returns 0 and moves
            // nothing.
            if (condition()) return i;
            Step();
        }
        Assert.Fail($"condition not reached in {maxFrames} frames (state {State}, position {Position})");
        return maxFrames;
    }

    public void Press(Key key) => Input.Press(key);
    public void Release(Key key) => Input.Release(key);

    public void Dispose() => Host.Dispose();
}
