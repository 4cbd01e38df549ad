namespace Engine;

/// <summary>
/// Time as the frame loop sees it. Read on the main thread. Inside a physics step <see cref="DeltaTime"/>
/// equals <see cref="FixedDeltaTime"/> and <see cref="Time"/> is the physics time.
/// </summary>
public sealed class FrameTime
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since start (physics time inside a physics step).</summary>
    public float Time { get; internal set; }

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since start, ignoring <see cref="TimeScale"/> (each frame's delta capped at
    /// <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledTime { get; internal set; }
    /// <summary>Seconds of this frame, ignoring <see cref="TimeScale"/> (capped at
    /// <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled physics time at the last physics step.</summary>
    public float FixedTime { get; internal set; }

    /// <summary>Seconds per physics step, default 0.02.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Physics steps that one frame may run at most; the rest of the time is dropped (the game slows
    /// down).</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Longest frame delta that is taken into account (seconds).</summary>
    public float MaximumDeltaTime { get; set; } = 0.3333333f;

    /// <summary>How fast game time runs against real time (default 1; 0 stops game time and the physics
    /// steps).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative.</exception>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    /// <summary>Real seconds since the host started, read from the clock at call time.</summary>
    public float RealtimeSinceStartup => (float)(clock.Seconds - startSeconds);

    /// <summary>Frames begun since start (the first frame is 1).</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Frames per second the desktop loop aims for; -1 for no cap.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while the physics steps of the frame run (FixedUpdate and the modules' fixed-step
    /// hooks).</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>True when the last frame needed more physics steps than <see cref="MaxStepsPerFrame"/> and dropped
    /// the rest of its time: the machine cannot keep up and the game runs slower than real time.</summary>
    public bool IsRunningSlowly { get; internal set; }

    /// <summary>Scaled seconds since the active scene loaded.</summary>
    public float TimeSinceSceneLoad => Time - SceneLoadTime;

    /// <summary>How far the frame's time has run past the last physics step, as a fraction of a step in [0, 1]:
    /// what drawing code interpolates by to show bodies between their last two steps.</summary>
    public float FixedStepFraction => FixedDeltaTime <= 0f ? 0f : Math.Clamp((float)(Accumulator / FixedDeltaTime), 0f, 1f);

    internal float SceneLoadTime;
    internal float FrameTimeValue;
    internal float FrameDelta;
    internal double Accumulator;

    private readonly IClock clock;
    private readonly double startSeconds;

    internal FrameTime(IClock clock)
    {
        this.clock = clock;
        startSeconds = clock.Seconds;
    }

    internal IClock Clock => clock;
}
