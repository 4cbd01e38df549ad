using System.Globalization;
using Engine;
using Engine.Platform;
using Quibber.Character;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

/// <summary>The player-parameters panel of the test level, opened from the admin panel and typed into through the GUI.</summary>
public sealed class PlayerParametersPanelTests : IDisposable
{
    private sealed class Device(bool debug) : DeviceInfo
    {
        public override bool IsDebugBuild => debug;
    }

    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private AdminDriver ui = null!;
    private PlayerParametersAdminPanel panel = null!;

    private void Start(bool debug)
    {
        // A screen tall enough for every row without scrolling.
        ui = new AdminDriver(height: 5000, device: new Device(debug));
        // The services outlive level loads, as the bootstrap's do.
        ui.Admin.Transform.Root.GameObject.DontDestroyOnLoad();
        ui.Host.Scenes.LoadScene("TestLevel");
        ui.Step(3);
        panel = ui.Host.Scenes.FindFirst<PlayerParametersAdminPanel>()!;
        ui.Open();
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        ui.Dispose();
    }

    private QuibberAdvancedWalkerController Walker => panel.walkerController!;

    private UISegment Row(int index) => panel.Panel.Children[index].Children[1];

    [Fact]
    public void StartValues_AreTheControllersAndCamerasInOrder()
    {
        Start(debug: true);
        Assert.Equal(24, panel.defaultValues.Count);
        Assert.Equal([7f, 2f, 10f, 0.2f, 0.5f, 100f, 15f, 30f, 5f, 45f, 125f, 2500f, 0.15f, 0.1f, 2f, 10f, 2.5f, 0.2f],
            panel.defaultValues.Take(18));
        Assert.Equal(0.6f, panel.defaultValues[18], 3);
        Assert.Equal(-9f, panel.defaultValues[19], 3);
        Assert.Equal([1f, 1f], panel.defaultValues.Skip(22));
    }

    [Fact]
    public void EachKeystrokeApplies_AndTextThatIsNoNumberLeavesTheValue()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Start(debug: true);
        ui.Click(PlayerParametersAdminPanel.OpenButtonCaption);
        UISegment speed = Row(0);
        ui.Click(speed);
        for (int i = 0; i < 24; i++) ui.PressKey(Key.Backspace);
        Assert.Equal(7f, Walker.movementSpeed);
        ui.Type("1");
        Assert.Equal(1f, Walker.movementSpeed);
        ui.Type("2");
        Assert.Equal(12f, Walker.movementSpeed);
        ui.Type(".5");
        Assert.Equal(12.5f, Walker.movementSpeed);

        // Deleting "10" applies 1; the empty field, "NaN" and a lone minus leave it.
        ui.TypeInto(Row(2), "NaN");
        Assert.Equal(1f, Walker.jumpSpeed);
        ui.TypeInto(Row(2), "-");
        Assert.Equal(1f, Walker.jumpSpeed);


        Transform rig = panel.cameraHeightTransform!;
        System.Numerics.Vector3 before = rig.LocalPosition;
        ui.TypeInto(Row(18), "2");
        ui.Step(3);
        Assert.Equal(before with { Y = 2f }, rig.LocalPosition);
        ui.TypeInto(Row(20), "75");
        Assert.Equal(75f, panel.camera!.FieldOfView);
        ui.TypeInto(Row(21), "30");
        ui.Step(3);
        Assert.Equal(30f, panel.cameraController!.GetCurrentXAngle(), 3);
        Assert.Equal(30f, panel.cameraAngleTransform!.EulerAngles.X, 2);
        Assert.Equal(12.5f, Walker.movementSpeed);
    }

    [Fact]
    public void Reset_RestoresTheGame_WhileTheFieldsKeepTheirTexts()
    {
        Start(debug: true);
        ui.Click(PlayerParametersAdminPanel.OpenButtonCaption);
        ui.TypeInto(Row(7), "3");
        ui.TypeInto(Row(19), "-4");
        ui.Click(Row(23));
        ui.Click(Row(22));
        Assert.Equal(3f, Walker.gravity);
        Assert.False(panel.cameraTouchControl!.Enabled);
        Assert.False(panel.cameraController!.turnCameraTowardMovementDirection);

        ui.Click("Reset");
        Assert.Equal(30f, Walker.gravity);
        Assert.Equal(-9f, panel.cameraDistanceTransform!.LocalPosition.Z, 3);
        Assert.True(panel.cameraTouchControl.Enabled);
        Assert.True(panel.cameraController.turnCameraTowardMovementDirection);
        Assert.Contains("-4", ui.Texts);
        Assert.Equal(2, ui.Texts.Count(t => t == "False"));
        Assert.Contains("3", ui.Texts);
    }

    [Fact]
    public void ReleaseBuild_HasNoOpenButton_ButThePanelStillWorks()
    {
        Start(debug: false);
        Assert.DoesNotContain(PlayerParametersAdminPanel.OpenButtonCaption, ui.Texts);
        panel.Show();
        ui.Step(2);
        ui.TypeInto(Row(0), "9");
        Assert.Equal(9f, Walker.movementSpeed);
    }

    [Fact]
    public void LevelChange_LeavesOneOpenButton_ForTheNewLevelsPanel()
    {
        Start(debug: true);
        Assert.Single(ui.Texts, t => t == PlayerParametersAdminPanel.OpenButtonCaption);
        ui.Host.Scenes.LoadScene("Playground");
        ui.Step(3);
        Assert.Single(ui.Texts, t => t == PlayerParametersAdminPanel.OpenButtonCaption);
        PlayerParametersAdminPanel next = ui.Host.Scenes.FindFirst<PlayerParametersAdminPanel>()!;
        ui.Click(PlayerParametersAdminPanel.OpenButtonCaption);
        Assert.Same(next.Panel, ui.Canvas.ModalsStack[^1]);
    }
}
