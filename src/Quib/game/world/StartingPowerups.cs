using Engine;
using Quibber.Character;

namespace _Quib.Scripts;

/// <summary>Gives the character power-ups when a level starts (a level that is built around them, such as a practice
/// course, needs them before any collectable is reached).</summary>
public sealed class StartingPowerups : Behaviour
{
    public QuibberAdvancedWalkerController? controller;
    public List<CollectableType> powerups = new();

    private int startFrame = -1;

    protected override void Start() => startFrame = Host.Time.FrameCount;

    // The controller takes its starting double jump from configuration one frame after start; grant after that.
    protected override void LateUpdate()
    {
        if (startFrame < 0 || Host.Time.FrameCount <= startFrame) return;
        if (controller is not null)
            foreach (CollectableType p in powerups) controller.CollectPowerup(p);
        Enabled = false;
    }
}
