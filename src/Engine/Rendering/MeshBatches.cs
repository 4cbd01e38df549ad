using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The opaque mesh renderers of one frame, grouped by mesh and material. Each group sets its surface once and draws
/// in one instanced call, or one call per object when instancing is off, unavailable or not worth it. Groups and
/// their matrix buffers live on across frames, so a steady scene allocates nothing. Main thread.
/// </summary>
internal sealed class MeshBatches
{
    /// <summary>Smallest group drawn instanced (measured under software GL: two objects already draw faster in one call).</summary>
    public const int MinInstances = 2;

    // A group unused for this many frames is dropped, so that its mesh and material can go.
    private const int IdleFramesKept = 120;

    private readonly Dictionary<(Mesh, Material?, bool), Batch> byKey = new();
    private readonly List<Batch> batches = new();
    private Batch? last;

    public void Add(Mesh mesh, Material? material, bool colorOnly, in Matrix4x4 raylibMatrix)
    {
        Batch? b = last;
        // Neighbours in the renderer list mostly share a group: skip the lookup for them.
        if (b is null || b.Mesh != mesh || b.Material != material || b.ColorOnly != colorOnly)
        {
            if (!byKey.TryGetValue((mesh, material, colorOnly), out b))
            {
                b = new Batch(mesh, material, colorOnly);
                byKey.Add((mesh, material, colorOnly), b);
                batches.Add(b);
            }
            last = b;
        }
        b.Add(raylibMatrix);
    }

    /// <summary>Draws and empties every group.</summary>
    public void Draw(IDrawBackend gpu, bool instancing)
    {
        instancing &= gpu.CanInstance;
        int kept = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            Batch b = batches[i];
            if (b.Count == 0 && ++b.IdleFrames > IdleFramesKept)
            {
                byKey.Remove((b.Mesh, b.Material, b.ColorOnly));
                continue;
            }
            batches[kept++] = b;
            if (b.Count > 0) b.Draw(gpu, instancing);
        }
        batches.RemoveRange(kept, batches.Count - kept);
        last = null;
    }

    private sealed class Batch(Mesh mesh, Material? material, bool colorOnly)
    {
        private Matrix4x4[] matrices = new Matrix4x4[16];

        public readonly Mesh Mesh = mesh;
        public readonly Material? Material = material;
        public readonly bool ColorOnly = colorOnly;
        public int Count;
        public int IdleFrames;

        public void Add(in Matrix4x4 m)
        {
            if (Count == matrices.Length) Array.Resize(ref matrices, Count * 2);
            matrices[Count++] = m;
        }

        public void Draw(IDrawBackend gpu, bool instancing)
        {
            int n = Count;
            Count = 0;
            IdleFrames = 0;
            gpu.DrawGroup(Mesh, Material, ColorOnly, matrices.AsSpan(0, n), instancing && n >= MinInstances);
        }
    }
}
