namespace Tarvox.Tarvlib;

/// <summary>A disposable whose disposal runs an undo action.</summary>
public sealed class UndoableAction(Action undoAction) : IDisposable
{
    private readonly Action _undoAction = undoAction;

    public void Dispose() => _undoAction();
}
