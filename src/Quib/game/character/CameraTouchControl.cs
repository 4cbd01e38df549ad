using System.Numerics;
using Engine;
using Engine.UI;
using Ketrim;

namespace Quibber.Character;

/// <summary>
/// Camera input from a finger (or the mouse, as touch 0) dragged across the screen outside the UI. A drag across the
/// full screen width gives an input of <see cref="multiplier"/> for that frame on either axis. The finger holds the
/// camera from its touch's beginning to its end or cancellation; a touch that begins off the UI takes it over.
/// Sampled every frame before the rig reads it.
/// </summary>
[ExecutionOrder(-100)]
public sealed class CameraTouchControl : CameraInput
{
    public const int NoFinger = -999;

    public float multiplier = 10f;
    public bool rotateHorizontal = true;
    public bool rotateVertical = true;

    private Vector2 previousPosition;
    private Vector2 cameraMovementVector;
    private int camTouchFingerId = NoFinger;

    /// <summary>Whether a screen position lies over the UI; touches that begin there never turn the camera. Without
    /// one, the UI's own hit test decides.</summary>
    public Func<Vector2, bool>? isOverUI;

    private readonly List<RaycastResult> uiHits = new();

    public bool IsTouchingCamera => camTouchFingerId != NoFinger;

    public override bool IsPerFrameAmount => true;

    public override float GetHorizontalCameraInput() => cameraMovementVector.X;

    // Dragging up lowers the pitch value.
    public override float GetVerticalCameraInput() => -cameraMovementVector.Y;

    protected override void Update()
    {
        InputState input = Host.Input;
        IReadOnlyList<Touch> touches = input.Touches;
        float width = Math.Max(input.ScreenWidth, 1);
        for (int i = 0; i < touches.Count; i++)
        {
            Touch touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (IsOverUI(touch.Position)) break;
                    camTouchFingerId = touch.FingerId;
                    previousPosition = touch.Position;
                    break;
                case TouchPhase.Moved when touch.FingerId == camTouchFingerId:
                    Vector2 delta = touch.Position - previousPosition;
                    cameraMovementVector = new Vector2(
                        rotateHorizontal ? multiplier * delta.X / width : 0f,
                        rotateVertical ? multiplier * delta.Y / width : 0f);
                    previousPosition = touch.Position;
                    return;
                case TouchPhase.Ended or TouchPhase.Canceled when touch.FingerId == camTouchFingerId:
                    // A cancelled touch (focus loss) must not leave the camera held by a finger that is gone.
                    camTouchFingerId = NoFinger;
                    break;
            }
        }
        cameraMovementVector = Vector2.Zero;
    }

    private bool IsOverUI(Vector2 position)
    {
        if (isOverUI is not null) return isOverUI(position);
        if (Host.GetModule<UIModule>() is not { } ui) return false;
        ui.RaycastAll(position, uiHits);
        return uiHits.Count > 0;
    }

    // Focus loss cancels every touch; the finger may never report its end.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        camTouchFingerId = NoFinger;
        cameraMovementVector = Vector2.Zero;
    }
}
