namespace Tarvox.Tarvlib;

/// <summary>An unnamed, unpersisted observable enumeration value.</summary>
public class EnumProperty<T> : EnumStateProperty<T> where T : struct, Enum
{
    public EnumProperty()
        : base(string.Empty, null, null, PersistTiming.Never)
    {
    }
}
