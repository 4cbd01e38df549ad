using Engine;

namespace Tarvox.Tarvlib;

/// <summary>Marks a UI layer that windows are placed in; announces itself when created. Main thread.</summary>
public sealed class WindowHolder : Behaviour
{
    public enum Type
    {
        Unspecified = -1,
        Big = 0,
        BigWithButtonMenu = 3,
        Early = 4,
    }

    public Type type = Type.Big;

    protected override void Awake() => WindowUIEvents.windowHolderReady.Invoke(this);

    public void Hide() => GameObject.SetActive(false);

    public void DecreaseTintPosition() { }
}
