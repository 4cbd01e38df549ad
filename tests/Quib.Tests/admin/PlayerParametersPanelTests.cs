/*
 * Drives the player-parameters panel of the test level with mouse and keyboard and checks that
 * edits reach the walker, the camera rig and the camera. Each test calls Start first, because ui,
 * panel and the accessors built on them are unset until the level has loaded. Open then shows the
 * panel through its button, and TypeInto edits one field by a click and key presses. The same
 * index serves defaultValues and ValueInputs: 7 is gravity in both.
 */
using System.Globalization;
using Engine;
using Ketrim;
using Engine.Platform;
using Engine.UI;
using Quibber.Character;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

/// <summary>The player-parameters panel of the test level, opened by its button and typed into with the mouse and
/// keyboard.</summary>
public sealed class PlayerParametersPanelTests : IDisposable
{
    private sealed class Device(bool debug) : DeviceInfo
    {
        public override bool IsDebugBuild => debug;
    }

    /// <summary>
    /// Taken while the test object is constructed, before a test can switch the culture, so that
    /// Dispose has the right one to put back.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private AdminDriver ui = null!;
    private PlayerParametersAdminPanel panel = null!;

    private void Start(bool debug)
    {
        ui = new AdminDriver(1280, 720, device: new Device(debug));
        ui.Host.Scenes.LoadScene("TestLevel");
        ui.Step(3);
        // Looked up only after the load and three frames, since the panel is an object of the
        // loaded scene.
        panel = ui.Host.Scenes.FindFirst<PlayerParametersAdminPanel>()!;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        ui.Dispose();
    }

    private QuibberAdvancedWalkerController Walker => panel.walkerController!;

    private PlayerParametersPanelView View => panel.view!;

    private InputField Field(int index) => View.ValueInputs[index]!;

    private void Open()
    {
        ui.Click(View.openAdminPanelButton!.GetComponent<Button>()!);
        Assert.True(View.IsShown);
    }

    /// <summary>Clicks a field, empties it and types one character a frame.</summary>
    private void TypeInto(InputField field, string text)
    {
        ui.Click(field);
        // 24 is well above the length of the texts used here; presses left over meet an empty
        // field and change nothing. Deleting is editing too, so a shorter text that is still a
        // number is applied on the way.
        for (int i = 0; i < 24; i++) ui.PressKey(Key.Backspace);
        foreach (char c in text) ui.Type(c.ToString());
    }

    [Fact]
    public void StartValues_AreTheControllersAndCamerasInOrder_ShownInTheFields()
    {
        Start(debug: true);
        Assert.Equal(24, panel.defaultValues.Count);
        Assert.Equal([7f, 2f, 10f, 0.2f, 0.5f, 100f, 15f, 30f, 5f, 45f, 125f, 2500f, 0.15f, 0.1f, 2f, 10f, 2.5f, 0.2f],
            panel.defaultValues.Take(18));
        // Height and distance are compared to three decimals, unlike the 18 values before them,
        // which must match exactly.
        Assert.Equal(0.6f, panel.defaultValues[18], 3);
        Assert.Equal(-9f, panel.defaultValues[19], 3);
        // The last two of the 24 values are 1 while both toggles checked below are on.
        Assert.Equal([1f, 1f], panel.defaultValues.Skip(22));
        Assert.Equal(["7", "2", "0.2", "2500"], new[] { Field(0).Text, Field(1).Text, Field(3).Text, Field(11).Text });
        // The pitch comes back from the rig's rotation as 15.000001; writing 15 gives that rotation again.
        Assert.Equal(["0.6", "-9", "55", "15"], Enumerable.Range(18, 4).Select(i => Field(i).Text));
        Assert.True(View.cameraFollowToggle!.IsOn && View.interactiveCameraToggle!.IsOn);
        Assert.False(View.IsShown);
    }

    [Fact]
    public void EachKeystrokeApplies_AndTextThatIsNoNumberLeavesTheValue()
    {
        // German writes decimals with a comma and groups digits with a point, so parsing by
        // culture would read "12.5" as 125. It is set before Start, so the panel is also built
        // under it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Start(debug: true);
        Open();
        InputField speed = Field(0);
        ui.Click(speed);
        for (int i = 0; i < 24; i++) ui.PressKey(Key.Backspace);
        // The start text "7" is gone by now, and the empty field has not turned the speed into 0.
        Assert.Equal(7f, Walker.movementSpeed);
        ui.Type("1");
        Assert.Equal(1f, Walker.movementSpeed);
        ui.Type("2");
        Assert.Equal(12f, Walker.movementSpeed);
        ui.Type(".5");
        Assert.Equal(12.5f, Walker.movementSpeed);

        // Deleting "10" applies 1; the empty field, a lone minus and "1.2.3" leave it.
        TypeInto(Field(2), "-");
        Assert.Equal(1f, Walker.jumpSpeed);
        // Typed one character at a time, this passes through "1" and "1.2", which apply; "1.2."
        // and "1.2.3" are no numbers, so 1.2 remains.
        TypeInto(Field(2), "1.2.3");
        Assert.Equal(1.2f, Walker.jumpSpeed, 4);

        Transform rig = panel.cameraHeightTransform!;
        System.Numerics.Vector3 before = rig.LocalPosition;
        TypeInto(Field(18), "2");
        // The frames let the new height reach the rig and show that nothing moves it back; the
        // comparison below also demands that X and Z stay as they were.
        ui.Step(3);
        Assert.Equal(before with { Y = 2f }, rig.LocalPosition);
        TypeInto(Field(20), "75");
        Assert.Equal(75f, panel.camera!.FieldOfView);
        TypeInto(Field(21), "30");
        ui.Step(3);
        Assert.Equal(30f, panel.cameraController!.GetCurrentXAngle(), 3);
        Assert.Equal(30f, panel.cameraAngleTransform!.EulerAngles.X, 2);
        // The speed typed at the start has survived the edits of the other fields.
        Assert.Equal(12.5f, Walker.movementSpeed);

        ui.Click(View.panel!.Transform.Find("Close")!.GameObject.GetComponent<Button>()!);
        Assert.False(View.IsShown);
    }

    [Fact]
    public void Reset_RestoresTheGame_WhileTheFieldsKeepTheirTexts()
    {
        Start(debug: true);
        Open();
        TypeInto(Field(7), "3");
        TypeInto(Field(19), "-4");
        ui.Click(View.interactiveCameraToggle!);
        ui.Click(View.cameraFollowToggle!);
        Assert.Equal(3f, Walker.gravity);
        Assert.False(panel.cameraTouchControl!.Enabled);
        Assert.False(panel.cameraController!.turnCameraTowardMovementDirection);

        // Reset writes the start values to the walker and the camera, not to the view. Afterwards
        // gravity is 30 while its field still says "3", and both toggles stand off while the
        // things they switch are on.
        ui.Click(View.resetButton!);
        Assert.Equal(30f, Walker.gravity);
        // Where the camera rests: scenery behind the character may hold it nearer for now.
        Assert.Equal(-9f, panel.cameraDistanceTransform!.GetComponent<CameraDistanceRaycaster>()!.RestLocalPosition.Z, 3);
        Assert.True(panel.cameraTouchControl.Enabled);
        Assert.True(panel.cameraController.turnCameraTowardMovementDirection);
        Assert.Equal(("3", "-4"), (Field(7).Text, Field(19).Text));
        Assert.False(View.cameraFollowToggle!.IsOn || View.interactiveCameraToggle!.IsOn);
    }

    [Fact]
    public void ReleaseBuild_HasNoOpenButton_ButThePanelStillWorks()
    {
        Start(debug: false);
        Assert.False(View.openAdminPanelButton!.ActiveSelf);
        // With the button inactive there is nothing for Open to click, so the panel is shown by a
        // direct call.
        panel.Show();
        ui.Step(2);
        TypeInto(Field(0), "9");
        Assert.Equal(9f, Walker.movementSpeed);
    }
}
