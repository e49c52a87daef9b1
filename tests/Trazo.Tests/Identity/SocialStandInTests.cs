/*
 * Checks SocialSdk through the lines it writes to its event file and through its effect on game
 * time. Boot creates the SDK while the game starts and hands it over inside a SocialAdapter; Calls
 * reads the file back as short strings. Initialising ends on a later frame, so tests step the host
 * before they look at its result. While the SDK's own screen is up the time scale is 0, yet the
 * screen still ends by itself.
 */
using System.Text.Json;
using Trazo.Desktop.Sdks;
using Trazo.Sdks.Social;
using Trazo.Tests.Analytics;

namespace Trazo.Tests.Identity;

[Collection("game")]
public sealed class SocialStandInTests
{
    /// <summary>The calls of social-events.jsonl, each with its flag when it has one ("init", "activate_app", "game_shown=False").</summary>
    private static List<string> Calls(SocialSdk sdk) =>
    [
        .. File.ReadAllLines(sdk.Lines.Path)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("call", out _))
            .Select(e => e.GetProperty("call").GetString() + (e.GetProperty("value").ValueKind switch
            {
                JsonValueKind.True => "=True",
                JsonValueKind.False => "=False",
                _ => "",
            })),
    ];

    private static (TestGame Game, SocialSdk Sdk) Boot(Action<SocialSdk>? setUp = null)
    {
        // Assigned inside the analytics callback, which has to run during the boot below for the
        // returned value to be usable.
        SocialSdk sdk = null!;
        var game = IdentityScene.Create()
            .WithAnalytics(_ => null, h =>
            {
                sdk = new SocialSdk(h.DataDir, h.Clock, h.Game.Schedule, h.Clock);
                // Runs before the adapter exists, so options such as InitFails are in place when
                // initialising begins.
                setUp?.Invoke(sdk);
                return new SocialAdapter(sdk);
            })
            .Boot(IdentityScene.First);
        return (game, sdk);
    }

    [Fact]
    public void The_start_up_calls_are_lines_of_the_event_file_and_initialising_ends_on_a_later_frame()
    {
        var (game, sdk) = Boot();
        using var _ = game;
        Assert.False(sdk.IsInitialized);
        Assert.Equal(["init"], Calls(sdk));

        game.Host.Step();
        string[] up = ["enable_advertiser_tracking=True", "enable_advertiser_id_collection=True", "enable_auto_log_app_events=True", "activate_app"];
        Assert.True(sdk.IsInitialized);
        Assert.Equal(["init", "init_complete=True", .. up], Calls(sdk));

        // The settings and activation are written again, but no second "init".
        game.Load(IdentityScene.Second);
        Assert.Equal(["init", "init_complete=True", .. up, .. up], Calls(sdk));
    }

    [Fact]
    public void A_failed_initialisation_writes_no_settings_and_refuses_them_later()
    {
        var (game, sdk) = Boot(s => s.InitFails = true);
        using var _ = game;
        game.Host.Step();

        Assert.Equal(["init", "init_complete=False"], Calls(sdk));
        // After a failed start the SDK throws on these calls instead of ignoring them.
        Assert.Throws<InvalidOperationException>(sdk.ActivateApp);
        Assert.Throws<InvalidOperationException>(() => sdk.SetAdvertiserTrackingEnabled(true));
    }

    [Fact]
    public void Its_own_screen_after_the_start_stops_game_time_for_its_seconds_of_real_time()
    {
        var (game, sdk) = Boot(s => s.ScreenAfterInit = 2);
        using var _ = game;
        var host = game.Host;
        var timer = game.Game.FindComponent<GameTimer>()!;
        host.Step();
        Assert.True(sdk.GameHidden);
        Assert.Equal(0, game.Game.Time.TimeScale);

        // 1.9 s is just short of the 2 s screen; the 0.2 s that follows passes its end at 2.1 s.
        host.RunSeconds(1.9);
        Assert.True(sdk.GameHidden);
        Assert.Equal(0, timer.Seconds);

        host.RunSeconds(0.2);
        Assert.False(sdk.GameHidden);
        Assert.Equal(1, game.Game.Time.TimeScale);
        // At most about 0.1 s of game time has passed since the screen closed, so 1.05 s more
        // completes one timer second, not two.
        host.RunSeconds(1.05);
        Assert.Equal(1, timer.Seconds);
        Assert.Equal(["game_shown=False", "game_shown=True"], Calls(sdk).Where(c => c.StartsWith("game_shown", StringComparison.Ordinal)));

        // Shown once per run, not at each later start.
        game.Load(IdentityScene.Second);
        host.RunFrames(3);
        Assert.False(sdk.GameHidden);
    }

    [Fact]
    public void A_screen_shown_while_one_is_up_keeps_the_game_hidden_until_the_later_end()
    {
        var (game, sdk) = Boot();
        using var _ = game;
        var host = game.Host;
        host.Step();
        // NaN makes every ordered comparison false, so a plain "less than zero" check would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => sdk.ShowOwnScreen(double.NaN));
        var start = host.Clock.Seconds;

        sdk.ShowOwnScreen(1);
        host.RunSeconds(0.5);
        // The second screen starts at 0.5 s and lasts 2 s, so it ends at 2.5 s, after the first
        // one's end at 1 s. The game must stay hidden until the later of the two.
        sdk.ShowOwnScreen(2);
        Assert.True(host.RunUntil(() => !sdk.GameHidden));

        // The 0.05 s above 2.5 allows for the end being noticed on a frame.
        Assert.InRange(host.Clock.Seconds - start, 2.5, 2.55);
        Assert.Equal(1, game.Game.Time.TimeScale);
        // Overlapping screens hide and show the game once, so the file holds a single pair of
        // lines.
        Assert.Equal(["game_shown=False", "game_shown=True"], Calls(sdk).Where(c => c.StartsWith("game_shown", StringComparison.Ordinal)));
    }
}
