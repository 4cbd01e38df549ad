namespace Tarvox.Tarvlib;

/// <summary>While any is open, a period without UI interaction is marked.</summary>
public sealed class UINoInteractionScope : ScopeCounter<UINoInteractionScope>
{
    public UINoInteractionScope(bool enabled = true) : base(enabled) { }
}
