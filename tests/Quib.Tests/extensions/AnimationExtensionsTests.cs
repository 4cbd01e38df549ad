/*
 * Tests the awaitable Animator extensions against a small door controller, with time moved by
 * hand. Make adds an animator and steps one frame, after which it is in Closed; Start begins a
 * wait in the main-thread context, and Run steps the host in frames of 20 ms until the task ends
 * or the frames run out. The trigger "Open" blends Closed into Opening, which leads on to Open by
 * itself once its clip has ended.
 */
using Engine;
using Engine.Animation;
using Tarvox.Tarvlib;

namespace Quib.Tests.Extensions;

public sealed class AnimationExtensionsTests : IDisposable
{
    private readonly FrameworkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    private static AnimatorController Door()
    {
        var c = new AnimatorController("door");
        // The trigger shares the name "Open" with the last state. The clips bear the state names
        // in lower case, and the length test relies on that difference.
        c.AddParameter("Open", AnimatorParameterType.Trigger);
        AnimatorLayer l = c.AddLayer();
        AnimatorState closed = l.AddState("Closed", new AnimationClip("closed", 1f));
        AnimatorState opening = l.AddState("Opening", new AnimationClip("opening", 0.5f, loop: false));
        AnimatorState open = l.AddState("Open", new AnimationClip("open", 2f));
        // At 20 ms a frame the blend takes about 10 frames, so a test can catch the animator in
        // the middle of it.
        closed.AddTransition(opening).When(ConditionMode.If, "Open").WithDuration(0.2f);
        // Exit time 1 stands for one full play of the clip, here 0.5 s, and the zero duration
        // switches without a blend.
        opening.AddTransition(open).WithExitTime(1f).WithDuration(0f);
        return c;
    }

    private Animator Make()
    {
        var a = new GameObject("a").AddComponent<Animator>();
        a.Controller = Door();
        scope.Host.Step(0.02f);
        return a;
    }

    private Task Start(Func<Task> work)
    {
        // Test bodies run under the test framework's context: start frame work under the main-thread context.
        using (scope.Host.EnterMain()) return work();
    }

    /// <summary>
    /// 200 frames are 4 s of game time, well beyond the clips of 1 s and 0.5 s that the waits
    /// depend on.
    /// </summary>
    private void Run(Task t, int frames = 200) => scope.Host.RunUntil(t, frames, 0.02f);

    [Fact]
    public void TriggerForms_DoNothingOnADestroyedAnimator()
    {
        Animator a = Make();
        EngineObject.DestroyImmediate(a);
        // Called without Start and without a step: for a destroyed animator the task comes back
        // already completed.
        Assert.True(a.TriggerAndWaitForStateFinish("Open").IsCompletedSuccessfully);
        Assert.True(a.TriggerAndWaitForStateChange("Open", "Closed").IsCompletedSuccessfully);
        Assert.False(a.IsTriggerSet("Open"));
    }

    [Fact]
    public void WaitForState_AlreadyThere_EndsAtTheNextFrameNotInsideTheCall()
    {
        Animator a = Make();
        Task t = Start(() => a.WaitForState("Closed"));
        Assert.False(t.IsCompleted);
        scope.Host.Step(0.02f);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitForState_Cancelled_EndsNormally()
    {
        Animator a = Make();
        var cts = new CancellationTokenSource();
        Task t = Start(() => a.WaitForState("Open", cts.Token));
        scope.Host.Step(0.02f);
        cts.Cancel();
        Run(t, 5);
        // Cancelling ends this wait as a success, so awaiting code gets no exception and has to
        // check the token or the state to tell the two endings apart.
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void TriggerAndWaitForSpecificState_EndsWhenTheStateIsReached()
    {
        Animator a = Make();
        // The trigger is given by its hash and the state by its name. The wait ends at Opening,
        // which the animator leaves again after half a second.
        Task t = Start(() => a.TriggerAndWaitForSpecificState(Animator.StringToHash("Open"), "Opening"));
        Run(t);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Opening"));
    }

    [Fact]
    public void TriggerAndWaitForNewStateFinish_WaitsForTheTransitionToReplaceTheState()
    {
        Animator a = Make();
        Task t = Start(() => a.TriggerAndWaitForNewStateFinish("Open"));
        Run(t);
        Assert.True(t.IsCompletedSuccessfully);
        // The wait must not take the Closed state, still current when the trigger is set, for the
        // new one.
        Assert.False(a.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
    }

    [Fact]
    public void WaitForNewStateFinish_CancelledBeforeTheTransitionIsQuiet_AfterItIsNot()
    {
        Animator a = Make();
        var early = new CancellationTokenSource();
        Task quiet = Start(() => a.WaitForNewStateFinish(early.Token));
        // The animator rests in Closed with no transition begun, and at this stage a cancellation
        // ends the wait quietly.
        early.Cancel();
        Run(quiet, 5);
        Assert.True(quiet.IsCompletedSuccessfully);

        var late = new CancellationTokenSource();
        a.SetTrigger("Open");
        scope.Host.Step(0.02f);
        // The blend has to be under way before the wait starts, so that the cancellation meets the
        // later stage, where the task ends as cancelled and awaiting it throws.
        Assert.True(a.IsInTransition(0));
        Task loud = Start(() => a.WaitForNewStateFinish(late.Token));
        late.Cancel();
        Run(loud, 5);
        Assert.True(loud.IsCanceled);
    }

    [Fact]
    public void WaitForStateReachedLastFrame_EndsOnceTheStateHasPlayedThrough()
    {
        Animator a = Make();
        Task t = Start(() => a.WaitForStateReachedLastFrame());
        Run(t);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime > 1f);
        // The Closed clip lasts 1 s and the clock includes the frame stepped by Make; the upper
        // bound leaves a few frames for noticing the end.
        Assert.InRange(scope.Host.Time.Time, 1f, 1.1f);
    }

    [Fact]
    public void WaitForStateChange_ForTheCurrentState_WaitsOnlyForLeavingIt()
    {
        Animator a = Make();
        Task t = Start(() => a.WaitForStateChange("Closed"));
        // Already being in the named state does not end the wait; it goes on until the trigger
        // takes the animator out of Closed.
        scope.Host.StepFrames(5, 0.02f);
        Assert.False(t.IsCompleted);
        a.SetTrigger("Open");
        Run(t);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void GetAnimationLength_ByExactName_ElseZeroAndOneErrorLine()
    {
        Animator a = Make();
        Assert.Equal(0.5f, a.GetAnimationLength("opening"));
        // The lookup goes by clip name and heeds case, and "Opening" is the state's name. A miss
        // returns 0 and does not throw, so the logged error is what tells it from a real length.
        Assert.Equal(0f, a.GetAnimationLength("Opening"));
        string[] errors = scope.Logs.Messages(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains("Opening", errors[0]);
    }
}
