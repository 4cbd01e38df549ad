using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Tarvox.Tarvlib;

/// <summary>The white overlay of screen transitions: fades in over the screen, shows the loading image once opaque,
/// blocks input while shown and fades out when the last transition closes. A transition window.</summary>
public sealed class LoadingOverlayWindow : Window
{
    public Image? whiteOverlay;
    public GameObject? loadingImage;
    public GraphicRaycaster? graphicRaycaster;
    /// <summary>The full-screen button whose taps are reported.</summary>
    public Button? bgButton;
    public float fadeInDuration = 0.4f;
    public float fadeOutDuration = 0.2f;
    public Ease easeIn = Ease.InSine;
    public Ease easeOut = Ease.OutSine;
    public string? source;

    private bool shouldBeShowing = true;
    private Tween? fade;

    /// <summary>The overlay is meant to be shown (false from the start of a fade-out).</summary>
    public bool ShouldBeShowing => shouldBeShowing;

    protected override void OnCreated()
    {
        base.OnCreated();
        reportAsActivity = AnalyticsService.BusyIsActivity;
        bgButton?.OnClick.AddListener(ClickBackground);
    }

    public override async Task AnimateIn(bool immediate = false)
    {
        shouldBeShowing = true;
        if (graphicRaycaster is not null) graphicRaycaster.Enabled = true;
        fade?.Kill();
        if (whiteOverlay is not null)
        {
            whiteOverlay.Alpha = 0f;
            if (immediate) whiteOverlay.Alpha = 1f;
            else await Fade(whiteOverlay.FadeTo(1f, fadeInDuration).SetEase(easeIn));
        }
        if (shouldBeShowing && loadingImage is { IsDestroyed: false }) loadingImage.SetActive(true);
    }

    public override async Task AnimateOut(bool interactable = false)
    {
        shouldBeShowing = false;
        if (loadingImage is { IsDestroyed: false }) loadingImage.SetActive(false);
        if (graphicRaycaster is not null) graphicRaycaster.Enabled = !interactable;
        fade?.Kill();
        if (whiteOverlay is not null) await Fade(whiteOverlay.FadeTo(0f, fadeOutDuration).SetEase(easeOut));
        Resolve();
    }

    private Task Fade(Tween tween)
    {
        fade = tween.SetUnscaled();
        return IsDestroyed ? Task.CompletedTask : tween.AwaitAsync(DestroyCancellationToken);
    }

    public void ClickBackground() =>
        TA.InteractionUIClick(this, "transition", TAConstsBase.busy_tap, "button", null, null, null, WindowUtils.TransitionSource);
}
