using Engine;
using Engine.Animation;

namespace _Quib.Scripts;

/// <summary>One thing an activation trigger does: fire an animator trigger and/or switch an object on or off.</summary>
public sealed class ActivationAction
{
    public Animator? animator;
    public string animatorTrigger = "";
    public GameObject? activatingObject;
    public bool turnOn;

    public void Play()
    {
        if (animator.Alive()) animator.SetTrigger(animatorTrigger);
        if (activatingObject.Alive()) activatingObject.SetActive(turnOn);
    }
}
