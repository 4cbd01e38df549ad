using Engine;

namespace Ketrim;

/// <summary>The character's input as states (not edges): two movement axes in [-1, 1] and the jump and dash keys.</summary>
public abstract class CharacterInput : Behaviour
{
    public abstract float GetHorizontalMovementInput();
    public abstract float GetVerticalMovementInput();
    public abstract bool IsJumpKeyPressed();
    public abstract bool IsDashKeyPressed();
}
