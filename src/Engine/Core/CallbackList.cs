namespace Engine;

/// <summary>
/// The behaviours that receive one per-frame callback, in execution order. Additions made while the list runs
/// take effect at its next run; removals leave a hole that is compacted then. Allocation-free in steady state.
/// </summary>
internal abstract class CallbackList(int kind)
{
    protected Behaviour?[] items = new Behaviour?[64];
    protected int count;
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

    /// <summary>Runs the callback on every behaviour present when the run began and still listed. Only started,
    /// enabled, live behaviours are listed (disabling or destroying one removes it at once).</summary>
    public abstract void Run();

    /// <summary>Applies queued additions and removals; call only when the list is not running.</summary>
    protected void Flush()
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
            items.AsSpan(0, count).Sort(Comparer);
            for (int i = 0; i < count; i++) items[i]!.Slots[kind] = i;
        }
    }

    // A comparison sorts a span without the delegate an IComparer sort makes on every call.
    private static readonly Comparison<Behaviour?> Comparer = static (a, b) => Compare(a!, b!);

    private static int Compare(Behaviour a, Behaviour b)
    {
        int c = Lifecycle.OrderOf(a.GetType()).CompareTo(Lifecycle.OrderOf(b.GetType()));
        return c != 0 ? c : a.RegistrationSerial.CompareTo(b.RegistrationSerial);
    }
}

/// <summary>One kind of per-frame callback, called without a delegate so that the loop stays a plain virtual call.</summary>
internal interface IBehaviourCall
{
    static abstract void Invoke(Behaviour b);
}

internal struct FixedUpdateCall : IBehaviourCall { public static void Invoke(Behaviour b) => b.FixedUpdate(); }
internal struct UpdateCall : IBehaviourCall { public static void Invoke(Behaviour b) => b.Update(); }
internal struct LateUpdateCall : IBehaviourCall { public static void Invoke(Behaviour b) => b.LateUpdate(); }
internal struct EndOfFrameCall : IBehaviourCall { public static void Invoke(Behaviour b) => b.OnEndOfFrame(); }

internal sealed class CallbackList<TCall>(int kind) : CallbackList(kind) where TCall : struct, IBehaviourCall
{
    private int cursor;

    public override void Run()
    {
        Flush();
        int n = count;
        cursor = 0;
        // The handler sits outside the loop so that the loop itself carries no exception frame; a failing
        // callback is logged and the run resumes after it.
        while (cursor < n)
        {
            try { RunFrom(n); }
            catch (Exception e)
            {
                cursor++;
                Log.Exception(e);
            }
        }
    }

    private void RunFrom(int n)
    {
        ReadOnlySpan<Behaviour?> span = items.AsSpan(0, n);
        for (int i = cursor; i < span.Length; i++)
        {
            Behaviour? b = span[i];
            if (b is null) continue;
            cursor = i;
            TCall.Invoke(b);
        }
        cursor = n;
    }
}
