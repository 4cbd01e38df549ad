using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

public sealed partial class ParticleSystem
{
    private static Texture2D? softDisc;

    /// <summary>Simulates this frame's scaled time.</summary>
    protected internal override void Update() => Simulate(Host.Time.DeltaTime);

    /// <summary>Advances by <paramref name="dt"/> seconds (the frame loop calls it every frame).</summary>
    public void Simulate(float dt)
    {
        if (paused || dt <= 0f) return;
        EnsureCapacity();
        if (playing) EmitFor(dt);
        Vector3 g = new Vector3(0, -9.81f, 0) * GravityModifier * dt;
        int keep = 0;
        for (int i = 0; i < count; i++)
        {
            Particle p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            particles[keep++] = p;
        }
        count = keep;
        if (!playing && count == 0 && StopAction != ParticleStopAction.None && started)
        {
            if (StopAction == ParticleStopAction.Destroy) Destroy(GameObject);
            else GameObject.SetActive(false);
        }
    }

    private void EmitFor(float dt)
    {
        time += dt;
        // Bursts are kept in time order; each fires once per cycle.
        while (burstIndex < Bursts.Count && Bursts[burstIndex].Time <= time) Emit(Bursts[burstIndex++].Count);
        emitCarry += EmissionRate * dt;
        int n = (int)emitCarry;
        emitCarry -= n;
        Emit(n);
        if (time < Duration) return;
        if (Looping)
        {
            time -= Duration;
            burstIndex = 0;
            while (burstIndex < Bursts.Count && Bursts[burstIndex].Time <= time) { Emit(Bursts[burstIndex].Count); burstIndex++; }
        }
        else playing = false;
    }

    /// <summary>Positions of the live particles (world space), for tests and tools.</summary>
    public int GetParticlePositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, count);
        for (int i = 0; i < n; i++) into[i] = particles[i].Position;
        return n;
    }

    /// <summary>The colour a live particle was born with.</summary>
    public Color GetParticleColor(int index) => particles[index].Color;

    /// <summary>The box around the live particles, grown by the largest size.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 min = particles[0].Position, max = min;
            float size = 0;
            for (int i = 0; i < count; i++)
            {
                min = Vector3.Min(min, particles[i].Position);
                max = Vector3.Max(max, particles[i].Position);
                size = MathF.Max(size, particles[i].Size);
            }
            return Bounds.FromMinMax(min - new Vector3(size), max + new Vector3(size));
        }
    }

    /// <summary>True: the soft discs' quads have transparent corners, so they must not hide what is drawn after them.</summary>
    public override bool IsSeeThrough => true;

    /// <summary>Draws each live particle as a camera-facing disc.</summary>
    protected internal override void Render(RenderContext context)
    {
        if (count == 0) return;
        Transform cam = context.Camera.Transform;
        Vector3 right = cam.Right, up = cam.Up;
        Color tint = SharedMaterial?.Color ?? Color.White;
        Texture2D disc = softDisc ??= MakeDisc();
        for (int i = 0; i < count; i++)
        {
            Particle p = particles[i];
            float k = p.Age / p.Lifetime;
            float half = p.Size * (1f + (EndSizeFactor - 1f) * k) * 0.5f;
            Color c = p.Color * tint;
            if (FadeOut) c = c with { A = c.A * (1f - k) };
            Draw3D.Quad(disc, p.Position, right * half, up * half, c);
        }
    }

    private static Texture2D MakeDisc()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { Name = "Particle" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                // Clear a texel inside the quad's edge, so that filtering never brings the edge up.
                float a = MathX.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy) * n / (n - 2));
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        return t;
    }
}
