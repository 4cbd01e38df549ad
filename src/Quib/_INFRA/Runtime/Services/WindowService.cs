using System.Numerics;
using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>The window service: holds and stacks the game's windows.</summary>
public class WindowService : ServiceBase
{
    /// <summary>The holder of the big windows (scene data); the canvas-scaling object above it gives the canvas size.</summary>
    [SerializeField]
    public GameObject? bigWindowHolder;

    private Vector2? canvasSize;

    /// <summary>The size of the root UI rectangle, found once: the rectangle of the canvas-scaling object above the big
    /// window holder, else the screen.</summary>
    public Vector2 CanvasSize => canvasSize ??= FindCanvasSize();

    /// <summary>Announces a window just created, before it is shown. Main thread.</summary>
    public void BeforeWindowShow(BaseWindow window) => CoreEvents.WindowOpening.Invoke(window);

    private Vector2 FindCanvasSize()
    {
        CanvasScaler? scaler = bigWindowHolder?.GetComponentInParent<CanvasScaler>();
        RectTransform? rect = scaler?.GetComponent<RectTransform>();
        return rect is not null ? rect.Size : new Vector2(Host.Input.ScreenWidth, Host.Input.ScreenHeight);
    }
}
