using Engine;
using Ketrim;

namespace Quibber.Character;

/// <summary>
/// Desktop character input: move with WASD, the arrows or the left stick; jump with Space or the south button; dash
/// with Shift or the west button. While none of these is used, the on-screen controls (<see cref="touchInput"/>) answer.
/// Keys are ignored while a text field holds the keyboard.
/// </summary>
public sealed class KeyboardCharacterInput : CharacterInput
{
    /// <summary>The on-screen joystick and buttons, used when a touch drives the character.</summary>
    public CharacterInput? touchInput;

    public override float GetHorizontalMovementInput()
    {
        float v = Host.Input.KeyboardTaken ? 0f : Host.Input.GetAxis("Horizontal");
        return v != 0f || touchInput is null ? v : touchInput.GetHorizontalMovementInput();
    }

    public override float GetVerticalMovementInput()
    {
        float v = Host.Input.KeyboardTaken ? 0f : Host.Input.GetAxis("Vertical");
        return v != 0f || touchInput is null ? v : touchInput.GetVerticalMovementInput();
    }

    public override bool IsJumpKeyPressed()
    {
        InputState input = Host.Input;
        return (!input.KeyboardTaken && input.GetKey(Key.Space)) || input.GetGamepadButton(GamepadButton.South) || (touchInput?.IsJumpKeyPressed() ?? false);
    }

    public override bool IsDashKeyPressed()
    {
        InputState input = Host.Input;
        return (!input.KeyboardTaken && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift))) || input.GetGamepadButton(GamepadButton.West)
               || (touchInput?.IsDashKeyPressed() ?? false);
    }
}
