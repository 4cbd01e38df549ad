namespace Tarvox.Tarvlib;

/// <summary>The admin panel's segment tree: the segment "infra" where framework services add their buttons, and the
/// segment "modal" that shows the top of the modal stack. Main thread.</summary>
public sealed class AdminCanvas
{
    private readonly Stack<UISegment> modalStack = new();

    public UISegment InfraSeg { get; } = new("infra");

    public UISegment ModalSeg { get; } = new("modal");

    /// <summary>The modals shown, the top one last pushed.</summary>
    public IReadOnlyCollection<UISegment> ModalStack => modalStack;

    /// <summary>Shows the segment as the top modal: empties "modal", appends it there and pushes it.</summary>
    public void ShowModal(UISegment segment)
    {
        ModalSeg.ClearChildren();
        ModalSeg.AppendChild(segment);
        modalStack.Push(segment);
    }
}
