namespace Engine.UI;

public sealed partial class UIModule
{
    // Roots of the subtrees to lay out at the next update; each has its LayoutQueued flag set while listed.
    private readonly List<RectTransform> queued = new();

    /// <summary>True while a layout pass runs: what the pass sets itself queues nothing.</summary>
    internal bool LayingOut { get; private set; }

    /// <summary>Rectangles laid out since the module started (tests and benchmarks read the difference).</summary>
    internal long LaidOutCount { get; private set; }

    /// <summary>Queues the subtree of <paramref name="rt"/> for layout. A rectangle's sizes feed its parent's layout
    /// group, and that group's sizes the next one up: the root is the highest of these groups.</summary>
    internal void QueueLayout(RectTransform rt)
    {
        if (LayingOut) return;
        RectTransform root = rt;
        RectTransform? below = null;
        while (root.ParentRect is { } parent && parent.GetComponent<LayoutGroup>() is { Enabled: true } && !IsRootCanvas(root))
        {
            below = root;
            root = parent;
        }
        if (!root.LayoutQueued)
        {
            root.LayoutQueued = true;
            root.LayoutWhole = below is null;
            root.LayoutChanged?.Clear();
            queued.Add(root);
        }
        else if (below is null) root.LayoutWhole = true;
        // A change below a group's child lays out that child's subtree and the group's placing of its children.
        if (root.LayoutWhole || below is null) return;
        List<RectTransform> changed = root.LayoutChanged ??= new List<RectTransform>(2);
        if (!changed.Contains(below)) changed.Add(below);
    }

    private readonly List<float> sizeScratch = new();

    private int LayOut(RectTransform rt)
    {
        if (rt.LayoutWhole || rt.LayoutChanged is not { Count: > 0 } changed
            || rt.GetComponent<LayoutGroup>() is not { IsActiveAndEnabled: true } group)
            return LayoutPass.Run(rt);
        return LayoutPass.RunPartial(rt, group, changed, sizeScratch);
    }

    private static bool IsRootCanvas(RectTransform rt) => rt.GetComponent<Canvas>() is { } c && c.IsRootCanvas;

    private void LayOutQueued()
    {
        if (queued.Count == 0) return;
        LayingOut = true;
        try
        {
            for (int i = 0; i < queued.Count; i++)
            {
                RectTransform rt = queued[i];
                if (!rt.IsDestroyed && rt.GameObject.ActiveInHierarchy && ReachedFromCanvasAlone(rt)) LaidOutCount += LayOut(rt);
            }
        }
        finally
        {
            for (int i = 0; i < queued.Count; i++)
            {
                queued[i].LayoutQueued = false;
                queued[i].LayoutChanged?.Clear();
            }
            queued.Clear();
            LayingOut = false;
        }
    }

    /// <summary>Whether a pass over its root canvas reaches <paramref name="rt"/> (through rectangles all the way) and
    /// no rectangle on the way there is queued itself, whose pass covers this one.</summary>
    private bool ReachedFromCanvasAlone(RectTransform rt)
    {
        bool covered = false;
        for (RectTransform? n = rt; n is not null; n = n.ParentRect)
        {
            if (n != rt && n.LayoutQueued) covered = true;
            if (n.GetComponent<Canvas>() is { } c && c.IsRootCanvas) return !covered && canvases.Contains(c);
        }
        return false;
    }

    /// <summary>Lays out every root canvas in full, whatever changed (tests check the updates against it).</summary>
    internal void LayOutEverything()
    {
        FitRootCanvases();
        LayingOut = true;
        try
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                Canvas c = canvases[i];
                if (!c.IsDestroyed && c.IsRootCanvas && c.GameObject.ActiveInHierarchy) LaidOutCount += LayoutPass.Run(c.RectTransform);
            }
        }
        finally
        {
            for (int i = 0; i < queued.Count; i++)
            {
                queued[i].LayoutQueued = false;
                queued[i].LayoutChanged?.Clear();
            }
            queued.Clear();
            LayingOut = false;
        }
    }

    private void WatchHierarchy(bool on)
    {
        if (on)
        {
            Host.ComponentAdded += OnComponentAdded;
            Host.ComponentDestroyed += OnComponentDestroyed;
            Host.ActivationChanged += OnActivationChanged;
            Host.HierarchyChanged += OnHierarchyChanged;
            Host.BehaviourEnabledChanged += OnBehaviourEnabledChanged;
        }
        else
        {
            Host.ComponentAdded -= OnComponentAdded;
            Host.ComponentDestroyed -= OnComponentDestroyed;
            Host.ActivationChanged -= OnActivationChanged;
            Host.HierarchyChanged -= OnHierarchyChanged;
            Host.BehaviourEnabledChanged -= OnBehaviourEnabledChanged;
        }
    }

    private void OnComponentAdded(Component c)
    {
        if (ShapesTargets(c)) TargetsChanged();
        if (c is RectTransform rt) QueueLayout(rt);
    }

    // What the pointer target lists are built from; groups and masks are read at each hit test.
    private static bool ShapesTargets(Component c) => c is Graphic or Canvas or GraphicRaycaster or CanvasGroup or RectMask2D;

    private void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (b is Graphic or Canvas or GraphicRaycaster) TargetsChanged();
    }

    // A destroyed rectangle leaves its parent's layout (the object is still attached when this runs).
    private void OnComponentDestroyed(Component c)
    {
        if (ShapesTargets(c)) TargetsChanged();
        if (c is RectTransform rt && rt.ParentRect is { } parent) QueueLayout(parent);
    }

    private void OnActivationChanged(GameObject go, bool active)
    {
        TargetsChanged();
        if (go.GetComponent<RectTransform>() is { } rt) QueueLayout(rt);
    }

    private void OnHierarchyChanged(Transform t, Transform? oldParent)
    {
        TargetsChanged();
        if (oldParent?.GameObject.GetComponent<RectTransform>() is { } from) QueueLayout(from);
        if (t.GameObject.GetComponent<RectTransform>() is { } rt) QueueLayout(rt);
    }
}
