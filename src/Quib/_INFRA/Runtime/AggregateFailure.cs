namespace Tarvox.Tarvlib;

/// <summary>An aggregate failure whose message is exactly the one given (the standard aggregate appends the inner
/// messages to it).</summary>
public sealed class AggregateFailure : AggregateException
{
    private readonly string message;

    public AggregateFailure(string message, IEnumerable<Exception> innerExceptions) : base(message, innerExceptions) =>
        this.message = message;

    public AggregateFailure(string message, Exception innerException) : base(message, innerException) =>
        this.message = message;

    public override string Message => message;
}
