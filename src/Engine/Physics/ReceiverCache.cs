namespace Engine.Physics;

/// <summary>Which contact callbacks the behaviours of one object override, refreshed when its components change.</summary>
internal struct ReceiverCache
{
    private int count;
    private Component? last;
    private int mask;

    public int MaskOf(GameObject go, Func<Type, int> handlers)
    {
        List<Component> list = go.ComponentList;
        Component? tail = list.Count > 0 ? list[^1] : null;
        if (list.Count == count && tail == last) return mask;
        int m = 0;
        foreach (Component c in list) if (c is Behaviour) m |= handlers(c.GetType());
        count = list.Count;
        last = tail;
        mask = m;
        return m;
    }
}
