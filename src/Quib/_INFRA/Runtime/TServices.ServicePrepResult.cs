namespace Tarvox.Tarvlib;

public static partial class TServices
{
    /// <summary>The outcome handed to actions queued with <see cref="RunAfterPreInitOf{T}"/>: <see cref="Successful"/>,
    /// or a failed result carrying the exception of the service's failed pre-initialisation.</summary>
    public sealed class ServicePrepResult
    {
        public static readonly ServicePrepResult Successful = new();

        public ServicePrepResult(Exception? exception = null) => Exception = exception;

        public Exception? Exception { get; }
        public bool IsSuccessful => Exception is null;
        public bool IsFailed => Exception is not null;

        public static ServicePrepResult Failed(Exception exception) => new(exception);

        public override string ToString() => IsFailed ? $"Failed: {Exception}" : "Successful";
    }
}
