/*
 * Boots a test game with the social SDK as its analytics and follows the SDK's own screen from
 * opening to end. A button placed beneath and the back key act as probes: both must be dead while
 * the screen is up and work again afterwards.
 */
using Trazo.Desktop.Sdks;
using Trazo.Tests.Analytics;
using Trazo.Engine.Widgets;
using Trazo.Sdks.Social;
using Trazo.Tests.Identity;

namespace Trazo.Tests.Sdks;

[Collection("game")]
public sealed class SocialScreenTests
{
    [Fact]
    public void Its_own_screen_is_a_modal_surface_that_keeps_presses_and_the_back_key_until_it_ends()
    {
        SocialSdk sdk = null!;
        using var game = IdentityScene.Create()
            .WithAnalytics(_ => null, h =>
            {
                sdk = new SocialSdk(h.DataDir, h.Clock, h.Game.Schedule, h.Clock) { Display = h.Game, ScreenAfterInit = 1 };
                return new SocialAdapter(sdk);
            })
            .Boot(IdentityScene.First);
        var host = game.Host;
        var clicks = 0;
        var button = game.Game.CreateObject("Beneath").AddComponent<ButtonWidget>(b =>
        {
            b.Stretch();
            b.OnClick.Add(() => clicks++);
        });
        host.Step();

        var cover = Assert.Single(game.Game.Surfaces.All, s => s.Name == SocialSdk.ScreenName);
        Assert.Same(sdk.Screen, cover);
        Assert.True(cover.Modal);
        Assert.Equal(new System.Drawing.RectangleF(0, 0, game.Game.ScreenSize.X, game.Game.ScreenSize.Y), cover.Rect);
        Assert.Contains(cover.Content.SelfAndDescendants(), o => o.GetComponent<TextWidget>()?.Text == SocialSdk.ScreenText);
        // The screen swallows the key, so the game's input never sees it.
        host.Back();
        host.Step();
        Assert.False(game.Game.Input.BackPressed);
        host.Click(button);
        Assert.Equal(0, clicks);
        // Game time stands still while the screen covers it.
        Assert.Equal(0, game.Game.Time.TimeScale);

        // The screen ends by itself as the host runs; the same two probes are then repeated with
        // the opposite result expected.
        Assert.True(host.RunUntil(() => !sdk.GameHidden));
        Assert.True(cover.IsClosed);
        Assert.Null(sdk.Screen);
        host.Back();
        host.Step();
        Assert.True(game.Game.Input.BackPressed);
        host.Click(button);
        Assert.Equal(1, clicks);
    }
}
