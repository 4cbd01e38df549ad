/*
 * Checks MessagePromptWindow, which asks a question and answers through a task, and
 * RequestClientUpdateWindow, which sends the player to the store. The Show helper opens a prompt
 * and returns both the pending answer and the live window, so a test can press buttons or close
 * the window and then see what the task holds. The cases cover button visibility, the first answer
 * winning, background presses, button colours, unusual texts and the store link.
 */
using Engine;
using Tarvox.Tarvlib;
using Prompt = Tarvox.Tarvlib.MessagePromptWindow;

namespace Quib.Tests;

public sealed class MessagePromptTests : IDisposable
{
    private readonly WindowWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The answer is not awaited here, since it completes only after the test has pressed
    /// something. The window can be fetched as soon as Show returns.
    /// </summary>
    private (Task<Prompt.Result> Answer, Prompt Window) Show(Prompt.Data data)
    {
        Task<Prompt.Result> answer = world.Windows.Show<Prompt, Prompt.Data, Prompt.Result>(data);
        return (answer, world.Windows.GetByType<Prompt>()!);
    }

    [Fact]
    public void OnlyAYesText_ShowsOneButton_AndAPressAnswersYes_TheFirstPressWinning()
    {
        var (answer, prompt) = Show(new Prompt.Data("Quit level?", "Sure?", yesButtonText: "Yes", PopActivityOnYes: true, PopActivityOnNo: false));
        ButtonsControllerUI row = prompt.buttonsController!;
        Assert.Equal((false, false, true), (row.cancelButton!.GameObject.ActiveSelf, row.noButton!.GameObject.ActiveSelf, row.yesButton!.GameObject.ActiveSelf));
        // Only the letters of the title go into the name: "Quit level?" loses its space and
        // question mark.
        Assert.Equal("MessagePrompt-Quitlevel", prompt.WindowName);
        Assert.Equal("MessagePrompt-Quitlevel", world.Screens()[^1]);

        row.yesButton.Click();
        // The window has already been answered with Yes, so this later No must not replace the
        // result.
        prompt.Close(Prompt.Result.No);
        Assert.Equal(Prompt.Result.Yes, HostStepping.ResultOf(answer));
        // The value comes from PopActivityOnYes. The No setting is false, so this also shows which
        // of the two answers was used.
        Assert.Equal(true, prompt.PopActivity);
        Assert.True(prompt.IsClosing);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void BackgroundPress_ClosesWithCancel_OnlyWhenAllowed(bool allowed, bool closes)
    {
        var (answer, prompt) = Show(new Prompt.Data("T", "M", shouldCloseWhenBgPressed: allowed, cancelButtonText: "Cancel"));
        // Both ways of dismissing are tried in a row. When not allowed, neither may complete the
        // answer; when allowed, the first gives Cancel and the second changes nothing.
        prompt.bgButton!.Click();
        prompt.CloseButtonClicked();
        Assert.Equal(closes, answer.IsCompleted);
        if (closes) Assert.Equal(Prompt.Result.Cancel, HostStepping.ResultOf(answer));
    }

    /// <summary>
    /// Names are matched with their case: "blue" has a colour, while "Blue" falls back to white
    /// just as the unknown "purple" does.
    /// </summary>
    [Theory]
    [InlineData("blue", "#27DBFE")]
    [InlineData("orange", "#FE9D51")]
    [InlineData("green", "#21EC87")]
    [InlineData("red", "#EC4747")]
    [InlineData("Blue", "#FFFFFF")]
    [InlineData("purple", "#FFFFFF")]
    public void ColouredButton_TakesTheNamedColour_AndABlackLabel(string name, string hex)
    {
        var (_, prompt) = Show(new Prompt.Data("T", "M", noButtonText: "No", yesButtonText: "Yes", yesButtonColor: name));
        Assert.Equal(UIUtils.FromHex(hex), prompt.yesButtonImage!.Color);
        Assert.Equal(Color.Black, prompt.yesButtonText!.Color);
        // The no button keeps the template's look.
        Assert.Equal(Color.White, prompt.noButtonText!.Color);
    }

    [Fact]
    public void InteractableAgain_RestoresTheTemplatesLabelColour()
    {
        var (_, prompt) = Show(new Prompt.Data("T", "M", noButtonText: "No", yesButtonText: "Yes", yesButtonColor: "green"));
        ButtonsControllerUI row = prompt.buttonsController!;
        row.SetYesButtonInteractable(false);
        Assert.Equal(row.disabledButtonTextColor, prompt.yesButtonText!.Color);
        Assert.False(row.yesButton!.Interactable);
        row.SetYesButtonInteractable(true);
        // The label was black for the coloured button before it was disabled. Enabling it again
        // brings back the template's white, not that black.
        Assert.Equal(Color.White, prompt.yesButtonText.Color);
    }

    [Fact]
    public void NullAndHugeTexts_ShowAsGiven_AndANullTitleNamesThePromptWithoutLetters()
    {
        // Long enough to show up any cut in the message, which must arrive in the label at full
        // length.
        string huge = new('x', 100_000);
        var (answer, prompt) = Show(new Prompt.Data(null, huge, cancelButtonText: null, noButtonText: "", yesButtonText: "Ok"));
        world.Frame();
        // A null title adds nothing after the prefix, and its label shows an empty text instead of
        // failing.
        Assert.Equal("MessagePrompt-", prompt.WindowName);
        Assert.Equal("", prompt.titleLabel!.Value);
        Assert.Equal(huge, prompt.messageLabel!.Value);
        prompt.buttonsController!.yesButton!.Click();
        Assert.Equal(Prompt.Result.Yes, HostStepping.ResultOf(answer));
    }

    [Fact]
    public void UpdateRequest_OpensInTheEarlyHolder_AndItsButtonOpensTheStoreLink()
    {
        // The settings are shared static state, so the finally block must reset them even when an
        // assertion fails, or later tests would see this link.
        DeploymentSettings.Use(DeploymentSettings.Current with { StoreLink = "https://store.example/app?id=" });
        try
        {
            Task shown = world.Windows.Show<RequestClientUpdateWindow>();
            var window = world.Windows.GetByType<RequestClientUpdateWindow>()!;
            Assert.Same(world.Windows.GetHolder(WindowHolder.Type.Early)!.Transform, window.Transform.Parent);
            window.updateButton!.Click();
            // The address opened is the configured link with the application identifier added at
            // its end.
            Assert.Contains("Open URL: https://store.example/app?id=" + world.Host.Device.ApplicationIdentifier, world.Logs.Messages(LogLevel.Info));
            // Going to the store does not close the window; only the close button completes the
            // task.
            Assert.False(shown.IsCompleted);
            window.closeButton!.Click();
            // The close is not finished within the click, so the host is stepped until the task
            // completes.
            world.Host.RunUntil(shown, 5);
            Assert.True(shown.IsCompletedSuccessfully);
        }
        finally
        {
            DeploymentSettings.ResetForTests();
        }
    }
}
