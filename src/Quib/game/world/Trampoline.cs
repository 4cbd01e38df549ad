using System.Numerics;
using Engine;
using Engine.Animation;

namespace _Quib.Scripts;

/// <summary>Bounces the character: the collision controller pushes it with <see cref="force"/> and the trampoline
/// plays its squash.</summary>
public sealed class Trampoline : Behaviour
{
    public Vector3 force;
    public string triggerString = "Trigger";
    public Animator? animator;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    /// <summary>Fires the squash and returns the push.</summary>
    public Vector3 Activate()
    {
        animator?.SetTrigger(triggerString);
        return force;
    }
}
