using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>Covers the screen while a busy scope is open; never resolved, the window service removes it. Its
/// template is a transition window whose dim background button taps are reported.</summary>
public sealed class BusyWindow : Window
{
    /// <summary>The full-screen background that takes the taps.</summary>
    public Button? bgButton;

    /// <summary>The open scopes' names, oldest first.</summary>
    public string? source;

    protected override void OnCreated()
    {
        base.OnCreated();
        reportAsActivity = AnalyticsService.BusyIsActivity;
        bgButton?.OnClick.AddListener(ClickBackground);
    }

    public void ClickBackground() =>
        TA.InteractionUIClick(this, "busy", TAConstsBase.busy_tap, "button", null, null, null, TServices.Get<WindowService>(false).OrNull()?.BusyName);
}
