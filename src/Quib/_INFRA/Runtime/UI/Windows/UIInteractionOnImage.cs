namespace Tarvox.Tarvlib;

/// <summary>Reports taps and drags on the UI image of its object (see <see cref="UIInteractionTracker"/>).</summary>
public sealed class UIInteractionOnImage : UIInteractionTracker
{
}
