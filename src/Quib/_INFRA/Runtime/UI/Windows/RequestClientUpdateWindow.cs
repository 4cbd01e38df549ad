using Engine;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>Asks the player to update the app; its update button opens the store's page of the app (the deployment's
/// store link with the application identifier appended). Only the close button closes it.</summary>
[WindowDesc(WindowHolder.Type.Early)]
public sealed class RequestClientUpdateWindow : Window
{
    public Button? updateButton;

    protected override void OnActivated() => updateButton?.OnClick.AddListener(OpenStore);

    protected override void OnDeactivated() => updateButton?.OnClick.RemoveListener(OpenStore);

    /// <summary>The link the update button opens.</summary>
    public string StoreLink => DeploymentSettings.Current.StoreLink + Host.Device.ApplicationIdentifier;

    private void OpenStore() => Host.Device.OpenUrl(StoreLink);
}
