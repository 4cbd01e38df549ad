using Engine;
using Engine.Rendering;

namespace Quibber.Character;

public partial class QuibberAdvancedWalkerController
{
    private IDisposable? debugDraw;

    /// <summary>The colour of the state's debug sphere.</summary>
    public static Color StateColor(ControllerState state) => state switch
    {
        ControllerState.Grounded => new Color(1f, 0.922f, 0.016f),
        ControllerState.Sliding => Color.Blue,
        ControllerState.Falling => Color.Black,
        ControllerState.FallingWithGrace => new Color(0.5f, 0.5f, 0.5f),
        ControllerState.GrabbingLedge or ControllerState.Dashing => Color.Magenta,
        ControllerState.Rising => Color.White,
        ControllerState.Jumping => Color.Cyan,
        ControllerState.RopeSwinging => Color.Green,
        _ => Color.Red,
    };

    // With the render module's debug draws on (F3), a sphere of radius 1 around the character shows its state.
    protected override void OnEnable()
    {
        if (Host.GetModule<RenderModule>() is { } render)
            debugDraw = render.AddDebugDraw(() => Draw3D.WireSphere(Transform.Position, 1f, StateColor(_currentControllerState)));
    }

    protected override void OnDisable()
    {
        debugDraw?.Dispose();
        debugDraw = null;
    }
}
