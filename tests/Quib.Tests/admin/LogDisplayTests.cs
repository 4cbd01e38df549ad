/*
 * Runs the log viewer of the admin panel as a user would: filtering, searching, clearing,
 * selecting, copying, wrapping and scrolling records. LogViewerScreen starts the panel, lets the
 * test log its records, and then opens the "Logs" modal; the tests act through its click and
 * typing helpers and read the rows and the detail text back. Searches, the starting number and the
 * wrap setting are kept outside the viewer, so several tests close it and open a second one to see
 * them restored.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarvox.Tarvlib;

namespace Quib.Tests.Admin;

/// <summary>The admin panel with log interception, its "Logs" modal open, driven by the mouse and keyboard.</summary>
internal sealed class LogViewerScreen : IDisposable
{
    /// <summary>
    /// The records from logFirst are written once the services run but before the viewer exists, so
    /// it finds them already cached. The two extra frames let it appear and lay out its rows.
    /// </summary>
    public LogViewerScreen(Action<LogViewerScreen>? logFirst = null)
    {
        Admin = new AdminDriver(width: 1280, height: 1440, services: [typeof(LogInterceptionService), typeof(Morlix.Configuration.SpecificStateService)]);
        logFirst?.Invoke(this);
        Admin.Open();
        Admin.Click("Logs");
        Admin.Step(2);
    }

    public AdminDriver Admin { get; }

    public LogInterceptionService Logs => TServices.Get<LogInterceptionService>();

    /// <summary>
    /// Looked up on each access, so after a close and a new "Logs" click it gives the new viewer.
    /// While none is open it throws, so a test that needs the closed viewer must keep its own
    /// reference.
    /// </summary>
    public LogDisplay Viewer => Logs.OpenLogDisplay ?? throw new InvalidOperationException("The log viewer is not open");

    public LogDisplayScrollAdapter List => Viewer.adapter!;

    /// <summary>The texts of the rows on screen, top first.</summary>
    public string[] Rows => List.VisibleRows.Where(r => r.Row.GameObject.ActiveInHierarchy).OrderBy(r => r.Index)
        .Select(r => View(r.Row).text!.Value ?? "").ToArray();

    public static LogRecordView View(RectTransform row) => row.GetComponentInChildren<LogRecordView>()!;

    public string Detail => Viewer.selectedRecordText!.Value ?? "";

    /// <summary>Clicks the middle of a retained element where it is on screen.</summary>
    public void Click(Component element)
    {
        // Screen rectangles count y from the bottom, while ClickAt takes y from the top and turns
        // it back. In the window of height 1440, a centre at y 1000 is passed as 440 and reaches
        // the mouse as 1000 again.
        Rect r = element.Rect().GetScreenRect();
        Admin.ClickAt(new Vector2(r.Center.X, Admin.Input.State.ScreenHeight - r.Center.Y));
    }

    /// <summary>Clicks the template's button captioned <paramref name="caption"/>.</summary>
    public void ClickButton(string caption) =>
        Click(Viewer.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()?.Value == caption));

    /// <summary>Clicks the row showing item <paramref name="index"/>.</summary>
    public void ClickRow(int index) => Click(List.VisibleRows.Single(r => r.Index == index).Row);

    /// <summary>Clicks a field, empties it and types (a key a frame, or all in one frame as a paste), then ends the
    /// edit with Enter.</summary>
    public void TypeInto(InputField field, string text, bool oneFrame = false)
    {
        Click(field);
        // Control stays down through both frames of the Backspace and is released before the
        // typing, so the characters are not entered with Control held.
        Admin.Input.Press(Key.LeftControl);
        Admin.PressKey(Key.Backspace);
        Admin.Input.Release(Key.LeftControl);
        if (oneFrame) Admin.Type(text);
        else foreach (char c in text) Admin.Type(c.ToString());
        Admin.PressKey(Key.Enter);
    }

    public void Dispose() => Admin.Dispose();
}

public sealed class LogDisplayTests
{
    /// <summary>
    /// Covers the filters with one record per kind, and the search with "disk" in three spellings.
    /// The "boot" on the error's second line must be neither listed nor matched. The parameter is
    /// there to fit the constructor's callback.
    /// </summary>
    private static void LogMixed(LogViewerScreen _)
    {
        Log.Info("boot done");
        Log.Warning("slow Disk");
        Log.Error("disk failed\nsecond line mentions boot");
        Log.Assert(false, "assert hit");
        Log.Exception(new InvalidOperationException("DISK gone"));
    }

    /// <summary>
    /// A row begins with its record number, which ends at the first space.
    /// </summary>
    private static int Num(string row) => int.Parse(row[..row.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The message starts after the first "] ", so a later "] " inside the message itself does no
    /// harm.
    /// </summary>
    private static string[] Messages(LogViewerScreen s) => s.Rows.Select(r => r[(r.IndexOf("] ", StringComparison.Ordinal) + 2)..]).ToArray();

    [Fact]
    public void LogsButton_OpensTheViewerOverTheModal_ListingOnlyErrorsUntilTheFiltersChange()
    {
        using var s = new LogViewerScreen(LogMixed);
        Assert.True(s.Viewer.GameObject.ActiveInHierarchy);
        // Asserts and exceptions are listed along with errors. Take(3) leaves out whatever else
        // was logged after them.
        Assert.Equal(["disk failed", "assert hit", "System.InvalidOperationException: DISK gone"], Messages(s).Take(3));
        Assert.Equal(FontStyles.Strikethrough, s.Viewer.filterMessagesButtonLabel!.FontStyle);

        // The viewer covers the modal's rectangle under the panel's top row, down to the bottom of the window.
        Rect modal = s.Admin.Canvas.ModalSeg!.Children[0].GetRect();
        Rect shown = s.Viewer.Rect().GetScreenRect();
        float scale = s.Admin.Gui.ScaleOfLastPanel(s.Admin.Canvas);
        // The modal is measured in panel pixels from the top and the viewer in window pixels from
        // the bottom, so the first is scaled and the second subtracted from the window height
        // before they are compared.
        Assert.Equal(modal.Y * scale, s.Admin.Input.State.ScreenHeight - shown.YMax, 1);
        Assert.Equal((modal.X * scale, modal.Width * scale), (shown.X, shown.Width));
        Assert.Equal(0, shown.YMin, 1);

        // The buttons toggle: these clicks turn messages and warnings on and errors off. A
        // struck-through label marks a kind that is hidden.
        s.ClickButton("Log");
        s.ClickButton("Warning");
        s.ClickButton("Error");
        Assert.Equal(FontStyles.Normal, s.Viewer.filterMessagesButtonLabel.FontStyle);
        Assert.Equal(FontStyles.Strikethrough, s.Viewer.filterErrorsButtonLabel!.FontStyle);
        string[] listed = Messages(s);
        Assert.Contains("boot done", listed);
        Assert.Contains("slow Disk", listed);
        // "slow Disk" passes this check, as it neither starts with "disk" nor contains "DISK"; the
        // error and the exception would not.
        Assert.DoesNotContain(listed, m => m.StartsWith("disk", StringComparison.Ordinal) || m.Contains("DISK", StringComparison.Ordinal));

        // Kept before the click, because s.Viewer throws once the viewer is closed.
        LogDisplay viewer = s.Viewer;
        s.ClickButton("Close");
        Assert.True(viewer.IsDestroyed);
        Assert.Null(s.Logs.OpenLogDisplay);
        Assert.Empty(s.Admin.Canvas.ModalsStack);
    }

    [Fact]
    public void Search_MatchesFirstLinesInAnyCase_PersistsForTheNextViewer_AndTakesTheKeyboard()
    {
        using var s = new LogViewerScreen(LogMixed);
        // Warnings are hidden at first, so without this click "slow Disk" could not be among the
        // matches.
        s.ClickButton("Warning");
        s.Click(s.Viewer.searchListInputField!);
        Assert.True(s.Admin.Host.Input.KeyboardTaken);
        s.TypeInto(s.Viewer.searchListInputField!, "disk");
        // "boot" on the error's second line would not count either; the warning's "Disk" does.
        Assert.Equal(["slow Disk", "disk failed", "System.InvalidOperationException: DISK gone"], Messages(s));
        Assert.False(s.Admin.Host.Input.KeyboardTaken);

        s.TypeInto(s.Viewer.searchListInputField!, "nothing like it");
        Assert.EndsWith("] " + LogDisplay.NoRecordsMessage, Assert.Single(s.Rows));
        // An empty result is shown through a placeholder that takes a place in Records, so code
        // that counts or copies records has to tell it apart with IsPlaceholder.
        Assert.True(s.Viewer.IsPlaceholder(Assert.Single(s.Viewer.Records)));

        s.TypeInto(s.Viewer.searchListInputField!, "gone");
        s.ClickButton("Close");
        s.Admin.Click("Logs");
        s.Admin.Step(2);
        // The term must be back in the field and also applied to the new list, not merely stored.
        Assert.Equal("gone", s.Viewer.searchListInputField!.Text);
        Assert.Equal("gone", s.Logs.AdminUILogsSearchListTermState!.Value);
        Assert.Equal(["System.InvalidOperationException: DISK gone"], Messages(s));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("abc")]
    [InlineData("99999999999")]
    public void StartingNumber_NotAPositiveNumber_ListsAllAndEmptiesTheField(string text)
    {
        using var s = new LogViewerScreen(LogMixed);
        InputField from = s.Viewer.fromLineInputField!;
        // MsgOrException may hold an exception object; calling Equals on the literal gives false
        // for it, and for null, without a cast.
        int assert = s.Logs.GetAllRecords().Single(r => "assert hit".Equals(r.MsgOrException)).RecordNum;
        // A valid number first shortens the list to two rows, so the invalid text that follows has
        // a visible effect to undo. Of the cases, 99999999999 is a number but exceeds the int
        // maximum of 2147483647.
        s.TypeInto(from, assert.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(["assert hit", "System.InvalidOperationException: DISK gone"], Messages(s));
        from.ContentType = ContentType.Standard; // the template's field takes digits only; the text may come from elsewhere
        s.TypeInto(from, text, oneFrame: true);
        Assert.Equal(0, s.Viewer.FromLine);
        Assert.Equal("", from.Text);
        Assert.Equal("disk failed", Messages(s)[0]);
    }

    [Fact]
    public void Clear_ListsOnlyLaterRecords_ForTheNextViewerToo_AndDoesNothingWithoutRecords()
    {
        using var s = new LogViewerScreen(LogMixed);
        // Clear deletes nothing: it sets the starting number one past the newest cached record of
        // any kind, listed or not. If that is record 12, the field reads "13".
        int last = s.Logs.GetAllRecords()[^1].RecordNum;
        s.ClickButton("Clear");
        Assert.Equal((last + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), s.Viewer.fromLineInputField!.Text);
        Assert.True(s.Viewer.IsPlaceholder(Assert.Single(s.Viewer.Records)));

        Log.Error("after the clear");
        s.ClickButton("Close");
        s.Admin.Click("Logs");
        s.Admin.Step(2);
        Assert.Equal(["after the clear"], Messages(s).Where(m => !m.StartsWith("Copied", StringComparison.Ordinal)));
    }

    [Fact]
    public void EmptyCache_ShowsThePlaceholder_AndClearDoesNothing()
    {
        using var s = new LogViewerScreen();
        // Lines of the start-up may be cached; a starting number past them leaves the cache empty for the viewer.
        s.Viewer.ClearRecords();
        // The list already holds just the placeholder, so another Clear has no record to start
        // after and must leave the number as it is.
        string before = s.Viewer.fromLineInputField!.Text;
        Assert.Contains(LogDisplay.NoRecordsMessage, Assert.Single(s.Rows));
        s.ClickButton("Clear");
        Assert.Equal(before, s.Viewer.fromLineInputField.Text);
    }

    [Fact]
    public void LongLine_IsCutInItsRow_SelectedRowShowsItWholeInTheDetailView()
    {
        string msg = new('a', 600);
        using var s = new LogViewerScreen(_ =>
        {
            Log.Error("first");
            Log.Error(msg);
        });
        string row = s.Rows[1];
        // The cut is on the message line: the prefix stands before its first 488 characters.
        int prefix = row.IndexOf('a');
        Assert.True(prefix > 0);
        Assert.Equal(new string('a', 488) + " [TRUNCATED]", row[prefix..]);
        Assert.Equal("", s.Detail);

        s.ClickRow(1);
        Assert.Equal(1, s.Viewer.SelectedRecordIndex);
        Assert.Contains(msg, s.Detail);
        Assert.StartsWith("<color=#FF0000FF>", s.Detail);
        // The row object is kept so that the same row can be checked again after the selection
        // moves to row 0 and its normal colour must return.
        RectTransform selected = s.List.VisibleRows.Single(r => r.Index == 1).Row;
        Assert.Equal(s.List.Params.SelectedItemColor, LogViewerScreen.View(selected).background!.Color);
        s.ClickRow(0);
        Assert.Equal(s.List.Params.NormalItemColor, LogViewerScreen.View(selected).background!.Color);
    }

    [Fact]
    public void DetailView_HighlightsTheDetailTermInAnyCase_ElseTheListTerm_AndShowsMarkupLiterally()
    {
        using var s = new LogViewerScreen(_ => Log.Error("Disk <b>DISK</b> disk </noparse><color=red>x"));
        // Green sets the highlight tags apart from the red tag that colours the whole error, so
        // Count finds highlights and nothing else.
        s.Viewer.highlightColor = new Color(0, 1, 0, 1);
        // The list term must match the record, or there would be no row to click. It is
        // highlighted once, because "</b>" does not contain "<b>".
        s.TypeInto(s.Viewer.searchListInputField!, "<b>");
        s.ClickRow(0);
        Assert.Equal(1, Count(s.Detail, "<color=#00FF00FF>"));

        s.TypeInto(s.Viewer.searchRecordInputField!, "disk");
        // The detail term replaces the list term: "Disk", "DISK" and "disk" make three, where
        // highlighting both terms would give four.
        Assert.Equal(3, Count(s.Detail, "<color=#00FF00FF>"));
        Assert.Equal("disk", s.Logs.AdminUILogsSearchRecordTermState!.Value);

        // What the text shows is the message itself, markup and all; the three words are in the highlight colour.
        TextLayout layout = s.Viewer.selectedRecordText!.Layout;
        string shown = string.Concat(layout.Glyphs.Select(g => (char)g.Codepoint));
        Assert.EndsWith("Disk <b>DISK</b> disk </noparse><color=red>x", shown);
        // Three words of four letters give 12 coloured glyphs. The message's own "</noparse>" and
        // colour tag must appear as text and not take effect.
        Assert.Equal(12, layout.Glyphs.Count(g => g.TagColor == s.Viewer.highlightColor));
    }

    /// <summary>
    /// Removes the part and divides the lost length by the part's length: two tags of 17 characters
    /// shorten the text by 34, and 34 / 17 = 2. The part must not be empty.
    /// </summary>
    private static int Count(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

    [Fact]
    public void WrapToggle_WrapsTheDetailClearOfTheBar_WithoutSidewaysScrolling_AndTheNextViewerStartsWrapped()
    {
        // 300 words and 299 spaces make a line of 1499 characters, far wider than the view when it
        // is not wrapped.
        using var s = new LogViewerScreen(_ => Log.Error(string.Join(" ", Enumerable.Repeat("word", 300))));
        s.ClickRow(0);
        LogDisplay v = s.Viewer;
        Rect view = v.logRecordScrollRect!.Rect().GetScreenRect();
        Assert.False(v.selectedRecordText!.WordWrap);
        Assert.True(v.logRecordScrollRect!.Horizontal);
        Assert.True(v.selectedRecordText.Rect().GetScreenRect().Width > 2 * view.Width, "the long line runs on");

        s.Click(v.recordViewWrapToggle!);
        Assert.True(v.recordViewWrapToggle!.IsOn);
        Assert.True(v.selectedRecordText.WordWrap);
        Assert.False(v.logRecordScrollRect.Horizontal);
        Rect text = v.selectedRecordText.Rect().GetScreenRect();
        Assert.Equal(view.XMin, text.XMin, 1);
        // Wrapped text must end where the vertical scrollbar begins, so the bar's width is taken
        // off the view's right edge.
        Assert.Equal(view.XMax - v.logRecordVerticalScrollbarRect!.GetScreenRect().Width, text.XMax, 1);
        Assert.True(s.Logs.AdminUILogsRecordViewWrapState!.Value);

        s.ClickButton("Close");
        s.Admin.Click("Logs");
        s.Admin.Step(2);
        Assert.True(s.Viewer.recordViewWrapToggle!.IsOn);
        Assert.True(s.Viewer.selectedRecordText!.WordWrap);
    }

    [Fact]
    public void Copy_PutsTheRecordTextOnTheClipboard_AndLogsOnlyItsLength()
    {
        using var s = new LogViewerScreen(_ =>
        {
            Log.Error("secret token abc123");
            Log.Error("second");
        });
        s.ClickButton("Copy record");
        Assert.Equal("", ClipboardUtils.Read()); // no selection, nothing copied

        s.ClickRow(0);
        s.ClickButton("Copy record");
        LogRecord first = s.Viewer.Records[0];
        Assert.Equal(first.ToString(), ClipboardUtils.Read());
        // The copy logs a record of its own, which is the newest one right after the click. It
        // gives the length and not the text, so that copied secrets do not enter the log again.
        LogRecord said = s.Logs.GetAllRecords()[^1];
        Assert.Equal($"Copied {first.ToString().Length} characters to the clipboard", said.MsgOrException);

        s.ClickButton("Copy all");
        Assert.Equal(string.Join("\n", s.Viewer.Records.Select(r => r.ToString())), ClipboardUtils.Read());
        // The two records logged by the test have the numbers first and first + 1; the check skips
        // them and looks at what copying added.
        Assert.DoesNotContain(s.Logs.GetAllRecords(), r => r.RecordNum > first.RecordNum + 1 && r.MsgOrException?.ToString()?.Contains("abc123") == true);
    }

    [Fact]
    public void Scrolling_AThousandRecords_ReusesTheRowObjects()
    {
        using var s = new LogViewerScreen(_ =>
        {
            for (int i = 0; i < LogInterceptionService.MaxRecords + 5; i++) Log.Error("line " + i);
        });
        Assert.Equal(LogInterceptionService.MaxRecords, s.Viewer.Records.Count);
        // Row objects are made for the visible part of the list, not per record. The count is
        // taken before scrolling, to be compared with the count after it.
        int rows = s.List.RowsCreated;
        Assert.InRange(rows, 3, 60);
        Rect list = s.List.Rect().GetScreenRect();
        var at = new Vector2(list.Center.X, list.Center.Y);
        for (int i = 0; i < 30; i++)
        {
            // The pointer has to be over the list for the wheel to reach it. SetMouse counts y
            // from the bottom like the rectangle, so nothing is flipped here.
            s.Admin.Input.SetMouse(at, false);
            s.Admin.Input.State.MouseWheel = -3;
            s.Admin.Step();
        }
        s.Admin.Input.State.MouseWheel = 0;
        s.Admin.Step();
        Assert.True(s.Rows.Select(Num).First() > s.Viewer.Records[0].RecordNum + 10, "the list did not scroll");
        Assert.Equal(rows, s.List.RowsCreated);
        Assert.Equal("line " + (s.Rows.Select(Num).First() - s.Viewer.Records[0].RecordNum + 5), Messages(s)[0]);
    }

    /// <summary>
    /// C# lets any int be cast to an enum, so the colour lookup must reject an undefined level
    /// instead of giving it some default colour.
    /// </summary>
    [Fact]
    public void UnknownLevel_IsOutOfRange() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LogRecordView.GetColorByLevel((LogLevel)42));
}
