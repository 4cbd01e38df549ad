using Engine;
using Engine.UI;

namespace Quibber.Character;

/// <summary>An on-screen button held for an action of <see cref="VirtualJoystickCharacterInput"/>: pressing it turns
/// the action on, releasing it (or the button going away) turns it off.</summary>
public sealed class TouchActionButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Action { Jump, Dash }

    public VirtualJoystickCharacterInput? input;
    public Action action;

    public void OnPointerDown(PointerEventData eventData) => Set(true);

    public void OnPointerUp(PointerEventData eventData) => Set(false);

    protected override void OnDisable() => Set(false);

    private void Set(bool on)
    {
        if (input is null) return;
        switch (action, on)
        {
            case (Action.Jump, true): input.JumpOn(); break;
            case (Action.Jump, false): input.JumpOff(); break;
            case (Action.Dash, true): input.DashOn(); break;
            case (Action.Dash, false): input.DashOff(); break;
        }
    }
}
