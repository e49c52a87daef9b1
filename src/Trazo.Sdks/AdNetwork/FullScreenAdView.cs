using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Sdks.AdNetwork;

public enum FullScreenStyle
{
    Interstitial,
    Rewarded,
    AppOpen,
}

/// <summary>
/// The widgets of a full-screen ad, built into a screen's content: the test-ad line, the
/// creative (picture, title, advertiser, call to action), the close control of its style, and for
/// rewarded ads a countdown and the give-up confirmation. Holds no behaviour.
/// </summary>
internal sealed class FullScreenAdView
{
    public const string CloseText = "Close";
    public const string ContinueText = "Continue to the app";
    public const string ConfirmText = "Close the ad? You will lose your reward.";
    public const string GiveUpText = "Close the ad";
    public const string ResumeText = "Resume";

    public FullScreenAdView(SceneObject content, LoadedAd ad, FullScreenStyle style)
    {
        AdWidgets.Panel(content, "Backdrop", AdWidgets.Backdrop).Span(0, 0, 1, 1);
        Label = AdWidgets.Text(content, "TestAd", AdWidgets.Label(ad), 20, AdWidgets.Muted).Span(0.04f, 0.02f, 0.7f, 0.09f);
        Picture = AdWidgets.Panel(content, "Picture", Color.Hex("#2C3742")).Span(0.1f, 0.14f, 0.9f, 0.5f);
        PictureFallback = AdWidgets.Text(Picture.Owner, "PlainTestAd", "Test ad", 44, AdWidgets.Muted);
        PictureFallback.Stretch();
        PictureFallback.Visible = ad.Picture is null;
        Title = AdWidgets.Text(content, "Title", ad.Creative.Title, 34, AdWidgets.Ink).Span(0.06f, 0.53f, 0.94f, 0.62f);
        AdWidgets.Text(content, "Advertiser", ad.Creative.Advertiser, 22, AdWidgets.Muted).Span(0.06f, 0.62f, 0.94f, 0.67f);
        Cta = AdWidgets.Button(content, "Cta", string.IsNullOrEmpty(ad.Creative.Cta) ? "Open" : ad.Creative.Cta, 28, AdWidgets.Accent)
            .Span(0.25f, 0.7f, 0.75f, 0.77f);

        if (style == FullScreenStyle.AppOpen)
        {
            Close = AdWidgets.Button(content, "Continue", ContinueText, 26, Color.Hex("#3A4A5A")).Span(0.15f, 0.86f, 0.85f, 0.93f);
        }
        else
        {
            Close = AdWidgets.Button(content, "Close", CloseText, 22, Color.Hex("#3A4A5A")).Span(0.74f, 0.02f, 0.96f, 0.08f);
        }

        if (style == FullScreenStyle.Rewarded)
        {
            Countdown = AdWidgets.Text(content, "Countdown", "", 26, AdWidgets.Ink).Span(0.1f, 0.8f, 0.9f, 0.86f);
            Confirm = AdWidgets.Panel(content, "Confirm", Color.Hex("#000000D0")).Span(0, 0, 1, 1);
            AdWidgets.Text(Confirm.Owner, "Question", ConfirmText, 28, AdWidgets.Ink).Span(0.1f, 0.36f, 0.9f, 0.46f);
            GiveUp = AdWidgets.Button(Confirm.Owner, "GiveUp", GiveUpText, 24, Color.Hex("#9E3B2E")).Span(0.1f, 0.5f, 0.48f, 0.57f);
            Resume = AdWidgets.Button(Confirm.Owner, "Resume", ResumeText, 24, AdWidgets.Accent).Span(0.52f, 0.5f, 0.9f, 0.57f);
            Confirm.Owner.SetActive(false);
        }
    }

    public TextWidget Label { get; }

    public ImageWidget Picture { get; }

    public TextWidget PictureFallback { get; }

    public TextWidget Title { get; }

    public ButtonWidget Cta { get; }

    /// <summary>"Close", or "Continue to the app" for an app-open ad.</summary>
    public ButtonWidget Close { get; }

    public TextWidget? Countdown { get; }

    public ImageWidget? Confirm { get; }

    public ButtonWidget? GiveUp { get; }

    public ButtonWidget? Resume { get; }

    public bool ConfirmOpen => Confirm is { } c && c.Owner.ActiveSelf;

    public void ShowClose(bool shown)
    {
        Close.Visible = shown;
        Close.Interactable = shown;
        Close.Owner.SetActive(shown);
    }

    public void ShowConfirm(bool shown) => Confirm?.Owner.SetActive(shown);
}
