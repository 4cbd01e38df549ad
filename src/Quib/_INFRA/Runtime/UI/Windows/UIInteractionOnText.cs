namespace Tarvox.Tarvlib;

/// <summary>Reports taps and drags on the text label of its object (see <see cref="UIInteractionTracker"/>).</summary>
public sealed class UIInteractionOnText : UIInteractionTracker
{
}
