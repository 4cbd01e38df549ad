namespace Tarvox.Tarvlib;

/// <summary>A full-width button row; a press runs its action.</summary>
public sealed class ButtonSegment : UISegment
{
    private readonly Action action;

    public ButtonSegment(string caption, Action action)
    {
        Caption = caption;
        this.action = action;
    }

    public string Caption { get; }

    public void Press() => action();
}
