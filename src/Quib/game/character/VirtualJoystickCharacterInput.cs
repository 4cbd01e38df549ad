using _Quib.Scripts;
using Engine.UI;
using Ketrim;

namespace Quibber.Character;

/// <summary>
/// The character's input on a touch screen: movement from an on-screen joystick, jump and dash from two on-screen
/// buttons (<see cref="JumpOn"/>, <see cref="JumpOff"/>, <see cref="DashOn"/>, <see cref="DashOff"/> on press and
/// release). Configuration picks the floating joystick over the variable one once, at start. The values are states;
/// the controller derives presses and releases itself.
/// </summary>
public sealed class VirtualJoystickCharacterInput : CharacterInput
{
    public Joystick? variableMoveJoystick;
    public Joystick? floatingJoystick;
    public bool isJump;
    public bool isDash;

    private Joystick? joystick;

    public Joystick? Joystick => joystick;

    protected override void Start()
    {
        bool floating = T.ConfigSet && T.Config.floating_joystick_fixed;
        joystick = floating ? floatingJoystick : variableMoveJoystick;
        Joystick? other = floating ? variableMoveJoystick : floatingJoystick;
        joystick?.GameObject.SetActive(true);
        if (other is not null && other != joystick) other.GameObject.SetActive(false);
    }

    public override float GetHorizontalMovementInput() => joystick?.Horizontal ?? 0f;
    public override float GetVerticalMovementInput() => joystick?.Vertical ?? 0f;
    public override bool IsJumpKeyPressed() => isJump;
    public override bool IsDashKeyPressed() => isDash;

    public void JumpOn() => isJump = true;
    public void JumpOff() => isJump = false;
    public void DashOn() => isDash = true;
    public void DashOff() => isDash = false;
}
