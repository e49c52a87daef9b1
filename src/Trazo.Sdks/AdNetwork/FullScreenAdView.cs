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
/// The widgets of a full-screen ad, built into its surface's content above the creative's picture
/// (which the surface draws filling the screen): a top bar with the test-ad line and the close
/// control, a bottom card with title, advertiser and call to action, and for rewarded ads a
/// countdown and the give-up confirmation. Without a picture an opaque backdrop says "Test ad".
/// Holds no behaviour.
/// </summary>
internal sealed class FullScreenAdView
{
    private static readonly Color Veil = Color.Hex("#101820E6");

    public FullScreenAdView(SceneObject content, LoadedAd ad, FullScreenStyle style)
    {
        var game = content.Game;
        var hasPicture = ad.Picture is not null;
        Backdrop = AdWidgets.Panel(content, "Backdrop", AdWidgets.Backdrop).Span(0, 0, 1, 1);
        Backdrop.Visible = !hasPicture;
        Backdrop.RaycastTarget = false;
        PictureFallback = AdWidgets.Text(content, "PlainTestAd", AdTexts.TestAd.In(game), 44, AdWidgets.Muted).Span(0.1f, 0.2f, 0.9f, 0.5f);
        PictureFallback.Visible = !hasPicture;

        var bar = AdWidgets.Panel(content, "TopBar", Veil).Span(0, 0, 1, 0.1f);
        bar.RaycastTarget = false;
        // A line each for the ad, its non-personalised mark and its unit (which has no spaces to break at).
        Label = AdWidgets.Text(bar.Owner, "TestAd", AdTexts.Label(game, ad, "\n") + "\n" + ad.Query.Unit, 14, AdWidgets.Ink).Span(0.04f, 0.06f, 0.72f, 0.94f);

        var card = AdWidgets.Panel(content, "Card", Veil).Span(0, 0.6f, 1, 1);
        card.RaycastTarget = false;
        Title = AdWidgets.Text(card.Owner, "Title", ad.Creative.Title, 34, AdWidgets.Ink).Span(0.06f, 0.04f, 0.94f, 0.26f);
        AdWidgets.Text(card.Owner, "Advertiser", ad.Creative.Advertiser, 22, AdWidgets.Muted).Span(0.06f, 0.26f, 0.94f, 0.38f);
        Cta = AdWidgets.Button(card.Owner, "Cta", AdTexts.CallToAction(game, ad.Creative.Cta), 28, AdWidgets.Accent)
            .Span(0.25f, 0.42f, 0.75f, 0.6f);

        if (style == FullScreenStyle.AppOpen)
        {
            Close = AdWidgets.Button(card.Owner, "Continue", AdTexts.Continue.In(game), 26, Color.Hex("#3A4A5A")).Span(0.15f, 0.72f, 0.85f, 0.9f);
        }
        else
        {
            Close = AdWidgets.Button(bar.Owner, "Close", AdTexts.Close.In(game), 22, Color.Hex("#3A4A5A")).Span(0.75f, 0.2f, 0.97f, 0.8f);
        }

        if (style == FullScreenStyle.Rewarded)
        {
            Countdown = AdWidgets.Text(card.Owner, "Countdown", "", 26, AdWidgets.Ink).Span(0.1f, 0.7f, 0.9f, 0.86f);
            Confirm = AdWidgets.Panel(content, "Confirm", Color.Hex("#000000D0")).Span(0, 0, 1, 1);
            AdWidgets.Text(Confirm.Owner, "Question", AdTexts.Confirm.In(game), 28, AdWidgets.Ink).Span(0.1f, 0.36f, 0.9f, 0.46f);
            GiveUp = AdWidgets.Button(Confirm.Owner, "GiveUp", AdTexts.GiveUp.In(game), 24, Color.Hex("#9E3B2E")).Span(0.1f, 0.5f, 0.48f, 0.57f);
            Resume = AdWidgets.Button(Confirm.Owner, "Resume", AdTexts.Resume.In(game), 24, AdWidgets.Accent).Span(0.52f, 0.5f, 0.9f, 0.57f);
            Confirm.Owner.SetActive(false);
        }
    }

    /// <summary>Opaque, shown only when the creative has no picture.</summary>
    public ImageWidget Backdrop { get; }

    public TextWidget PictureFallback { get; }

    public TextWidget Label { get; }

    public TextWidget Title { get; }

    public ButtonWidget Cta { get; }

    /// <summary>"Close", or "Continue to the app" for an app-open ad (in the system language).</summary>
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
