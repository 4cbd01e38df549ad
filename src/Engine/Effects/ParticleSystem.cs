using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// Emits and simulates simple particles: a rate per second and bursts per cycle of <see cref="Duration"/> seconds,
/// each particle with a start lifetime, speed, size and colour, pulled by gravity, fading and shrinking as it ages.
/// Drawn as camera-facing soft discs. <see cref="Play"/>, <see cref="Pause"/> and <see cref="Stop"/> act on child
/// systems too by default. With <see cref="StopAction"/> Destroy the object removes itself once stopped and empty.
/// Simulates on scaled time in Update; allocates nothing once its buffer has grown to the most particles it held.
/// Main thread.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    private Particle[] particles = [];
    private int count;
    private float time, emitCarry;
    private int burstIndex;
    private bool playing, paused, started;

    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size;
        public Color Color;
    }

    /// <summary>Seconds of one emission cycle (default 5).</summary>
    public float Duration = 5f;
    /// <summary>Starts a new cycle after each (default true); false: stops emitting after one.</summary>
    public bool Looping = true;
    /// <summary>Plays when first enabled (default true).</summary>
    public bool PlayOnAwake = true;
    /// <summary>Seconds a particle lives (default 1.5; at least 0.01).</summary>
    public ParticleRange StartLifetime = 1.5f;
    /// <summary>Start speed in world units per second (default 3).</summary>
    public ParticleRange StartSpeed = 3f;
    /// <summary>Start size in world units across (default 0.3).</summary>
    public ParticleRange StartSize = 0.3f;
    /// <summary>Colour at birth (default white).</summary>
    public ParticleColor StartColor = Color.White;
    /// <summary>Share of gravity (9.81 units/s² down) pulling the particles (default 0).</summary>
    public float GravityModifier;
    /// <summary>Most particles alive at once (default 500; at least 1); emission past it is dropped.</summary>
    public int MaxParticles = 500;
    /// <summary>Particles per second while playing (default 10).</summary>
    public float EmissionRate = 10f;
    /// <summary>Bursts of each cycle, in time order (default none).</summary>
    public List<ParticleBurst> Bursts = new();
    /// <summary>Where particles start and which way they go (default <see cref="ParticleShape.Cone"/>).</summary>
    public ParticleShape Shape = ParticleShape.Cone;
    /// <summary>Radius of the emitting sphere or disc, world units (default 0.2).</summary>
    public float ShapeRadius = 0.2f;
    /// <summary>Spread of a cone from the object's up, degrees (default 25).</summary>
    public float ConeAngle = 25f;
    /// <summary>What the object does once stopped with no particles left (default none).</summary>
    public ParticleStopAction StopAction;

    /// <summary>Size at the end of a particle's life as a fraction of its start size (default 0.3).</summary>
    public float EndSizeFactor = 0.3f;

    /// <summary>Particles fade to transparent over their life (default true).</summary>
    public bool FadeOut = true;

    /// <summary>Emitting and moving (played, not paused).</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>Frozen by <see cref="Pause"/>.</summary>
    public bool IsPaused => paused;

    /// <summary>Not emitting: never played, stopped, or a non-looping cycle ended (live particles may remain).</summary>
    public bool IsStopped => !playing;

    /// <summary>A copy takes the live particles along but simulates its own.</summary>
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        particles = (Particle[])particles.Clone();
    }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => count;

    /// <summary>Plays at the first enabling when <see cref="PlayOnAwake"/>.</summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake && !started) Play(false);
        started = true;
    }

    /// <summary>Starts emitting (from the start of a cycle unless already playing) or resumes after a pause.</summary>
    public void Play(bool withChildren = true)
    {
        if (!playing)
        {
            time = 0;
            burstIndex = 0;
            emitCarry = 0;
        }
        playing = true;
        paused = false;
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Freezes emission and motion; <see cref="Play"/> resumes.</summary>
    public void Pause(bool withChildren = true)
    {
        if (playing) paused = true;
        if (withChildren) ForChildren(static p => p.Pause(false));
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        playing = paused = false;
        if (clear) count = 0;
        if (withChildren) ForChildren(clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
    }

    /// <summary>Emits <paramref name="n"/> particles at once (also while stopped).</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        if (count + n > particles.Length) Grow(count + n);
        for (int i = 0; i < n && count < particles.Length; i++) Spawn();
    }

    // A trail may play and pause many times a second: the walk reuses one list per thread.
    [ThreadStatic] private static List<ParticleSystem>? found;

    private void ForChildren(Action<ParticleSystem> a)
    {
        List<ParticleSystem> systems = found ?? new List<ParticleSystem>();
        found = null;   // a callback that walks again gets its own list
        try
        {
            GameObject.GetComponentsInChildren(systems, includeInactive: true);
            foreach (ParticleSystem p in systems)
                if (p != this) a(p);
        }
        finally
        {
            systems.Clear();
            found = systems;
        }
    }

    // The buffer starts with room for what the system can keep alive at once and grows only past that, within the
    // budget: a copy of a short puff holds a few particles rather than MaxParticles of them. A lowered budget trims it.
    private void EnsureCapacity()
    {
        int max = Math.Max(1, MaxParticles);
        if (particles.Length > max) Array.Resize(ref particles, max);
        else if (particles.Length == 0) Grow(ExpectedAlive());
        count = Math.Min(count, particles.Length);
    }

    // The rate over a longest life, plus the bursts of every cycle such a life overlaps.
    private int ExpectedAlive()
    {
        double life = Math.Max(0.01f, StartLifetime.Max);
        double cycles = Looping && Duration > 0 ? Math.Ceiling(life / Duration) + 1 : 1;
        double bursts = 0;
        foreach (ParticleBurst b in Bursts) bursts += Math.Max(0, b.Count);
        return (int)Math.Min(int.MaxValue, Math.Ceiling(Math.Max(0f, EmissionRate) * life) + 1 + bursts * cycles);
    }

    private void Grow(int needed)
    {
        int max = Math.Max(1, MaxParticles);
        if (particles.Length >= max) return;
        Array.Resize(ref particles, Math.Min(max, Math.Max(needed, Math.Max(8, particles.Length * 2))));
    }

    private void Spawn()
    {
        RandomSource r = Host.Random;
        Transform t = Transform;
        Vector3 up = t.Up, dir, offset = Vector3.Zero;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = Vector3X.Normalized(r.InsideUnitSphere);
                if (dir == Vector3.Zero) dir = up;
                offset = dir * ShapeRadius * r.Value;
                break;
            case ParticleShape.Point:
                dir = up;
                break;
            default:
                Vector2 disc = r.InsideUnitCircle;
                Vector3 right = t.Right, fwd = t.Forward;
                offset = (right * disc.X + fwd * disc.Y) * ShapeRadius;
                float tilt = MathF.Tan(ConeAngle * MathX.Deg2Rad);
                dir = Vector3X.Normalized(up + (right * disc.X + fwd * disc.Y) * tilt);
                break;
        }
        particles[count++] = new Particle
        {
            Position = t.Position + offset,
            Velocity = dir * StartSpeed.Sample(r),
            Lifetime = MathF.Max(0.01f, StartLifetime.Sample(r)),
            Size = StartSize.Sample(r),
            Color = StartColor.Sample(r),
        };
    }
}
