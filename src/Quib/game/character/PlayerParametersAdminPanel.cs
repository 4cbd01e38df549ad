using System.Numerics;
using Engine;
using Engine.Rendering;
using Ketrim;
using Tarvox.Tarvlib;

namespace Quibber.Character;

/// <summary>
/// A developer panel of the level scene: the controller's tuning values and four camera values in text fields, each
/// keystroke applied to the running game, switches for the rig's automatic turn and the touch camera, and a reset to
/// the values the panel found at start. Its open button joins the admin panel's "infra" segment in debug builds only
/// and goes when the level is left. Nothing is stored. Main thread.
/// </summary>
public sealed class PlayerParametersAdminPanel : Behaviour
{
    public const string OpenButtonCaption = "Player Parameters";

    public QuibberAdvancedWalkerController? walkerController;
    public Transform? cameraHeightTransform;
    public Transform? cameraDistanceTransform;
    public Transform? cameraAngleTransform;
    public Camera? camera;
    public QuibberThirdPersonCameraController? cameraController;
    public CameraTouchControl? cameraTouchControl;

    /// <summary>The 24 values found at start, in field order; the two switches as 1 (on) or 0 (off).</summary>
    public readonly List<float> defaultValues = new();

    private Value[] values = [];
    private UISegment? panel;
    private UISegment? openButton;

    /// <summary>One edited value: its caption, how it is read and how it is written.</summary>
    private readonly record struct Value(string Name, Func<float> Get, Action<float> Set);

    /// <summary>The panel's segment; shown by the open button, or by anyone through <see cref="Show"/>.</summary>
    public UISegment Panel => panel ??= Build();

    protected override void Start()
    {
        values = Values();
        defaultValues.Clear();
        foreach (Value v in values) defaultValues.Add(v.Get());
        panel = Build();
        if (!Host.Device.IsDebugBuild || TServices.Get<AdminService>(false).OrNull() is not { } admin
            || admin.adminCanvas.InfraSeg is not { } infra) return;
        openButton = infra.AppendButton(OpenButtonCaption, Show);
    }

    protected override void OnDestroy()
    {
        openButton?.Remove();
        openButton = null;
    }

    /// <summary>Opens the panel as a modal of the admin canvas; nothing without an admin panel.</summary>
    public void Show()
    {
        if (TServices.Get<AdminService>(false).OrNull() is { } admin) admin.adminCanvas.ShowModal(Panel);
    }

    /// <summary>Writes the start values back; the fields and switches keep showing what they showed.</summary>
    public void ResetValues()
    {
        for (int i = 0; i < values.Length && i < defaultValues.Count; i++) values[i].Set(defaultValues[i]);
    }

    private UISegment Build()
    {
        var group = new GroupSegment(OpenButtonCaption);
        // The switches are the last two values; the rest are numbers.
        for (int i = 0; i < values.Length - 2; i++)
        {
            Value v = values[i];
            group.AppendInput(typeof(float), v.Name, v.Get(), o => v.Set((float)o!));
        }
        for (int i = values.Length - 2; i < values.Length; i++)
        {
            Value v = values[i];
            group.AppendBoolInput(v.Name, v.Get() > 0f, on => v.Set(on ? 1f : 0f));
        }
        group.AppendButton("Reset", ResetValues);
        return group;
    }

    private Value[] Values()
    {
        QuibberAdvancedWalkerController? c = walkerController;
        return
        [
            Field("Movement speed", () => c!.movementSpeed, v => c!.movementSpeed = v),
            Field("Air control", () => c!.airControlRate, v => c!.airControlRate = v),
            Field("Jump speed", () => c!.jumpSpeed, v => c!.jumpSpeed = v),
            Field("Jump duration", () => c!.jumpDuration, v => c!.jumpDuration = v),
            Field("Air friction", () => c!.airFriction, v => c!.airFriction = v),
            Field("Ground friction", () => c!.groundFriction, v => c!.groundFriction = v),
            Field("Air stop friction", () => c!.airStopFriction, v => c!.airStopFriction = v),
            Field("Gravity", () => c!.gravity, v => c!.gravity = v),
            Field("Slide gravity", () => c!.slideGravity, v => c!.slideGravity = v),
            Field("Slope limit", () => c!.slopeLimit, v => c!.slopeLimit = v),
            Field("Rope velocity to force", () => c!.velocityToForceRopeMultiplier, v => c!.velocityToForceRopeMultiplier = v),
            Field("Rope force per step", () => c!.forcePerPhysicsStepOnRope, v => c!.forcePerPhysicsStepOnRope = v),
            Field("Rope reattach delay", () => c!.ropeReattachDelay, v => c!.ropeReattachDelay = v),
            Field("Falling grace period", () => c!.gracePeriodForFalling, v => c!.gracePeriodForFalling = v),
            Field("Dash delay", () => c!.dashDelay, v => c!.dashDelay = v),
            Field("Dash speed forward", () => c!.dashSpeedForward, v => c!.dashSpeedForward = v),
            Field("Dash speed up", () => c!.dashSpeedUp, v => c!.dashSpeedUp = v),
            Field("Dash duration", () => c!.dashDuration, v => c!.dashDuration = v),
            new("Camera height", () => cameraHeightTransform?.LocalPosition.Y ?? 0f, SetHeight),
            new("Camera distance", () => cameraDistanceTransform?.LocalPosition.Z ?? 0f, SetDistance),
            new("Camera field of view", () => camera?.FieldOfView ?? 0f, v => { if (camera is not null) camera.FieldOfView = v; }),
            new("Camera angle", () => cameraAngleTransform?.EulerAngles.X ?? 0f, SetPitch),
            new("Camera follows movement", () => cameraController?.turnCameraTowardMovementDirection == true ? 1f : 0f,
                v => { if (cameraController is not null) cameraController.turnCameraTowardMovementDirection = v > 0f; }),
            new("Interactive camera", () => cameraTouchControl?.Enabled == true ? 1f : 0f,
                v => { if (cameraTouchControl is not null) cameraTouchControl.Enabled = v > 0f; }),
        ];

        Value Field(string name, Func<float> get, Action<float> set) =>
            c is null ? new Value(name, () => 0f, _ => { }) : new Value(name, get, set);
    }

    private void SetHeight(float y)
    {
        if (cameraHeightTransform is not { } t) return;
        SetLocalPosition(t, t.LocalPosition with { Y = y });
    }

    private void SetDistance(float z)
    {
        if (cameraDistanceTransform is not { } t) return;
        SetLocalPosition(t, t.LocalPosition with { Z = z });
    }

    // The character's motion smoothing puts the rig back at its resting place every frame: that place moves too.
    private static void SetLocalPosition(Transform t, Vector3 local)
    {
        t.LocalPosition = local;
        for (Transform? up = t.Parent; up is not null; up = up.Parent)
            up.GameObject.GetComponent<MotionSmoothing>()?.SetRestPosition(t, local);
    }

    private void SetPitch(float x)
    {
        if (cameraAngleTransform is not { } t) return;
        Vector3 e = t.EulerAngles;
        t.EulerAngles = e with { X = x };
        // The rig rebuilds its rotation from its own angles every frame: it takes the new pitch as its own.
        if (t.GameObject.GetComponent<CameraController>() is { } rig)
        {
            float local = t.LocalEulerAngles.X;
            rig.SetRotationAngles(local > 180f ? local - 360f : local, rig.GetCurrentYAngle());
        }
    }
}
