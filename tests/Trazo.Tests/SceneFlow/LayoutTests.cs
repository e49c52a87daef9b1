using System.Drawing;
using Trazo.Ads.House;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Sdks.AdNetwork;

namespace Trazo.Tests.SceneFlow;

/// <summary>
/// Every scene laid out at the smallest and largest windows and an odd shape, by the rectangles the
/// layout gives: nothing outside the window, nothing over the logo card, panel rows clear of their
/// close button.
/// </summary>
[Collection("game")]
public sealed class LayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 360, 640 }, { 1920, 1080 }, { 400, 900 } };

    private static TestGame Splash(int width, int height)
    {
        var j = GameFlow.Create().WithScreen(width, height).Build();
        j.UntilSplash();
        return j;
    }

    // What paints: buttons, texts with text, and images with a colour or a picture, outside scroll views.
    private static IEnumerable<Widget> Painted(TestGame j) => j.Game.Ui.DrawList().Where(w =>
        w.Space == WidgetSpace.Screen && j.Game.Ui.ClipRect(w) is null && j.Game.Ui.EffectiveAlpha(w) > 0 && w switch
        {
            ButtonWidget => true,
            TextWidget t => t.Text.Length > 0,
            ImageWidget i => i.Picture is not null || i.Color.A > 0,
            _ => false,
        });

    private static void AllInside(TestGame j, string where)
    {
        var screen = new RectangleF(-0.5f, -0.5f, j.Game.ScreenSize.X + 1, j.Game.ScreenSize.Y + 1);
        foreach (var w in Painted(j))
        {
            var r = j.Game.Ui.ScreenRect(w);
            Assert.True(screen.Contains(r), $"{where}: '{w.Owner.Name}' ({r}) is cut off by the {screen.Width - 1}x{screen.Height - 1} window");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_logo_card_fits_the_window_and_nothing_covers_it_while_playing_or_solved(int width, int height)
    {
        using var j = Splash(width, height);
        j.Load(SceneNames.Level, 5);
        var card = j.Game.FindByName("TarjetaLogo")!.GetComponent<ImageWidget>()!;

        void Check(string state)
        {
            var c = j.Game.Ui.ScreenRect(card);
            Assert.True(new RectangleF(0, 0, width, height).Contains(c), $"{state}: the logo card {c} is cut off");
            // The settings group's clear layer covers the window but paints nothing.
            foreach (var w in Painted(j).Where(w => w.Owner.Name != "Parametres"))
            {
                var r = j.Game.Ui.ScreenRect(w);
                Assert.False(r.IntersectsWith(c), $"{state}: '{w.Owner.Name}' ({r}) covers the logo card ({c})");
            }
            AllInside(j, state);
        }

        Check("playing");
        var level = LevelCatalog.Load(j.Game.Files)[0];
        j.Host.DrawStroke([.. level.Stroke.Select(p => new System.Numerics.Vector3(p, 0))]);
        j.Host.RunSeconds(1);
        Assert.True(j.Game.FindByName("Bien")!.ActiveSelf);
        Check("solved");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menus_fit_the_window_and_the_settings_rows_stay_clear_of_close(int width, int height)
    {
        using var j = Splash(width, height);
        AllInside(j, "splash");

        j.Host.Click(j.Button("Entrada0"));
        AllInside(j, "splash settings");
        var card = j.Game.FindByName("MenuSettings")!.Find("Tarjeta")!;
        var close = j.Game.Ui.ScreenRect(card.Find("Cerrar")!.GetComponent<ButtonWidget>()!);
        var gap = 12 * j.Game.Ui.ScaleFactor;
        foreach (var row in new[] { "FilaMusica", "FilaSonido" })
        {
            var r = j.Game.Ui.ScreenRect(card.Find(row)!.GetComponent<ImageWidget>()!);
            Assert.True(r.Bottom + gap <= close.Top, $"{row} ends at {r.Bottom}, {close.Top - r.Bottom:0.#} px above Close");
        }

        j.Load(SceneNames.LevelSelect, 5);
        AllInside(j, "level select");
    }

    /// <summary>Every network's banner rectangle at the current window: the house strip and the standard banner of Admob and Unity.</summary>
    public static RectangleF[] BannerStrips(TestGame j)
    {
        var (w, h) = (j.Game.ScreenSize.X, j.Game.ScreenSize.Y);
        var top = HouseMargins.BannerTop(j.Game.Device);
        return [new RectangleF(0, top, w, h - top), BannerPlacement.BottomCentre(j.Game.ScreenSize, j.Game.Ui.ScaleFactor)];
    }

    // What of a button shows: cut to its scroll view, if it is in one.
    private static RectangleF Shown(TestGame j, Widget w) =>
        j.Game.Ui.ClipRect(w) is { } clip ? RectangleF.Intersect(j.Game.Ui.ScreenRect(w), clip) : j.Game.Ui.ScreenRect(w);

    private static void ButtonsClearOfBanners(TestGame j, string where)
    {
        var strips = BannerStrips(j);
        var buttons = j.Game.Ui.DrawList().OfType<ButtonWidget>().Where(b => b.Space == WidgetSpace.Screen).ToList();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = Shown(j, b);
            if (r.Width <= 0 || r.Height <= 0) continue;
            foreach (var strip in strips)
                Assert.True(r.Bottom <= strip.Top || !r.IntersectsWith(strip), $"{where}: '{b.Owner.Name}' ({r}) reaches into the banner {strip}");
        }
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(960, 540)]
    [InlineData(1080, 720)]
    [InlineData(1920, 1080)]
    [InlineData(400, 900)]
    [InlineData(1080, 1920)]
    [InlineData(360, 1080)]
    public void The_menus_keep_every_button_clear_of_every_banner_strip(int width, int height)
    {
        using var j = Splash(width, height);
        ButtonsClearOfBanners(j, "splash");

        j.Load(SceneNames.LevelSelect, 5);
        ButtonsClearOfBanners(j, "level select");
        j.Grid.ScrollTo(j.Grid.MaxOffset / 2);
        j.Host.Step();
        ButtonsClearOfBanners(j, "level select, half way");
        j.Grid.ScrollTo(j.Grid.MaxOffset);
        j.Host.Step();
        ButtonsClearOfBanners(j, "level select, at the end");
        // At the end the last row shows whole.
        var last = j.CellButton(Scenes.LevelSelectScene.LevelCount - 1);
        Assert.Equal(j.Game.Ui.ScreenRect(last).Height, Shown(j, last).Height, 2);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_stroke_lands_where_it_is_drawn_at_any_window_shape(int width, int height)
    {
        using var j = Splash(width, height);
        j.Load(SceneNames.Level, 5);
        var level = LevelCatalog.Load(j.Game.Files)[0];
        // The solving stroke, drawn in screen pixels through the camera, still solves.
        j.Host.DrawStroke([.. level.Stroke.Select(p => new System.Numerics.Vector3(p, 0))]);
        j.Host.Step();
        Assert.Equal(1, j.Game.Prefs.GetInt("maxlvl", 0));
        // And the world's unit follows the interface's scale.
        Assert.Equal(j.Game.Ui.ScaleFactor * 96, j.Game.Camera.PixelsPerUnit, 3);
    }
}
