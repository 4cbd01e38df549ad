/*
 * Draws a button through GUIUtils.Button and runs its action on a click; the caption and the
 * enabled state are asked for again at each draw, so both can change while the panel is open.
 */
namespace Tarvox.Tarvlib;

/// <summary>A childless segment drawn as one button; greyed and inert while its enabled predicate is false.</summary>
public class ButtonSegment : UISegment
{
    public ButtonSegment(string text, Action? action, Func<bool>? activePredicate = null, Func<bool>? enabledPredicate = null)
        : this(() => text, action, activePredicate, enabledPredicate)
    {
    }

    public ButtonSegment(Func<string> captionGetter, Action? action, Func<bool>? activePredicate = null, Func<bool>? enabledPredicate = null)
        : base(activePredicate: activePredicate)
    {
        DrawElem = rect =>
        {
            bool enabled = enabledPredicate?.Invoke() ?? true;
            string caption = captionGetter();
            if (!enabled)
            {
                // The result is dropped, so a click on a disabled button does nothing.
                GUIUtils.Button(Host, rect, caption, AdminUIStyle.DisabledButtonStyle);
                return;
            }
            if (GUIUtils.Button(Host, rect, caption, AdminUIStyle.ButtonStyle)) action?.Invoke();
        };
    }
}
