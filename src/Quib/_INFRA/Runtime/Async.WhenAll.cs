/*
 * Combines tasks, or functions that start them, into one task that gives their results as an array
 * or a tuple. The forms for two or three await one task after another, so a failure surfaces only
 * when its turn comes. A function that throws before returning a task fails the combined task, and
 * the functions after it are not called.
 */
namespace Tarvox.Tarvlib;

public static partial class Async
{
    // Task functions are all called before the first wait, so their work runs at the same time; the waits then follow
    // the order each form gives, and the first failure met fails the whole.

    public static async Task WhenAll(params Func<Task>[] lambdas) =>
        await lambdas.Select(l => l()).ToList().WhenAll();

    /// <summary>
    /// ToList runs the lazy Select to its end, so the functions have been called before the list is
    /// awaited.
    /// </summary>
    public static async Task<T[]> WhenAll<T>(params Func<Task<T>>[] lambdas) =>
        await lambdas.Select(l => l()).ToList().WhenAll();

    public static async Task<T> WhenAll<T>(Task<T> task1, Task task2)
    {
        // When both fail, the caller gets the failure of task2.
        await task2;
        return await task1;
    }

    public static async Task WhenAll(Task task1, Func<Task> lambda2)
    {
        Task task2 = lambda2();
        await task2;
        await task1;
    }

    public static async Task<T> WhenAll<T>(Task<T> task1, Func<Task> lambda2)
    {
        Task task2 = lambda2();
        await task2;
        return await task1;
    }

    public static async Task<(T1, T2)> WhenAll<T1, T2>(Task<T1> task1, Func<Task<T2>> lambda2)
    {
        Task<T2> task2 = lambda2();
        // Here task1 is awaited first: if it takes 5 seconds and task2 fails after 1, the failure
        // arrives after 5.
        return (await task1, await task2);
    }

    public static async Task<(T1, T2)> WhenAll<T1, T2>(Func<Task<T1>> lambda1, Func<Task<T2>> lambda2)
    {
        Task<T1> task1 = lambda1();
        Task<T2> task2 = lambda2();
        return (await task1, await task2);
    }

    public static async Task<(T1, T2, T3)> WhenAll<T1, T2, T3>(Func<Task<T1>> lambda1, Func<Task<T2>> lambda2, Func<Task<T3>> lambda3)
    {
        Task<T1> task1 = lambda1();
        Task<T2> task2 = lambda2();
        Task<T3> task3 = lambda3();
        return (await task1, await task2, await task3);
    }

    public static async Task<(T1, T2)> WhenAll<T1, T2>(Task<T1> task1, Task<T2> task2) => (await task1, await task2);

    public static async Task<(T1, T2, T3)> WhenAll<T1, T2, T3>(Task<T1> task1, Task<T2> task2, Task<T3> task3) =>
        (await task1, await task2, await task3);
}
