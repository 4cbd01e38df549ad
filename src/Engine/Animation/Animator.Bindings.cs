/*
 * Writes the keyed local pose and material colour of the animator's object and its descendants.
 * The first application after a reset resolves each path the controller's clips key to one target
 * and records its rest values; later ones reuse that table. Each application then works in three
 * passes: load rest values into every target, overwrite the components the playing clip keys, and
 * write the results to the live objects. Playback calls it once per layer that has a current
 * state, so a later layer's result replaces an earlier one's.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

public sealed partial class Animator
{
    private BoundTarget[]? targets;
    private Dictionary<string, int>? targetByPath;

    // One object that the controller's clips key: its rest values, captured on first use, are what a state that
    // keys nothing on it shows (so a squash ends back at the rest shape).
    private sealed class BoundTarget
    {
        public Transform? Transform;
        public Renderer? Renderer;
        /// <summary>
        /// Set when a clip of the controller keys at least one component of that property; a
        /// property left false is never written, so other code keeps control of it.
        /// </summary>
        public bool Position, Rotation, Scale, Color;
        public Vector3 RestPosition, RestEuler, RestScale;
        public Color RestColor;
        public Vector3 PositionValue, EulerValue, ScaleValue;
        public Color ColorValue;
    }

    /// <summary>
    /// Drops the references instead of clearing the containers, and the next application binds
    /// again, taking the pose of that moment as rest.
    /// </summary>
    private void ResetTargets()
    {
        targets = null;
        targetByPath = null;
    }

    /// <summary>
    /// Needs a controller. It must run before the first write to the targets, or an animated pose
    /// would be recorded as rest.
    /// </summary>
    private void BindTargets()
    {
        var byPath = new Dictionary<string, int>(StringComparer.Ordinal);
        var list = new List<BoundTarget>();
        foreach (AnimationClip clip in controller!.Clips)
            foreach (ClipBinding b in clip.Bindings)
            {
                if (!byPath.TryGetValue(b.Path, out int i))
                {
                    Transform? t = FindPath(b.Path);
                    if (t is null) Log.Warning($"Animator on {Quote.Value(Name)}: no child {Quote.Value(b.Path)} for clip {Quote.Value(clip.Name)}");
                    // A path that was not found gets an entry too, so it warns once per binding
                    // and later lookups by path still succeed.
                    byPath[b.Path] = i = list.Count;
                    list.Add(new BoundTarget { Transform = t, Renderer = t?.GetComponent<Renderer>() });
                }
                BoundTarget target = list[i];
                // The range tests rely on the enum's order: position, Euler, scale, then colour.
                switch (b.Property)
                {
                    case <= AnimatedProperty.LocalPositionZ: target.Position = true; break;
                    case <= AnimatedProperty.LocalEulerZ: target.Rotation = true; break;
                    case <= AnimatedProperty.LocalScaleZ: target.Scale = true; break;
                    default: target.Color = true; break;
                }
            }
        foreach (BoundTarget t in list)
        {
            if (t.Transform is null) continue;
            t.RestPosition = t.Transform.LocalPosition;
            t.RestEuler = t.Transform.LocalEulerAngles;
            t.RestScale = t.Transform.LocalScale;
            t.RestColor = t.Renderer?.SharedMaterial?.Color ?? Engine.Color.White;
        }
        targets = list.ToArray();
        targetByPath = byPath;
    }

    /// <summary>
    /// An empty path is the animator's own object; "Body/Arm" finds "Body" first, then "Arm" under
    /// it.
    /// </summary>
    private Transform? FindPath(string path)
    {
        Transform? t = Transform;
        if (path.Length == 0) return t;
        foreach (string name in path.Split('/'))
            if ((t = t?.Find(name)) is null) return null;
        return t;
    }

    private void ApplyBindings(AnimatorState? s, float clipTime)
    {
        if (targets is null) BindTargets();
        if (targets!.Length == 0) return;
        // Starting from rest keeps unkeyed components: with rest position (1, 0, 3) and only Y
        // keyed to 2, the target gets (1, 2, 3).
        for (int i = 0; i < targets.Length; i++)
        {
            BoundTarget t = targets[i];
            t.PositionValue = t.RestPosition;
            t.EulerValue = t.RestEuler;
            t.ScaleValue = t.RestScale;
            t.ColorValue = t.RestColor;
        }
        if (s?.Clip is { } clip)
        {
            List<ClipBinding> bindings = clip.Bindings;
            for (int k = 0; k < bindings.Count; k++)
            {
                ClipBinding b = bindings[k];
                // The lookup throws for a path added to a clip after binding.
                BoundTarget t = targets[targetByPath![b.Path]];
                float v = b.Curve.Evaluate(clipTime);
                switch (b.Property)
                {
                    case AnimatedProperty.LocalPositionX: t.PositionValue.X = v; break;
                    case AnimatedProperty.LocalPositionY: t.PositionValue.Y = v; break;
                    case AnimatedProperty.LocalPositionZ: t.PositionValue.Z = v; break;
                    case AnimatedProperty.LocalEulerX: t.EulerValue.X = v; break;
                    case AnimatedProperty.LocalEulerY: t.EulerValue.Y = v; break;
                    case AnimatedProperty.LocalEulerZ: t.EulerValue.Z = v; break;
                    case AnimatedProperty.LocalScaleX: t.ScaleValue.X = v; break;
                    case AnimatedProperty.LocalScaleY: t.ScaleValue.Y = v; break;
                    case AnimatedProperty.LocalScaleZ: t.ScaleValue.Z = v; break;
                    case AnimatedProperty.ColorR: t.ColorValue = t.ColorValue with { R = v }; break;
                    case AnimatedProperty.ColorG: t.ColorValue = t.ColorValue with { G = v }; break;
                    case AnimatedProperty.ColorB: t.ColorValue = t.ColorValue with { B = v }; break;
                    default: t.ColorValue = t.ColorValue with { A = v }; break;
                }
            }
        }
        for (int i = 0; i < targets.Length; i++)
        {
            BoundTarget t = targets[i];
            // Skips paths that resolved to nothing and objects destroyed since binding.
            if (t.Transform is not { IsDestroyed: false } tr) continue;
            if (t.Position) tr.LocalPosition = t.PositionValue;
            if (t.Rotation) tr.LocalRotation = QuaternionX.Euler(t.EulerValue);
            if (t.Scale) tr.LocalScale = t.ScaleValue;
            // The colour goes to the renderer's own material: copies of one template keep their own colours.
            if (t.Color && t.Renderer is { IsDestroyed: false } r && r.Material.Color != t.ColorValue) r.Material.Color = t.ColorValue;
        }
    }
}
