using System.Numerics;
using Engine;

namespace Ketrim;

/// <summary>Base of every character controller: its velocity, its input velocity and its ground state, plus the jump,
/// land and dash events (main thread, raised from the physics step).</summary>
public abstract class Controller : Behaviour
{
    /// <summary>A jump started; argument: the momentum after the jump impulse.</summary>
    public event VectorEvent? OnJump;

    /// <summary>Ground contact was regained; argument: the momentum at landing.</summary>
    public event VectorEvent? OnLand;

    /// <summary>A dash started; argument: the momentum after the dash impulse.</summary>
    public event VectorEvent? OnDash;

    public abstract Vector3 GetVelocity();
    public abstract Vector3 GetMovementVelocity();
    public abstract bool IsGrounded();

    protected void RaiseJump(Vector3 momentum) => OnJump?.Invoke(momentum);
    protected void RaiseLand(Vector3 momentum) => OnLand?.Invoke(momentum);
    protected void RaiseDash(Vector3 momentum) => OnDash?.Invoke(momentum);
}
