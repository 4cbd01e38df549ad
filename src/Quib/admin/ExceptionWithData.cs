namespace Tarvox.Tarvlib;

/// <summary>A failure with a data record that explains it; the record's JSON is part of the message.</summary>
public class ExceptionWithData : Exception
{
    public ExceptionWithData(string message, object data)
        : base(message + " + " + JsonSerialization.Serialize(data, "ExceptionData"))
    {
        DataObj = data;
    }

    public object DataObj { get; }

    public override string ToString() => GetType().FullName + ": " + Message;
}
