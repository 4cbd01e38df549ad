using Engine;

namespace Quib.Tests;

/// <summary>Frame stepping until something has happened, for tests that await frame work or worker threads.</summary>
public static class HostStepping
{
    /// <summary>Steps frames of <paramref name="dt"/> until the task ends or <paramref name="maxFrames"/> pass.</summary>
    public static void RunUntil(this Host host, Task task, int maxFrames = 1000, float dt = 0.02f) =>
        host.RunUntil(() => task.IsCompleted, maxFrames, dt);

    /// <summary>Steps frames until the condition holds; between frames it yields to worker threads.</summary>
    public static void RunUntil(this Host host, Func<bool> condition, int maxFrames = 1000, float dt = 0.02f)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            host.Step(dt);
            if (!condition()) Thread.Yield();
        }
    }

    /// <summary>Steps frames until the condition holds, for work finished by another thread (the thread pool can be slow
    /// to get to it on a busy machine): bounded by real time rather than by a number of frames.</summary>
    public static void RunUntilReal(this Host host, Func<bool> condition, double seconds = 30, float dt = 0.02f)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && guard.Elapsed.TotalSeconds < seconds)
        {
            host.Step(dt);
            SpinWait.SpinUntil(condition, 5);
        }
    }

    /// <summary>The result of a task that must already have ended (rethrows its failure).</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "task has not ended");
        return task.GetAwaiter().GetResult();
    }
}
