using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Ketrim;
using Tarvox.Tarvlib;

namespace Quibber.Character;

/// <summary>
/// A developer panel of the level scene, from its template under the character: the controller's tuning values and
/// four camera values in text fields, each keystroke applied to the running game, switches for the rig's automatic
/// turn and the touch camera, and a reset to the values the panel found at start. Its open button shows in debug
/// builds only. Nothing is stored. Main thread.
/// </summary>
public sealed class PlayerParametersAdminPanel : Behaviour
{
    /// <summary>The panel's controls.</summary>
    public PlayerParametersPanelView? view;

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

    /// <summary>One edited value: how it is read and how it is written; for a value kept in another form, what a
    /// written number reads back as.</summary>
    private readonly record struct Value(Func<float> Get, Action<float> Set, Func<float, float>? ReadBack = null);

    protected override void Start()
    {
        values = Values();
        defaultValues.Clear();
        foreach (Value v in values) defaultValues.Add(v.Get());
        if (view is null) return;
        view.openAdminPanelButton?.SetActive(Host.Device.IsDebugBuild);
        InputField?[] inputs = view.ValueInputs;
        for (int i = 0; i < inputs.Length && i < values.Length; i++)
        {
            if (inputs[i] is not { } field) continue;
            Value v = values[i];
            field.SetTextWithoutNotify(v.Get().ToShortestText(v.ReadBack));
            field.OnValueChanged.AddListener(text => Apply(v, text));
        }
        Bind(view.cameraFollowToggle, values[22]);
        Bind(view.interactiveCameraToggle, values[23]);
        view.resetButton?.OnClick.AddListener(ResetValues);
    }

    private static void Bind(Toggle? toggle, Value v)
    {
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(v.Get() > 0f);
        toggle.OnValueChanged.AddListener(on => v.Set(on ? 1f : 0f));
    }

    // Numbers are invariant ("12.5" in every culture); text that is no finite number leaves the value.
    private static void Apply(Value v, string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) v.Set(f);
    }

    /// <summary>Opens the panel; it works without the open button too.</summary>
    public void Show() => view?.Show();

    /// <summary>Writes the start values back; the fields and switches keep showing what they showed.</summary>
    public void ResetValues()
    {
        for (int i = 0; i < values.Length && i < defaultValues.Count; i++) values[i].Set(defaultValues[i]);
    }

    private Value[] Values()
    {
        QuibberAdvancedWalkerController? c = walkerController;
        return
        [
            Field(() => c!.movementSpeed, v => c!.movementSpeed = v),
            Field(() => c!.airControlRate, v => c!.airControlRate = v),
            Field(() => c!.jumpSpeed, v => c!.jumpSpeed = v),
            Field(() => c!.jumpDuration, v => c!.jumpDuration = v),
            Field(() => c!.airFriction, v => c!.airFriction = v),
            Field(() => c!.groundFriction, v => c!.groundFriction = v),
            Field(() => c!.airStopFriction, v => c!.airStopFriction = v),
            Field(() => c!.gravity, v => c!.gravity = v),
            Field(() => c!.slideGravity, v => c!.slideGravity = v),
            Field(() => c!.slopeLimit, v => c!.slopeLimit = v),
            Field(() => c!.velocityToForceRopeMultiplier, v => c!.velocityToForceRopeMultiplier = v),
            Field(() => c!.forcePerPhysicsStepOnRope, v => c!.forcePerPhysicsStepOnRope = v),
            Field(() => c!.ropeReattachDelay, v => c!.ropeReattachDelay = v),
            Field(() => c!.gracePeriodForFalling, v => c!.gracePeriodForFalling = v),
            Field(() => c!.dashDelay, v => c!.dashDelay = v),
            Field(() => c!.dashSpeedForward, v => c!.dashSpeedForward = v),
            Field(() => c!.dashSpeedUp, v => c!.dashSpeedUp = v),
            Field(() => c!.dashDuration, v => c!.dashDuration = v),
            new(() => cameraHeightTransform?.LocalPosition.Y ?? 0f, SetHeight),
            new(() => RestingPlace(cameraDistanceTransform).Z, SetDistance),
            new(() => camera?.FieldOfView ?? 0f, v => { if (camera is not null) camera.FieldOfView = v; }),
            new(() => cameraAngleTransform?.EulerAngles.X ?? 0f, SetPitch, PitchReadBack),
            new(() => cameraController?.turnCameraTowardMovementDirection == true ? 1f : 0f,
                v => { if (cameraController is not null) cameraController.turnCameraTowardMovementDirection = v > 0f; }),
            new(() => cameraTouchControl?.Enabled == true ? 1f : 0f,
                v => { if (cameraTouchControl is not null) cameraTouchControl.Enabled = v > 0f; }),
        ];

        Value Field(Func<float> get, Action<float> set) => c is null ? new Value(() => 0f, _ => { }) : new Value(get, set);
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

    // The pitch is kept in a rotation: a typed angle reads back through it.
    private float PitchReadBack(float x) =>
        cameraAngleTransform is { } t ? QuaternionX.ToEuler(QuaternionX.Euler(t.EulerAngles with { X = x })).X : x;

    // The camera may stand pulled in before scenery: the panel shows and edits where it rests.
    private static Vector3 RestingPlace(Transform? t)
        => t?.GetComponent<CameraDistanceRaycaster>()?.RestLocalPosition ?? t?.LocalPosition ?? Vector3.Zero;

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
