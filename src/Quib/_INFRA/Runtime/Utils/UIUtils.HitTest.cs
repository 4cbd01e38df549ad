using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

public static partial class UIUtils
{
    /// <summary>The one list every hit test fills (topmost first); read it before the next test.</summary>
    public static readonly List<RaycastResult> isOverUiCastResults = new(1);

    /// <summary>Hit-tests every UI raycaster of the current event system at the screen position.</summary>
    /// <exception cref="NullReferenceException">No UI event system.</exception>
    public static void CastForUiObjects(Vector2 position)
    {
        EventSystem system = EventSystem.Current ?? throw new NullReferenceException("No current UI event system");
        isOverUiCastResults.Clear();
        system.RaycastAll(position, isOverUiCastResults);
    }

    public static bool IsOverUI(Vector2 position)
    {
        CastForUiObjects(position);
        return isOverUiCastResults.Count > 0;
    }

    /// <summary>The scene object of the topmost hit, or null.</summary>
    public static GameObject? GetTopmostSceneObjectInPosition(Vector2 position)
    {
        CastForUiObjects(position);
        return isOverUiCastResults.Count > 0 ? isOverUiCastResults[0].GameObject : null;
    }

    public static bool IsOverUI(Vector2 position, out GameObject? hitObject)
    {
        hitObject = GetTopmostSceneObjectInPosition(position);
        return hitObject.Alive();
    }
}
