using Engine;

namespace _Quib.Scripts;

/// <summary>A developer aid: while <see cref="shortKey"/> is held, the character is moved here. Shipped scenes keep
/// the key at None.</summary>
public sealed class RespawnPoint : Behaviour
{
    public Key shortKey = Key.None;

    protected override void Update()
    {
        if (shortKey == Key.None || !Host.Input.GetKey(shortKey)) return;
        if (Host.Scenes.FindFirst<Quibber.Character.QuibberAdvancedWalkerController>() is { } controller)
            controller.Transform.Position = Transform.Position;
    }
}
