namespace _Quib.Scripts;

/// <summary>Holds one event without arguments that many listeners join, so that one call reaches them all.</summary>
public sealed class ActionWrapper
{
    private Action? action;

    public void Add(Action listener) => action += listener;

    public void Remove(Action listener) => action -= listener;

    public void Invoke() => action?.Invoke();
}
