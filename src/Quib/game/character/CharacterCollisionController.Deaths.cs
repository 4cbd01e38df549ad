using System.Numerics;
using _Quib.Scripts;
using Tarvox.Tarvlib;

namespace Quibber.Character;

public sealed partial class CharacterCollisionController
{
    private void StartDeath(string reason)
    {
        // Off the rope first: the lava death must remember the character's real gravity, not the rope's 0.
        walker.LeaveRope();
        StartRoutine(reason == "lava" ? LavaDeath : WaterDeath);
        if (GameData.instance is { } data)
        {
            Vector3 p = Transform.Position;
            TA.Level_InTrouble(data.GetLevelStats(new { hit_by = reason, x = (int)p.X, y = (int)p.Y, z = (int)p.Z }));
        }
    }

    private async Task LavaDeath(CancellationToken token)
    {
        isDead = true;
        burningEffect?.SetActive(true);
        walker.ResetVerticalMomentum();
        float gravity = walker.gravity;
        walker.gravity = newGravity;
        TakeDamage("lava");
        try
        {
            await Host.Tasks.Delay(deathAnimationTime, token: token);
            ResetPlayer(true);
            walker.ResetVelocity();
            burningEffect?.SetActive(false);
        }
        finally
        {
            walker.gravity = gravity;
        }
    }

    private async Task WaterDeath(CancellationToken token)
    {
        isDead = true;
        Vector3 local = cameraRoot?.LocalPosition ?? Vector3.Zero;
        Vector3 world = cameraRoot?.Position ?? Vector3.Zero;
        TakeDamage("water");
        // The motion smoothing would put the rig back on the sinking character after every frame.
        MotionSmoothing? smoothing = GetComponent<MotionSmoothing>();
        if (cameraRoot is not null) smoothing?.SetHeld(cameraRoot, true);
        try
        {
            float progress = 0f;
            while (progress < 1f)
            {
                await Host.Tasks.NextFrame(token);
                // The camera stays where the character went under while the character sinks on.
                if (cameraRoot is not null) cameraRoot.Position = world;
                progress += deathAnimationTime > 0f ? Host.Time.DeltaTime / deathAnimationTime : 1f;
            }
        }
        finally
        {
            if (cameraRoot is not null) smoothing?.SetHeld(cameraRoot, false);
        }
        if (cameraRoot is not null) cameraRoot.LocalPosition = local;
        ResetPlayer(true);
        // The sinking speed must not carry into the respawn.
        walker.ResetVelocity();
    }
}
