namespace Engine;

/// <summary>
/// The behaviours that receive one per-frame callback, in execution order. Additions made while the list runs
/// take effect at its next run; removals leave a hole that is compacted then. Allocation-free in steady state.
/// </summary>
internal sealed class CallbackList(int kind)
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private readonly List<Behaviour> adds = new();
    private bool holes;

    public int Count => count;

    public void Add(Behaviour b)
    {
        if (b.Slots[kind] != -1) return;
        b.Slots[kind] = -2;
        adds.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int slot = b.Slots[kind];
        if (slot == -1) return;
        if (slot == -2) adds.Remove(b);
        else
        {
            items[slot] = null;
            holes = true;
        }
        b.Slots[kind] = -1;
    }

    /// <summary>Applies queued additions and removals; call only when the list is not running.</summary>
    public void Flush()
    {
        if (holes)
        {
            int w = 0;
            for (int r = 0; r < count; r++)
            {
                Behaviour? b = items[r];
                if (b is null) continue;
                items[w] = b;
                b.Slots[kind] = w++;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = false;
        }
        if (adds.Count == 0) return;
        if (count + adds.Count > items.Length) Array.Resize(ref items, Math.Max(items.Length * 2, count + adds.Count));
        bool sorted = true;
        foreach (Behaviour b in adds)
        {
            if (count > 0 && Compare(items[count - 1]!, b) > 0) sorted = false;
            items[count] = b;
            b.Slots[kind] = count++;
        }
        adds.Clear();
        if (!sorted)
        {
            Array.Sort(items, 0, count, Comparer);
            for (int i = 0; i < count; i++) items[i]!.Slots[kind] = i;
        }
    }

    /// <summary>Runs the callback on every started, live behaviour present when the run began.</summary>
    public void Run()
    {
        Flush();
        int n = count;
        Behaviour?[] arr = items;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = arr[i];
            if (b is null || !b.Started || b.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case Lifecycle.FixedKind: b.FixedUpdate(); break;
                    case Lifecycle.UpdateKind: b.Update(); break;
                    case Lifecycle.LateKind: b.LateUpdate(); break;
                    default: b.OnEndOfFrame(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static readonly IComparer<Behaviour?> Comparer = Comparer<Behaviour?>.Create((a, b) => Compare(a!, b!));

    private static int Compare(Behaviour a, Behaviour b)
    {
        int c = Lifecycle.OrderOf(a.GetType()).CompareTo(Lifecycle.OrderOf(b.GetType()));
        return c != 0 ? c : a.RegistrationSerial.CompareTo(b.RegistrationSerial);
    }
}
