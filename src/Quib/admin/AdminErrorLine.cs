using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>
/// One toast line of the admin canvas: "[count] message" on a background tinted by level, removed
/// <see cref="LifetimeSec"/> seconds of unscaled time after its last repeat. Main thread.
/// </summary>
public sealed class AdminErrorLine : Behaviour
{
    /// <summary>How long a line stays after its last repeat; a paused game does not stop it.</summary>
    public const float LifetimeSec = 5f;

    public Text? Text;
    public Image? Background;
    public Color ErrorColor = new(0.55f, 0.05f, 0.05f, 0.85f);
    public Color WarnColor = new(0.5f, 0.4f, 0f, 0.85f);

    public string? Msg { get; private set; }
    public int Count { get; private set; }
    public bool Error { get; private set; }

    private CancellationTokenSource? cts;

    /// <summary>Fills the line and restarts its removal timer; the newest call owns the line.</summary>
    public void SetData(string? msg, int count, bool error) => Async.Wrap(SetDataAsync(msg, count, error));

    private async Task SetDataAsync(string? msg, int count, bool error)
    {
        Msg = msg;
        Count = count;
        Error = error;
        if (Background is not null) Background.Color = error ? ErrorColor : WarnColor;
        if (Text is not null) Text.Value = "[" + count + "] " + msg;
        if (cts is not null)
        {
            cts.Cancel();
            cts.Dispose();
        }
        Task wait = AsyncUtils.WaitForSecondsUnscaledWithCancel(LifetimeSec, out CancellationTokenSource mine);
        cts = mine;
        try
        {
            await wait;
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (ReferenceEquals(cts, mine)) cts = null;
        mine.Dispose();
        if (!IsDestroyed) Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        cts?.Cancel();
        cts?.Dispose();
        cts = null;
    }
}
