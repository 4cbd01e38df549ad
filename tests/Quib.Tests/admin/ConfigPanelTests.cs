/*
 * Drives the configuration page and the three reset buttons of the admin panel, then checks what
 * is left on disk. Start builds a driver on the test's folder and steps it until the configuration
 * is ready; StoreSomething fills that folder, a click runs a reset, and Reopen disposes the first
 * host and reads the same folder through a second one. The resets and one test change static
 * members, PersistenceBlocked and FileDeleter, which Dispose puts back so that the next test
 * starts from the normal state.
 */
using _Quib.Scripts.AnalyticsEngineCore;
using Engine;
using Morlix.Configuration;
using Quib.Tests.Storage;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

/// <summary>The configuration panel and the resets, with the real configuration service on a data folder that a
/// second host reopens after the reset quit.</summary>
public sealed class ConfigPanelTests : IDisposable
{
    private readonly string folder = TestDataFolder.NewFolder();
    private AdminDriver ui;

    /// <summary>
    /// Field initialisers run before this body, so the folder already exists when Start reads it.
    /// </summary>
    public ConfigPanelTests() => ui = Start();

    private AdminDriver Start(params Type[] more)
    {
        var driver = new AdminDriver(folder: folder, services:
            [typeof(InfraLogicService), typeof(SpecificConfigService), typeof(RecordingAnalyticsService), typeof(BeaconService), .. more]);
        // The configuration becomes ready over several frames. The limit of 200 frames of 0.02 s,
        // 4 simulated seconds, turns a start that never finishes into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 200 && !TCoreServices.Config.IsReady; i++) driver.Step();
        Assert.True(TCoreServices.Config.IsReady);
        return driver;
    }

    /// <summary>
    /// After Reopen this disposes the same driver a second time, so disposing it must stay
    /// repeatable. The statics are reset after the host is gone, because a finished reset leaves
    /// PersistenceBlocked true.
    /// </summary>
    public void Dispose()
    {
        ui.Dispose();
        StatePropertyBase.PersistenceBlocked = false;
        StorageService.FileDeleter = static f => f.Delete();
    }

    private Config Config => ((SpecificConfigService)TCoreServices.Config).Config;

    private void OpenConfig()
    {
        ui.Open();
        ui.Click("Config");
    }

    [Fact]
    public void Panel_ListsTheOverridableTests_AndAChoiceAppliesAtOnce()
    {
        OpenConfig();
        string[] marked = ui.Texts.Where(t => t.StartsWith("[!] ", StringComparison.Ordinal)).ToArray();
        // The names are sorted before the comparison, so the order of the rows on the page is not
        // part of the check.
        Assert.Equal(["[!] beacon_backoff_always", "[!] beacon_backoff_single_retry", "[!] beacon_one_per_frame",
            "[!] character_parameters_preset", "[!] ledge_grab", "[!] levels_preset_new"], marked.Order());
        Assert.DoesNotContain("control2", string.Join(" ", ui.Texts));
        Assert.DoesNotContain("music_name_game", ui.Texts);

        // The row's arrows step through the test values from the current one (drawn at random on a first run).
        string[] values = ["floating_islands2", "floating_island", "jimbori", "boss_first"];
        // From "jimbori" (index 2) the test clicks ">" and expects "boss_first"; from "boss_first"
        // (index 3), the last value, it clicks "<" and expects "jimbori".
        int at = Array.IndexOf(values, Config.levels_preset_new);
        float rowY = ui.Find("[!] levels_preset_new").Y;
        string arrow = at < values.Length - 1 ? ">" : "<";
        // Other rows have arrows too. The one whose Y lies within a pixel of the caption's belongs
        // to this row, and its index works as the occurrence for Click because Find filters the
        // same texts in the same order.
        List<GuiTextRect> arrows = ui.Gui.Texts.Where(t => t.Visible && t.Text == arrow).Select(t => new GuiTextRect(t.Rect.Y)).ToList();
        ui.Click(arrow, arrows.FindIndex(t => Math.Abs(t.Y - rowY) < 1));
        string chosen = values[at + (arrow == ">" ? 1 : -1)];
        Assert.Equal(chosen, Config.levels_preset_new);
        Assert.Equal(chosen, ((SpecificConfigService)TCoreServices.Config)._state!.GetLocalOverrides()["levels_preset_new"]);
    }

    private sealed record GuiTextRect(float Y);

    [Fact]
    public void BoolFieldWithoutTests_GetsARow_OnlyOnceTheRemoteStateNamesItsTest()
    {
        var service = (SpecificConfigService)TCoreServices.Config;
        // The field is looked up by its properties instead of by name, so the test does not depend
        // on one particular configuration field.
        string? field = service.GetConfigFieldMetas().FirstOrDefault(m => m.ConfigTestAttribute is null && m.FieldInfo.FieldType == typeof(bool)
            && m.EditorPropsAttribute?.Hide != true)?.Name;
        Assert.NotNull(field);
        OpenConfig();
        Assert.DoesNotContain(field, ui.Texts);
        // The page is left and opened again around the change, so that its rows are built with the
        // remote state holding the "_abtest_" key.
        ui.Click("<");
        service.RemoteConfigState!.SetValue("_abtest_" + field, "x");
        ui.Click("Config");
        Assert.Contains(field, ui.Texts);
    }

    /// <summary>
    /// Leaves something of each kind a reset has to deal with: two files, a subfolder, two local
    /// overrides and a saved preference.
    /// </summary>
    private void StoreSomething()
    {
        File.WriteAllText(Path.Combine(ui.Host.PersistentDataPath, "save.json"), "{}");
        File.WriteAllText(Path.Combine(ui.Host.PersistentDataPath, "other.json"), "{}");
        Directory.CreateDirectory(Path.Combine(ui.Host.PersistentDataPath, "sub"));
        var service = (SpecificConfigService)TCoreServices.Config;
        service.SetLocalFieldValue("levels_preset_new", "jimbori", "test");
        service.SetLocalFieldValue("ledge_grab", true, "test");
        ui.Data.Prefs.SetInt("game.coins", 500);
        ui.Data.Prefs.Save();
    }

    /// <summary>
    /// The first host must be disposed before the second opens the same folder, so ui is unusable
    /// afterwards. The result holds plain arrays and strings, which outlive the second host.
    /// GetFiles looks at the top level alone, so the folder "sub" never appears in Files.
    /// </summary>
    private PrefsOf Reopen()
    {
        ui.Dispose();
        using var next = new DataHost(folder);
        return new PrefsOf(next.Prefs.Keys.Order().ToArray(), Directory.GetFiles(next.Host.PersistentDataPath).Select(Path.GetFileName).ToArray()!,
            next.Prefs.GetString("game.local_config_tests"));
    }

    private sealed record PrefsOf(string[] Keys, string[] Files, string Overrides);

    [Fact]
    public void ResetAll_LeavesNothingForTheNextRun()
    {
        StoreSomething();
        ui.Open();
        ui.Click("Reset All");
        Assert.True(StatePropertyBase.PersistenceBlocked);
        PrefsOf next = Reopen();
        Assert.Empty(next.Keys);
        Assert.Empty(next.Files);
        // The reset removes files but leaves subfolders in place, so "sub" must still exist under
        // the persistent folder.
        Assert.Contains(Directory.GetDirectories(folder, "sub", SearchOption.AllDirectories), d => d.EndsWith(Path.Combine("persistent", "sub")));
    }

    [Fact]
    public void ResetUserAndState_KeepsOnlyTheTwoOverrides()
    {
        StoreSomething();
        ui.Open();
        ui.Click("Reset User and State (same config)");
        PrefsOf next = Reopen();
        Assert.Equal(["game.local_config_tests"], next.Keys);
        Assert.Contains("jimbori", next.Overrides);
        Assert.Contains("ledge_grab", next.Overrides);
        Assert.Empty(next.Files);
    }

    [Fact]
    public void ALinkedPersistentFolder_IsNotEmptied_ButTheResetGoesOn()
    {
        string elsewhere = TestDataFolder.NewFolder();
        File.WriteAllText(Path.Combine(elsewhere, "precious.txt"), "keep");
        string persistent = ui.Host.PersistentDataPath;
        // The host is shut down before its folder is swapped for the link, and Start then runs on
        // the linked folder, so the reset meets the link as its own persistent folder.
        ui.Dispose();
        Directory.Delete(persistent, recursive: true);
        Directory.CreateSymbolicLink(persistent, elsewhere);
        ui = Start();
        ui.Data.Prefs.SetInt("game.coins", 500);
        using var log = new LogLines();
        ui.Open();
        ui.Click("Reset Device (same user)");
        Assert.True(File.Exists(Path.Combine(elsewhere, "precious.txt")));
        Assert.Contains(log.All, l => l.Message.Contains("is a link or outside the data folder"));
        // The preferences are gone although the linked folder was left alone, which shows that the
        // reset carried on after skipping it.
        Assert.Empty(Reopen().Keys);
    }

    [Fact]
    public void AFileThatCannotBeDeleted_IsReported_WhileEveryOtherGoes_AndTheResetStillSavesAndQuits()
    {
        StoreSomething();
        File.WriteAllText(Path.Combine(ui.Host.PersistentDataPath, "locked.json"), "{}");
        // Throwing for one name imitates a file the system refuses to delete, without needing real
        // file permissions; Dispose restores the normal deleter.
        StorageService.FileDeleter = f =>
        {
            if (f.Name == "locked.json") throw new UnauthorizedAccessException("Access to the path is denied.");
            f.Delete();
        };
        using var log = new LogLines();
        ui.Open();
        ui.Click("Reset All");
        Assert.True(ui.Host.QuitRequested);
        Assert.Contains(log.All, l => l.Message.Contains("locked.json' could not be deleted"));
        PrefsOf next = Reopen();
        Assert.Equal(["locked.json"], next.Files);
        Assert.Empty(next.Keys);
    }

    [Theory]
    [InlineData("Reset All", false)]
    [InlineData("Reset User and State (same config)", false)]
    [InlineData("Reset Device (same user)", true)]   // it never logs out
    public void AFailedLogout_StopsTheResetBeforeAnythingIsDeleted(string button, bool resets)
    {
        // The constructor's driver has no failing sign-in service, so it is replaced by one on the
        // same folder before anything is stored.
        ui.Dispose();
        ui = Start(typeof(FailingAuthService));
        StoreSomething();
        using var log = new LogLines();
        ui.Open();
        ui.Click(button);
        Assert.Equal(resets, ui.Host.QuitRequested);
        Assert.Equal(resets, StatePropertyBase.PersistenceBlocked);
        Assert.Equal(!resets, log.All.Any(l => l.Message.Contains(FailingAuthService.Failure)));
        PrefsOf next = Reopen();
        if (resets) Assert.Empty(next.Files);
        else
        {
            // Sorted because GetFiles promises no order. Files, preference and override must all
            // survive, since the logout comes before the first deletion.
            Assert.Equal(["other.json", "save.json"], next.Files.Order());
            Assert.Contains("game.coins", next.Keys);
            Assert.Contains("jimbori", next.Overrides);
        }
    }

    /// <summary>
    /// Reports a signed-in user, so that a reset has someone to log out, and fails in Logout
    /// itself.
    /// </summary>
    private sealed class FailingAuthService : ServiceBase, IAuthService
    {
        public const string Failure = "the sign-in server refused the logout";

        public void Logout() => throw new InvalidOperationException(Failure);
        public string? GetActiveUserId() => "user";
        public Task<string?> WaitForActiveUserId() => Task.FromResult<string?>("user");
        public Task<string?> GetIdToken() => Task.FromResult<string?>(null);
        public Task<bool> TrySignInWith(string provider) => Task.FromResult(false);
        public object? GetActiveUser() => null;
    }
}
