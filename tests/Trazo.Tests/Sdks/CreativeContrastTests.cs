/*
 * Measures how well the test ads' texts read by building the real banner and full-screen views on
 * a headless host, with no frame rendered. The creatives come from the ad server's source folder,
 * and each becomes one row of the two theories. AssertTextsStandOut walks the pixels under each
 * text: PixelAt finds the picture's colour there, Behind lays the text's parent panels over it,
 * and Ratio compares the result with the text's own colour. Colours are vectors with channels from
 * 0 to 1 throughout.
 */
using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;
using Trazo.Sdks.AdNetwork;

namespace Trazo.Tests.Sdks;

/// <summary>
/// Every text of the test ads stands out from what is behind it, on every creative the stand-in
/// server ships: the WCAG contrast ratio of the text's colour against each pixel of its rectangle,
/// the creative's own pixels seen through the panels and faces above them, is 4.5:1 or more.
/// </summary>
public sealed class CreativeContrastTests
{
    private const double Minimum = 4.5;

    /// <summary>
    /// A creative is known by its banner file, so "x-banner.png" gives "x". Ordinal order keeps the
    /// rows the same whatever the machine's culture.
    /// </summary>
    private static List<string> Names => [.. Directory.GetFiles(Folder, "*-banner.png").Order(StringComparer.Ordinal)
        .Select(f => Path.GetFileName(f)[..^"-banner.png".Length])];

    public static TheoryData<string> Creatives() => [.. Names];

    [Fact]
    public void The_server_ships_banner_and_full_screen_pictures_of_every_creative()
    {
        var names = Names;
        // Guards the theories too, which would have few or no rows if the folder lost its
        // pictures.
        Assert.True(names.Count >= 5, $"only {names.Count} creatives in {Folder}");
        Assert.All(names, n => Assert.True(File.Exists(Path.Combine(Folder, n + "-full.png")), n));
    }

    [Theory]
    [MemberData(nameof(Creatives))]
    public void A_banners_texts_read_on_its_creative(string name)
    {
        using var host = new HeadlessHost();
        var picture = Picture(name + "-banner.png");
        var screen = host.Game.Surfaces.Open("Admob.banner", BannerPlacement.BottomCentre(host.Game.ScreenSize, host.Game.Ui.ScaleFactor));
        // The picture is fitted as Cover here and as Contain for full screens, where uncovered
        // margins show the matte; PixelAt handles both through Place.
        screen.Picture = picture.ShowIn(PictureFit.Cover);
        new BannerAdView(screen.Content).Show(Ad(picture, AdFormat.Banner));
        AssertTextsStandOut(host, screen, picture, screen.Content);
    }

    [Theory]
    [MemberData(nameof(Creatives))]
    public void A_full_screen_ads_texts_read_on_its_creative(string name)
    {
        using var host = new HeadlessHost();
        var picture = Picture(name + "-full.png");
        // Each style opens its own surface and closes it at the end of the turn, so no two styles
        // are on screen together.
        foreach (var style in Enum.GetValues<FullScreenStyle>())
        {
            var screen = host.Game.Surfaces.Open("Admob." + style, new RectangleF(0, 0, host.Game.ScreenSize.X, host.Game.ScreenSize.Y));
            screen.Picture = picture.ShowIn(PictureFit.Contain, matte: AdWidgets.Backdrop);
            var view = new FullScreenAdView(screen.Content, Ad(picture, AdFormat.Interstitial), style);
            AssertTextsStandOut(host, screen, picture, screen.Content);
            if (view.Confirm is { } confirm)
            {
                // The question is hidden until asked for, so it needs a second pass, limited to
                // its own objects because the rest has been measured already.
                view.ShowConfirm(true);
                AssertTextsStandOut(host, screen, picture, confirm.Owner);
            }
            screen.Close();
        }
    }

    private static string Folder
    {
        get
        {
            // Climbs from the test binaries to the folder holding Trazo.slnx, so the pictures are
            // read from the source tree.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Trazo.slnx"))) return Path.Combine(d.FullName, "src", "Trazo.AdServer", "site", "red", "creatives");
            throw new DirectoryNotFoundException("no Trazo.slnx above " + AppContext.BaseDirectory);
        }
    }

    private static AdPicture Picture(string file) => AdNetworkClient.Decode(File.ReadAllBytes(Path.Combine(Folder, file)))
        ?? throw new InvalidDataException(file + " does not decode");

    /// <summary>
    /// Npa is set so that the label carries its longer, non-personalised wording.
    /// </summary>
    private static LoadedAd Ad(AdPicture picture, AdFormat format) => new("Admob", format, new AdQuery("ca-app-pub-3940256099942544/6300978111") { Npa = true },
        new AdAnswer(AdAnswerKind.Fill) { Creative = new AdCreative("c", "Estudio Marea", "Marea Match", "p.png", "Install", "") }, picture);

    /// <summary>Every visible text under <paramref name="root"/> against every pixel of its rectangle.</summary>
    private static void AssertTextsStandOut(HeadlessHost host, Surface screen, AdPicture picture, SceneObject root)
    {
        var texts = root.SelfAndDescendants().Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<TextWidget>())
            .Where(t => t.Visible && t.Text.Length > 0).ToList();
        // Without this, a view that built no texts would pass with nothing measured.
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            // Clipped to the surface, because PixelAt has a colour only for points on it.
            var rect = RectangleF.Intersect(host.Game.Ui.ScreenRect(text), screen.Rect);
            var worst = double.MaxValue;
            // Samples pixel centres: a rectangle from 10 to 13 is read at 10.5, 11.5 and 12.5.
            for (var y = rect.Top + 0.5f; y < rect.Bottom; y++)
            {
                for (var x = rect.Left + 0.5f; x < rect.Right; x++)
                {
                    var behind = Behind(text.Owner, PixelAt(screen.Picture!, screen.Rect, x, y));
                    // The text's colour is blended first, so translucent text is judged by the
                    // colour that reaches the eye. The lowest ratio decides.
                    worst = Math.Min(worst, Ratio(Over(text.Color, behind), behind));
                }
            }
            Assert.True(worst >= Minimum, $"\"{text.Text}\" ({text.Owner.Name}) stands out {worst:0.00}:1 at worst");
        }
    }

    // What the surface shows under a screen point: the creative's pixel where the picture is placed, else its matte.
    private static Vector3 PixelAt(SurfacePicture p, RectangleF surface, float x, float y)
    {
        var (source, target) = p.Place(surface);
        if (!target.Contains(x, y)) return new Vector3(p.Matte.R, p.Matte.G, p.Matte.B);
        // Scales the point from the target to the source rectangle. With a target 200 wide
        // starting at 100 and a source 400 wide from 0, x = 150.5 gives 50.5 / 200 * 400 = 101.
        // The clamp keeps edge points inside the picture.
        var px = Math.Clamp((int)(source.X + (x - target.X) / target.Width * source.Width), 0, p.Width - 1);
        var py = Math.Clamp((int)(source.Y + (y - target.Y) / target.Height * source.Height), 0, p.Height - 1);
        // Rows of four bytes per pixel: column 3 of row 2 in a picture 10 wide starts at (2 * 10 +
        // 3) * 4 = 92.
        var i = (py * p.Width + px) * 4;
        return new Vector3(p.Pixels[i], p.Pixels[i + 1], p.Pixels[i + 2]) / 255f;
    }

    // The pixel seen through every panel and button face the text sits on, outermost first.
    private static Vector3 Behind(SceneObject textObject, Vector3 pixel)
    {
        var chain = new List<SceneObject>();
        for (var o = textObject; o is not null; o = o.Parent) chain.Add(o);
        // Collected from the text upwards, then reversed, because blending depends on order: the
        // outer panel must be laid down before the inner one covers it.
        chain.Reverse();
        foreach (var o in chain)
        {
            if (o.GetComponent<ImageWidget>() is { Visible: true } image) pixel = Over(image.Color, pixel);
            if (o.GetComponent<ButtonWidget>() is { Visible: true } button) pixel = Over(button.Face, pixel);
        }
        return pixel;
    }

    /// <summary>
    /// Ordinary alpha blending: white at alpha 0.25 over black gives 0.25 grey, and alpha 1 hides
    /// what is under it.
    /// </summary>
    private static Vector3 Over(Color c, Vector3 under) => new Vector3(c.R, c.G, c.B) * c.A + under * (1 - c.A);

    /// <summary>
    /// Symmetric in its arguments. Black against white gives 1.05 / 0.05 = 21, and equal colours
    /// give 1.
    /// </summary>
    private static double Ratio(Vector3 a, Vector3 b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Vector3 c)
    {
        // Undoes the sRGB curve before weighting, so a channel of 0.5 counts as about 0.214. The
        // weights add up to 1, which gives white a luminance of 1.
        static double L(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * L(c.X) + 0.7152 * L(c.Y) + 0.0722 * L(c.Z);
    }
}
