/*
 * Checks how the level scene earns, shows and spends hints, with the stock kept in the "ayudas"
 * preference. Each test boots a HintStage, stores a stock if it needs one, and only then loads the
 * level scene, so the scene opens with that stock. It then clicks the reward button to spend a
 * hint, calls pedirPubli to ask for an ad, or raises a reward through the mediation controller.
 * Results are read from the preference, the button's picture, the markers, the events and the log.
 */
using Trazo.Gameplay;
using Trazo.Ads.Core;
using Trazo.Engine.Widgets;

namespace Trazo.Tests.Hints;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the rewarded counter
/// is reached through a static instance.
/// </summary>
[Collection("game")]
public sealed class HintStockTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own game and Dispose
    /// ends it.
    /// </summary>
    private readonly TestGame _m = HintStage.Boot();

    public void Dispose() => _m.Dispose();

    private ButtonWidget RewardButtonOf => _m.RewardButton.GetComponent<ButtonWidget>()!;

    /// <summary>
    /// Counts whole requests, not networks tried: one waterfall reports Requested once, however
    /// many networks it goes through.
    /// </summary>
    private int RewardedRequests => _m.Observer.Steps.Count(p => p.Kind == AdKind.Rewarded && p.Step == WaterfallStep.Requested);

    [Fact]
    public void A_fresh_install_grants_one_hint_and_shows_its_picture()
    {
        // The missing key is what marks a fresh install; a stored 0 is left at 0, as a later test
        // shows.
        Assert.False(_m.Game.Prefs.HasKey("ayudas"));
        _m.Load(SceneNames.Level);
        Assert.Equal(1, _m.HintStock);
        Assert.Equal(1, _m.Table.numeroAyudas);
        Assert.Equal(HintStage.Pictures[1], _m.RewardPicture);
    }

    /// <summary>
    /// Stocks 0 to 3 each have their own picture; a value outside that range, such as -1 or 4,
    /// falls back to picture 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(17, 0)]
    public void The_buttons_picture_follows_the_stock(int stock, int picture)
    {
        _m.HintStock = stock;
        _m.Load(SceneNames.Level);
        Assert.Equal(HintStage.Pictures[picture], _m.RewardPicture);
    }

    [Fact]
    public void One_hint_shows_every_hint_marker_and_sends_one_event_per_marker()
    {
        _m.Load(SceneNames.Level);
        _m.Host.Click(RewardButtonOf);

        var markers = _m.MarkersOf(0);
        Assert.Equal(7, markers.Count);
        // Indexes 2 and 5 are the hint markers of level 0 in HintStage.Markers.
        Assert.Equal([false, false, true, false, false, true, false], markers.Select(HintStage.IsShown));
        // Seven events, because one is sent for each marker of the level and not just for the two
        // that are revealed.
        Assert.Equal(Enumerable.Repeat("AyudaNivel_000_v_1_0", 7), _m.Events);
        Assert.Equal(0, _m.HintStock);
        Assert.Equal(0, _m.Table.numeroAyudas);
        Assert.Equal(HintStage.Pictures[0], _m.RewardPicture);

        // The next level's markers start hidden.
        _m.Table.nextbutton();
        Assert.All(_m.MarkersOf(1), m => Assert.False(HintStage.IsShown(m)));
    }

    [Fact]
    public void The_hint_markers_stay_through_a_missed_stroke_and_go_away_when_the_level_is_solved()
    {
        _m.Load(SceneNames.Level);
        _m.Host.Click(RewardButtonOf);
        var hints = _m.MarkersOf(0).Where(m => m.Tag == managergaming.HintTag).ToList();
        Assert.Equal(2, hints.Count);

        // Level 0 needs 3 points (numposrequired in HintStage), so 1 hit is a miss and 3 hits
        // solve it.
        Judge(hits: 1);
        Assert.All(hints, m => Assert.True(HintStage.IsShown(m)));

        Judge(hits: 3);
        // The stage builds the next button inactive, so its being active shows that the level
        // counts as solved.
        Assert.True(_m.Table.buttonNext!.ActiveSelf);
        Assert.All(_m.MarkersOf(0), m => Assert.False(HintStage.IsShown(m)));
    }

    /// <summary>
    /// The three stocks lie outside 1 to 3. The click must leave the stored value as it was, so -2
    /// stays -2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-2)]
    public void Without_a_usable_stock_a_hint_reveals_and_spends_nothing(int stock)
    {
        _m.HintStock = stock;
        _m.Load(SceneNames.Level);
        _m.Host.Click(RewardButtonOf);

        Assert.All(_m.MarkersOf(0), m => Assert.False(HintStage.IsShown(m)));
        Assert.Empty(_m.Events);
        Assert.Equal(stock, _m.HintStock);
        Assert.Equal(HintStage.Pictures[0], _m.RewardPicture);
    }

    [Fact]
    public void A_second_hint_on_the_same_level_is_spent_again()
    {
        _m.HintStock = 3;
        _m.Load(SceneNames.Level);
        _m.Host.Click(RewardButtonOf);
        _m.Host.Click(RewardButtonOf);

        Assert.Equal(1, _m.HintStock);
        // Two hints at seven markers each give 14 events, though the second reveals nothing new;
        // the stock goes from 3 to 1.
        Assert.Equal(14, _m.Events.Count);
        Assert.Equal(HintStage.Pictures[1], _m.RewardPicture);
    }

    /// <summary>
    /// Asking needs a stock of at most 2 and at least one loaded ad: (3, 1) fails on the stock and
    /// (2, 0) on the ad.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(4, 1, false)]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(0, 1, true)]
    public void An_ad_is_asked_for_only_with_room_in_the_stock_and_an_ad_loaded(int stock, int loaded, bool asks)
    {
        _m.HintStock = stock;
        _m.Load(SceneNames.Level);
        // Set by hand after the scene loads, so the result does not hang on when the fake network
        // finishes loading.
        ControladorIncentivado()!.incentivados_cargados = loaded;

        _m.Table.pedirPubli();

        Assert.Equal(asks ? 1 : 0, RewardedRequests);
        Assert.Equal(asks, _m.Host.Log.Contains("Busca Incentivado"));
        // Both numbers are logged whether or not an ad is requested.
        Assert.True(_m.Host.Log.Contains("Numero de ayudas: " + stock));
        Assert.True(_m.Host.Log.Contains("Numero de incentivados: " + loaded));
    }

    [Fact]
    public void A_reward_at_a_full_stock_goes_past_it_and_leaves_a_stock_that_nothing_uses()
    {
        _m.HintStock = 3;
        _m.Load(SceneNames.Level);
        ControladorIncentivado()!.incentivados_cargados = 1;

        // An ad asked for elsewhere pays while the level scene is open.
        _m.Mediation.RecompensaIncentivado("Unity");
        // The reward is added without a cap at 3, and 4 has no picture of its own, so picture 0 is
        // shown.
        Assert.Equal(4, _m.HintStock);
        Assert.Equal(HintStage.Pictures[0], _m.RewardPicture);

        _m.Host.Click(RewardButtonOf);
        // One ad was set as loaded, so it is the stock of 4 that stops the request.
        _m.Table.pedirPubli();
        Assert.Equal(4, _m.HintStock);
        Assert.Empty(_m.Events);
        Assert.Equal(0, RewardedRequests);
    }

    [Theory]
    [InlineData(int.MaxValue - 1)]
    [InlineData(int.MaxValue)]
    public void A_reward_on_a_huge_stored_stock_saturates_instead_of_wrapping(int stock)
    {
        _m.HintStock = stock;
        _m.Load(SceneNames.Level);

        _m.Mediation.RecompensaIncentivado("Unity");
        // Starting from int.MaxValue - 1, the first reward reaches the maximum and this one must
        // stay there; plain addition would wrap to int.MinValue.
        _m.Mediation.RecompensaIncentivado("Unity");

        Assert.Equal(int.MaxValue, _m.HintStock);
        Assert.Equal(int.MaxValue, _m.Table.numeroAyudas);
        Assert.Equal(HintStage.Pictures[0], _m.RewardPicture);
    }

    [Fact]
    public void The_reward_handler_leaves_with_the_level_scene()
    {
        _m.Load(SceneNames.Level);
        _m.Mediation.RecompensaIncentivado("Unity");
        // One hint from the fresh install plus one from the reward.
        Assert.Equal(2, _m.HintStock);

        _m.Load(SceneNames.LevelSelect);
        _m.Mediation.RecompensaIncentivado("Unity");
        Assert.Equal(2, _m.HintStock);

        // Opening the level again subscribes once, not twice.
        _m.Load(SceneNames.Level);
        _m.Mediation.RecompensaIncentivado("Unity");
        // A handler left over from the first visit would make this 4.
        Assert.Equal(3, _m.HintStock);
    }

    /// <summary>
    /// Null when no counter exists. Inside this class the bare name means this method, hence the
    /// Gameplay prefix on the type.
    /// </summary>
    private static Gameplay.ControladorIncentivado? ControladorIncentivado() => Gameplay.ControladorIncentivado._Instance;

    // A stroke lifted with this many target points passed, judged on the next frame.
    private void Judge(int hits)
    {
        // Both values must be set before Step, since the judging happens in the frame it runs.
        _m.Table.numcurrenttruepos = hits;
        _m.Table.trueanswer = true;
        _m.Host.Step();
    }
}
