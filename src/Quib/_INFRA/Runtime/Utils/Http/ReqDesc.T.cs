namespace Tarvox.Tarvlib;

/// <summary>A request descriptor whose awaitable result is a <typeparamref name="TResp"/>.</summary>
public class ReqDesc<TResp> : ReqDesc
{
    private readonly TaskCompletionSource<TResp> completion = new();

    public ReqDesc(Ctx? ctx, string? url)
    {
        Ctx = ctx;
        Url = url;
    }

    public override Type RespType => typeof(TResp);

    public override void SetResult(object? value)
    {
        if (value is null) completion.TrySetResult(default!);
        else completion.TrySetResult((TResp)value);
    }

    public override void SetException(Exception exception) => completion.TrySetException(exception);

    /// <summary>Completes with the result, or fails with the failure the descriptor was completed with.</summary>
    public Task<TResp> WaitForResult() => completion.Task;
}
