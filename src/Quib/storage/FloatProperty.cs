namespace Tarvox.Tarvlib;

/// <summary>An unnamed, unpersisted observable value with the change events of a state property.</summary>
public class FloatProperty : FloatStateProperty
{
    public FloatProperty()
        : base(string.Empty, null, null, PersistTiming.Never)
    {
    }
}
