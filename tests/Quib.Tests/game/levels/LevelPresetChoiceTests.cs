using System.Numerics;
using _Quib.Scripts;
using Engine;
using Engine.Gui;
using Quib.PlayThrough;
using Tarvox.Tarvlib;

namespace Quib.Tests.Game;

/// <summary>The level order as a developer picks it: the admin panel's Config page over the whole game from the
/// bootstrap, and the start after its restart.</summary>
public sealed class LevelPresetChoiceTests
{
    [Fact]
    public void ConfigPage_OffersEveryPreset_AndBossFirstOpensTheFirstBossFromTheLobbyAfterTheRestart()
    {
        using var world = new GameWorld();
        var input = (ScriptedInput)world.Host.Input.Source!;
        Boot(world);
        string[] presets = GameData.instance!.allLevelOrders.Select(p => p.presetName).ToArray();

        // The panel wants a tall screen to show every row at once.
        input.State.ScreenWidth = 1080;
        input.State.ScreenHeight = 3000;
        TServices.Get<AdminService>().adminCanvas.SetMainPanelActive(true);
        Steps(world, 2);
        Click(world, "Config");
        const string row = "[!] levels_preset_new";
        // To the first of the list, then along it to its last, noting every value shown.
        while (Arrow(world, row, "<")) { }
        var offered = new List<string> { ShownValue(world, row) };
        while (Arrow(world, row, ">")) offered.Add(ShownValue(world, row));
        Assert.Equal(presets.Order(), offered.Order());
        while (ShownValue(world, row) != "boss_first") Assert.True(Arrow(world, row, "<"));
        Click(world, "Close to apply changes");
        Assert.True(world.Host.QuitRequested);

        world.Restart();
        LobbyManager lobby = Boot(world);
        Assert.Equal(GameData.instance!.allLevelOrders.Single(p => p.presetName == "boss_first").sceneNames,
            GameData.instance.allLevelData.Select(l => l.sceneName));
        new PlayThroughGame(world.Host, new SegmentStepper(world.Host)).Click(lobby.playButton!);
        Steps(world, 5);
        Assert.Equal("Boss-1", world.Host.Scenes.ActiveScene.Name);
    }

    private static LobbyManager Boot(GameWorld world)
    {
        world.Host.BeforeFirstScene += BootstrapManager.InitializeBeforeSceneLoad;
        world.Host.LoadFirstScene("Bootstrap");
        for (int i = 0; i < 100 && !(world.Host.Scenes.ActiveScene.Name == GameData.LobbySceneName && LobbyManager.Instance is not null); i++)
            world.Host.Step(0.02f);
        return LobbyManager.Instance ?? throw new InvalidOperationException("the lobby did not open");
    }

    private static void Steps(GameWorld world, int n)
    {
        for (int i = 0; i < n; i++) world.Host.Step(0.02f);
    }

    private static Gui Gui(GameWorld world) => GuiModule.Of(world.Host).Gui;

    private static GuiText[] Visible(GameWorld world, string text) => Gui(world).Texts.Where(t => t.Visible && t.Text == text).ToArray();

    // The list select's value: the text drawn on the row between its arrows.
    private static string ShownValue(GameWorld world, string row)
    {
        float y = Visible(world, row).Single().Rect.Y;
        return Gui(world).Texts.Where(t => t.Visible && Math.Abs(t.Rect.Y - y) < 1 && t.Text is not ("<" or ">") && t.Text != row)
            .Select(t => t.Text).Single();
    }

    // Clicks the row's arrow; false when the row has no such arrow or the value stayed.
    private static bool Arrow(GameWorld world, string row, string arrow)
    {
        float y = Visible(world, row).Single().Rect.Y;
        int at = Array.FindIndex(Visible(world, arrow), t => Math.Abs(t.Rect.Y - y) < 1);
        if (at < 0) return false;
        string before = ShownValue(world, row);
        Click(world, arrow, at);
        return ShownValue(world, row) != before;
    }

    private static void Click(GameWorld world, string text, int occurrence = 0)
    {
        GuiText[] found = Visible(world, text);
        Assert.True(found.Length > occurrence, $"\"{text}\" is not on screen");
        var input = (ScriptedInput)world.Host.Input.Source!;
        Vector2 c = found[occurrence].Rect.Center;
        var p = new Vector2(c.X, input.State.ScreenHeight - c.Y);
        input.SetMouse(p, true);
        Steps(world, 1);
        input.SetMouse(p, false);
        Steps(world, 2);
    }
}
