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
        Label = AdWidgets.Text(strip, "TestAd", "", 11, AdWidgets.Muted).Span(0.2f, 0.02f, 0.98f, 0.4f);
        Title = AdWidgets.Text(strip, "Title", "", 16, AdWidgets.Ink).Span(0.2f, 0.38f, 0.74f, 0.98f);
        Cta = AdWidgets.Text(strip, "Cta", "", 15, Color.Hex("#7FE0A6")).Span(0.74f, 0.38f, 0.98f, 0.98f);
    }

    public ButtonWidget Strip { get; }

    public TextWidget Label { get; }

    public TextWidget Title { get; }

    public TextWidget Cta { get; }

    public void Show(LoadedAd ad)
    {
        // The picture shows through a clear face.
        Strip.Face = ad.Picture is null ? Face : Color.Clear;
        Label.Text = AdWidgets.Label(ad);
        Title.Text = ad.Creative.Title;
        Cta.Text = ad.Creative.Cta;
    }
}
