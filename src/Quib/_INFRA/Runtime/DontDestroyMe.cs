using Engine;

namespace Tarvox.Tarvlib;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroyMe : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad();
}
