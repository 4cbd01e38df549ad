using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Rendering;
using Engine.Storage;
using Quibber.Character;
using Tarvox.Tarvlib;

namespace Quib.Desktop.Tests;

/// <summary>A colour bought in the lobby's editor, seen on the body and the limbs in the lobby and in a level, and
/// again after a restart.</summary>
public sealed class AvatarLookWindowTest
{
    private const string Bought = "color_coral";

    [InProcessWindowFact]
    public void ABoughtColour_ColoursBodyAndLimbs_InTheLobbyAndALevel_AlsoAfterARestart()
    {
        // A data folder of its own: the purchase must not reach the other window tests' shared store.
        string variable = new HostOptions().EnvironmentVariable(DataFolders.DataDirectoryVariable);
        string? shared = Environment.GetEnvironmentVariable(variable);
        string folder = Path.Combine(Path.GetTempPath(), "quib-look-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable(variable, folder);
        try
        {
            using (var window = OpenLobby())
            {
                var editor = window.Host.Scenes.FindFirst<CharacterEditorFlowManager>()!;
                editor.TurnAvatarEditorOn();
                editor.SelectItem(GameData.instance!.colorItems.Single(c => c.name == Bought), true);
                PlayerData.GainCoins(100, "collect_in_level");
                editor.SetPurchaseButton();
                editor.Purchase();
                editor.TurnAvatarEditorOff();
                Assert.Equal(Bought, PlayerData.GetAvatarColor());
                AssertLobbyAndLevelWearTheColour(window, "AvatarLook");
            }
            using (var window = OpenLobby()) AssertLobbyAndLevelWearTheColour(window, "AvatarLookAfterRestart");
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, shared);
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static SceneWindow OpenLobby()
    {
        var window = new SceneWindow("Bootstrap");
        for (int i = 0; i < 100 && LobbyManager.Instance is null; i++) window.Host.Step(0.02f);
        window.Host.StepFrames(5, 0.02f);
        return window;
    }

    private static void AssertLobbyAndLevelWearTheColour(SceneWindow window, string name)
    {
        Host host = window.Host;
        var lobbyAvatar = host.Scenes.FindFirst<CharacterVisualApply>()!;
        // The legs stand behind the level card: the arms show the colour on screen, the renderers show the legs wear it.
        AssertWearsTheColour(window, lobbyAvatar, name + "Lobby", "Upper Arm Left", "Upper Arm Right");

        LobbyManager.Instance!.Play();
        for (int i = 0; i < 100 && host.Scenes.FindFirst<QuibberAdvancedWalkerController>() is null; i++) host.Step(0.02f);
        host.StepFrames(60, 0.02f);
        var character = host.Scenes.FindFirst<QuibberAdvancedWalkerController>()!;
        AssertWearsTheColour(window, character.GetComponentInChildren<CharacterVisualApply>()!, name + "Level",
            "Upper Arm Left", "Upper Arm Right", "Thigh Left", "Thigh Right");
    }

    private static void AssertWearsTheColour(SceneWindow window, CharacterVisualApply avatar, string name, params string[] limbs)
    {
        Material body = avatar.capGuyMaterial!;
        Assert.Equal(GameData.instance!.colorItems.Single(c => c.name == Bought).color, body.Color);
        MeshRenderer[] parts = avatar.GetComponentsInChildren<MeshRenderer>()
            .Where(r => avatar.currentHat is null || !r.Transform.IsChildOf(avatar.currentHat.Transform)).ToArray();
        Assert.Equal(6, parts.Length);   // torso, skull, two arms, two legs: all one body material (the hat aside)
        Assert.All(parts, r => Assert.Same(body, r.SharedMaterial));

        string png = SceneWindow.ScreenshotPath(name);
        window.Render.SaveScreenshot(png);
        window.Host.Step(0.02f);
        ImageProbe image = ImageProbe.Load(png);
        Color torso = window.PixelAt(image, Part(avatar, "Torso").Position);
        Assert.True(Tint(torso, body.Color) < Tint(torso, UIUtils.FromHex("#F2B441")), $"torso pixel {torso}");
        foreach (string limb in limbs)
        {
            Color pixel = window.PixelAt(image, Part(avatar, limb).Position);
            Assert.True(Tint(pixel, torso) < 0.06f, $"{limb} pixel {pixel}, torso pixel {torso}");
        }
    }

    private static Transform Part(Component avatar, string name) =>
        avatar.GetComponentsInChildren<Transform>().Single(t => t.Name == name);

    // How far apart two colours' hues are, whatever the light: the distance of their channel shares.
    private static float Tint(Color a, Color b)
    {
        float sa = a.R + a.G + a.B, sb = b.R + b.G + b.B;
        return MathF.Abs(a.R / sa - b.R / sb) + MathF.Abs(a.G / sa - b.G / sb) + MathF.Abs(a.B / sa - b.B / sb);
    }
}
