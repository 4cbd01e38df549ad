/*
 * Checks how an object's members marked with AdminMember become controls of the admin panel and
 * what using those controls does. The private classes are the scanned samples: Tools records what
 * ran, Broken has a parameter type the scan rejects, and Later is scanned too late to show. A test
 * first passes its samples to ScanAdminMembers, then opens the panel through the shared
 * AdminDriver, which clicks and types by frames. The scan has to come before the first opening,
 * because members scanned after it get no controls.
 */
using Quib.Tests.Storage;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

public sealed class AdminMembersTests : IDisposable
{
    private readonly AdminDriver ui = new();

    public void Dispose() => ui.Dispose();

    private sealed class Tools
    {
        public readonly List<string> Calls = new();
        public TaskCompletionSource? Pending;

        [AdminMember("Named action")]
        public void Named() => Calls.Add("named");

        [AdminMember]
        private void Plain() => Calls.Add("plain");

        [AdminMember]
        public void Greet(string who = "world") => Calls.Add("greet " + who);

        /// <summary>
        /// A click replaces Pending with a new source, so a test must read it after the click and
        /// end the task itself.
        /// </summary>
        [AdminMember]
        public Task Slow() => (Pending = new TaskCompletionSource()).Task;

        [AdminMember]
        public static void Static() { }

        [AdminMember]
        public int Level { get; set; } = 3;
    }

    /// <summary>
    /// Scale stands between two valid members to show where the scan stops: Before gets its button,
    /// After does not.
    /// </summary>
    private sealed class Broken
    {
        [AdminMember]
        public void Before() { }

        [AdminMember]
        public void Scale(float factor) { }

        [AdminMember]
        public void After() { }
    }

    private sealed class Later
    {
        [AdminMember]
        public void Never() { }
    }

    [Fact]
    public void Scan_MakesCaptionedControls_InDeclarationOrder()
    {
        var tools = new Tools();
        ui.Admin.ScanAdminMembers(tools);
        ui.Open();
        // The panel has already been opened once, so this scan must add nothing, even after the
        // panel is closed and reopened.
        ui.Admin.ScanAdminMembers(new Later());
        ui.Canvas.SetMainPanelActive(false);
        ui.Open();

        string[] texts = ui.Texts.ToArray();
        string[] expected = ["AdminService.HideMiniPanel()", "Named action", "Tools.Plain()", "Tools.Greet()", "String who", "world", "Execute",
            "Tools.Slow()", "Tools.Level", "3"];
        // Filtering the shown texts by the expected ones ignores unrelated captions but still
        // checks the order, and a caption drawn twice would fail.
        Assert.Equal(expected, texts.Where(expected.Contains));
        Assert.DoesNotContain("Tools.Static()", texts);
        Assert.DoesNotContain("Later.Never()", texts);
    }

    [Fact]
    public void Buttons_RunTheirMember_ExecuteKeepsThePanelOpen_AndInputsSetTheProperty()
    {
        var tools = new Tools();
        ui.Admin.ScanAdminMembers(tools);
        ui.Open();
        ui.Click("Tools.Plain()");
        Assert.Equal(["plain"], tools.Calls);
        Assert.False(ui.Canvas.IsMainPanelActive);

        ui.Open();
        UISegment greet = ui.Canvas.ApplicativeSeg!.Children.OfType<GroupSegment>().Single();
        // The last child is the input, which starts with the default "world"; TypeInto's 24
        // backspaces empty it before "you" goes in.
        ui.TypeInto(greet.Children[0].Children[^1], "you");
        ui.Click("Execute");
        Assert.Equal("greet you", tools.Calls[^1]);
        Assert.True(ui.Canvas.IsMainPanelActive);

        UISegment level = ui.Canvas.ApplicativeSeg!.Children[^1];
        // No button follows the typing: the input itself must turn "5" into the int and set the
        // property, which started at 3.
        ui.TypeInto(level.Children[^1], "5");
        Assert.Equal(5, tools.Level);
    }

    [Fact]
    public void AwaitedTask_ClosesThePanelWhenItEnds_AndAFailureLeavesItOpen()
    {
        var tools = new Tools();
        ui.Admin.ScanAdminMembers(tools);
        ui.Open();
        ui.Click("Tools.Slow()");
        Assert.True(ui.Canvas.IsMainPanelActive);
        tools.Pending!.SetResult();
        ui.Step(2);
        Assert.False(ui.Canvas.IsMainPanelActive);

        ui.Open();
        ui.Click("Tools.Slow()");
        tools.Pending!.SetException(new InvalidOperationException("no"));
        ui.Step(2);
        Assert.True(ui.Canvas.IsMainPanelActive);
    }

    [Fact]
    public void UnsupportedParameter_IsReported_AndStopsTheWholeScan()
    {
        ui.Admin.ScanAdminMembers(new Broken());
        // Tools is valid but comes after Broken, so the absence of "Named action" shows that the
        // failure also stops objects queued behind it.
        ui.Admin.ScanAdminMembers(new Tools());
        using var log = new LogLines();
        ui.Open();
        TA.ReportData report = Assert.Single(TA.PeekEarlyBeacons().Select(b => b.Data).OfType<TA.ReportData>(), r => r.module == "admin.invalid_admin_op");
        Assert.Equal("""{"instanceType":"Broken","methodName":"Scale","propertyType":"Single"}""", Newtonsoft.Json.JsonConvert.SerializeObject(report.extra));
        Assert.Contains("Broken.Before()", ui.Texts);
        Assert.DoesNotContain("Broken.Scale()", ui.Texts);
        Assert.DoesNotContain("Broken.After()", ui.Texts);
        Assert.DoesNotContain("Named action", ui.Texts);
        Assert.Contains(log.All, l => l.Message.Contains("NullReferenceException"));
    }
}
