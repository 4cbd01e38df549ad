using Engine;

namespace Quib.Tests;

/// <summary>
/// A headless host whose main thread is the test's thread, with the main-thread context installed for the test
/// so that awaits started in the test resume on the frame loop.
/// </summary>
public sealed class FrameHost : IDisposable
{
    private readonly IDisposable mainScope;

    public FrameHost()
    {
        Host = new Host();
        mainScope = Host.EnterMain();
    }

    public Host Host { get; }

    /// <summary>Steps frames of <paramref name="dt"/> until the task ends or <paramref name="maxFrames"/> pass.</summary>
    public void RunUntil(Task task, int maxFrames = 1000, float dt = 0.02f)
    {
        for (int i = 0; i < maxFrames && !task.IsCompleted; i++) Host.Step(dt);
    }

    /// <summary>Steps frames until the condition holds, draining work posted from other threads.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 5000, float dt = 0.001f)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Host.Step(dt);
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>The result of a task that must already have ended (rethrows its failure).</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "task has not ended");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        mainScope.Dispose();
        Host.Dispose();
    }
}
