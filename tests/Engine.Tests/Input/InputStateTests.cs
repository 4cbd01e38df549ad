/*
 * Checks how InputState turns what a source reports into held keys, one-frame edges and mouse
 * axes. Both tests hand a source to a host, step it and read host.Input after the step, since
 * edges and axes describe the latest frame alone.
 */
namespace Engine.Tests.Input;

public sealed class InputStateTests
{
    // A source that reports changes only (as event-driven backends do) and leaves the rest of the frame alone.
    private sealed class ChangesOnly : IInputSource
    {
        public readonly Queue<Action<InputFrame>> Changes = new();

        /// <summary>
        /// Applies one queued change per poll. With an empty queue the frame is left as it came in,
        /// so a key stays held only if the host passes last frame's state on.
        /// </summary>
        public void Poll(InputFrame frame)
        {
            if (Changes.TryDequeue(out Action<InputFrame>? change)) change(frame);
        }
    }

    [Fact]
    public void SourceThatReportsOnlyChanges_SeesLastFrame_SoKeysHoldWithOneEdgeEach()
    {
        var source = new ChangesOnly();
        using var host = new Host(new HostOptions { Input = source });
        // One entry per step: pressed in the first, untouched in two, released in the fourth,
        // untouched in the last.
        source.Changes.Enqueue(f => f.Keys[(int)Key.Space] = true);
        source.Changes.Enqueue(_ => { });
        source.Changes.Enqueue(_ => { });
        source.Changes.Enqueue(f => f.Keys[(int)Key.Space] = false);
        source.Changes.Enqueue(_ => { });

        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            host.Step(0.02f);
            InputState input = host.Input;
            seen.Add($"{input.GetKey(Key.Space)}/{input.GetKeyDown(Key.Space)}/{input.GetKeyUp(Key.Space)}");
        }

        Assert.Equal(["True/True/False", "True/False/False", "True/False/False", "False/False/True", "False/False/False"], seen);
    }

    [Fact]
    public void MouseAxes_OnTheFirstFrame_AreZero_ThenFollowTheMouse()
    {
        var input = new ScriptedInput().SetMouse(new(640, 360), leftDown: false);
        using var host = new Host(new HostOptions { Input = input });
        host.Step(0.02f);
        // The first position has no earlier one to compare with, so 640, 360 must not count as a
        // movement from zero.
        Assert.Equal((0f, 0f), (host.Input.GetAxis("Mouse X"), host.Input.GetAxis("Mouse Y")));

        input.SetMouse(new(650, 355), leftDown: false);
        host.Step(0.02f);
        // The mouse moved by 10 and -5, and the axes give a tenth of that.
        Assert.Equal((1f, -0.5f), (host.Input.GetAxis("Mouse X"), host.Input.GetAxis("Mouse Y")));
    }
}
