using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>A dialog with a title, a message and up to three buttons (cancel, no, yes), optionally coloured; completes
/// with the button pressed. It closes only through its buttons or, when allowed, its background.</summary>
[WindowDesc(WindowHolder.Type.Big)]
public sealed class MessagePromptWindow : Window<MessagePromptWindow.Data, MessagePromptWindow.Result>
{
    public enum Result
    {
        Cancel = 0,
        No = 1,
        Yes = 2,
    }

    /// <summary>What a prompt shows; a null or empty button text hides that button.</summary>
    public record struct Data(string? title, string? message, bool shouldCloseWhenBgPressed = false, string? cancelButtonText = null,
        string? noButtonText = null, string? yesButtonText = null, string? yesButtonColor = null, string? noButtonColor = null,
        bool? PopActivityOnYes = null, bool? PopActivityOnNo = null, bool? PopActivityOnCancel = null, bool? PopActivityOnBackground = null);

    public Button? bgButton;
    public Text? titleLabel;
    public Text? messageLabel;
    public ButtonsControllerUI? buttonsController;
    /// <summary>The plain white button picture that coloured buttons take.</summary>
    public Sprite? whiteButton;
    public Image? yesButtonImage;
    public Image? noButtonImage;
    public Text? noButtonText;
    public Text? yesButtonText;

    private Data data;
    private bool? popActivity;

    /// <summary>The pop-activity choice of the action that closed the prompt.</summary>
    public bool? PopActivity => popActivity;

    /// <summary>The colour of a button colour name; names are compared exactly, any other is white.</summary>
    public static Color ButtonColor(string? name) => UIUtils.FromHex(name switch
    {
        "blue" => "#27DBFE",
        "orange" => "#FE9D51",
        "green" => "#21EC87",
        "red" => "#EC4747",
        _ => "#FFFFFF",
    });

    public override void SetData(Data input)
    {
        data = input;
        if (titleLabel is not null) titleLabel.Value = input.title ?? "";
        if (messageLabel is not null) messageLabel.Value = input.message ?? "";
        buttonsController?.SetData(input.cancelButtonText, input.noButtonText, input.yesButtonText);
        Colour(input.yesButtonColor, yesButtonImage, yesButtonText);
        Colour(input.noButtonColor, noButtonImage, noButtonText);
        WindowName = GetWindowNameWithTitle(input.title);
    }

    private void Colour(string? name, Image? image, Text? label)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (image is not null)
        {
            if (whiteButton is not null) image.Sprite = whiteButton;
            image.Color = ButtonColor(name);
        }
        if (label is not null) label.Color = Color.Black;
    }

    protected override void OnActivated()
    {
        if (buttonsController is not null)
        {
            buttonsController.CancelButtonPressedEvent += OnCancel;
            buttonsController.NoButtonPressedEvent += OnNo;
            buttonsController.YesButtonPressedEvent += OnYes;
        }
        bgButton?.OnClick.AddListener(OnBackground);
    }

    protected override void OnDeactivated()
    {
        if (buttonsController is not null)
        {
            buttonsController.CancelButtonPressedEvent -= OnCancel;
            buttonsController.NoButtonPressedEvent -= OnNo;
            buttonsController.YesButtonPressedEvent -= OnYes;
        }
        bgButton?.OnClick.RemoveListener(OnBackground);
    }

    private void OnCancel() => Close(Result.Cancel, data.PopActivityOnCancel);

    private void OnNo() => Close(Result.No, data.PopActivityOnNo);

    private void OnYes() => Close(Result.Yes, data.PopActivityOnYes);

    private void OnBackground()
    {
        if (data.shouldCloseWhenBgPressed) Close(Result.Cancel, data.PopActivityOnBackground);
    }

    private void Close(Result result, bool? pop)
    {
        if (Resolved) return;
        popActivity = pop;
        Resolve(result);
    }

    internal void Close(Result result) => Resolve(result);
}
