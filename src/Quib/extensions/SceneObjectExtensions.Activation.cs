using Engine;

namespace Tarvox.Tarvlib;

public static partial class SceneObjectExtensions
{
    /// <summary>Deactivates the component's object now; disposing the result activates it (whatever it was before).</summary>
    public static UndoableAction TemporaryDeactivate(this Component component)
    {
        component.GameObject.SetActive(false);
        return new UndoableAction(() => component.GameObject.SetActive(true));
    }

    /// <inheritdoc cref="TemporaryDeactivate(Component)"/>
    public static UndoableAction TemporaryDeactivate(this GameObject obj)
    {
        obj.SetActive(false);
        return new UndoableAction(() => obj.SetActive(true));
    }

    /// <summary>Activates the component's object now; disposing the result deactivates it (whatever it was before).</summary>
    public static UndoableAction TemporaryActivate(this Component component)
    {
        component.GameObject.SetActive(true);
        return new UndoableAction(() => component.GameObject.SetActive(false));
    }

    /// <inheritdoc cref="TemporaryActivate(Component)"/>
    public static UndoableAction TemporaryActivate(this GameObject obj)
    {
        obj.SetActive(true);
        return new UndoableAction(() => obj.SetActive(false));
    }
}
