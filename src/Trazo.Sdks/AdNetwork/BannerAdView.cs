using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;

namespace Trazo.Sdks.AdNetwork;

/// <summary>
/// The widgets of a banner strip above the creative's picture (which the surface draws filling the
/// strip, its icon on the left): test-ad line, title and call to action; the whole strip is its button.
/// Without a picture the strip is a plain dark face.
/// </summary>
internal sealed class BannerAdView
{
    private static readonly Color Face = Color.Hex("#26323D");

    public BannerAdView(SceneObject content)
    {
        var strip = content.Game.CreateObject("Strip", content);
        Strip = strip.AddComponent<ButtonWidget>(b =>
        {
            b.Face = Face;
            b.CornerRadius = 0;
        });
        Strip.Span(0, 0, 1, 1);
        // One line each, so none can grow past the strip's edges.
        Label = AdWidgets.Text(strip, "TestAd", "", 10, AdWidgets.Ink).Span(0.19f, 0.04f, 0.98f, 0.38f);
        Title = AdWidgets.Text(strip, "Title", "", 16, AdWidgets.Ink).Span(0.19f, 0.38f, 0.72f, 0.98f);
        Cta = AdWidgets.Text(strip, "Cta", "", 15, Color.Hex("#B6F5CF")).Span(0.72f, 0.38f, 0.98f, 0.98f);
        Label.Wrap = Title.Wrap = Cta.Wrap = false;
    }

    public ButtonWidget Strip { get; }

    public TextWidget Label { get; }

    public TextWidget Title { get; }

    public TextWidget Cta { get; }

    public void Show(LoadedAd ad)
    {
        // The picture shows through a clear face.
        Strip.Face = ad.Picture is null ? Face : Color.Clear;
        var game = Strip.Game;
        Label.Text = AdTexts.Label(game, ad);
        Title.Text = ad.Creative.Title;
        Cta.Text = AdTexts.CallToAction(game, ad.Creative.Cta);
    }
}
