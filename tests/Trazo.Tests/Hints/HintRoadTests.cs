using Trazo.Gameplay;
using Trazo.Scenes;

namespace Trazo.Tests.Hints;

[Collection("game")]
public sealed class HintRoadTests : IDisposable
{
    private readonly TestGame _m = HintStage.Boot();

    public void Dispose() => _m.Dispose();

    [Fact]
    public void A_hint_earned_with_an_ad_goes_from_preload_to_the_buttons_picture()
    {
        // 1. Level select preloads rewarded ads on every network.
        _m.Load(SceneNames.LevelSelect);
        Assert.Equal(1, _m.Admob.Loads);
        Assert.Equal(1, _m.Unity.Loads);

        // 2. Unity's ad loads and reports itself; the counter goes up. Admob has none.
        Assert.True(_m.Host.RunUntil(() => _m.LoadedRewarded == 1, 30));
        _m.Host.RunFrames(10);
        Assert.Equal(1, _m.LoadedRewarded);

        // 3. In the level scene (fresh install: one hint) the player taps the ad button.
        _m.Load(SceneNames.Level);
        Assert.Equal(1, _m.HintStock);
        Assert.Equal(HintStage.Pictures[1], _m.RewardPicture);
        _m.Observer.Steps.Clear();
        _m.Host.Click(_m.HelpButton.GetComponent<Engine.Widgets.ButtonWidget>()!);

        // 4. The waterfall of rewarded placement 0: Admob has no ad and hands on, Unity shows its own.
        Assert.Equal(
        [
            "Rewarded 0: requested",
            "Rewarded 0: Admob (0)",
            "Rewarded 0: Admob -> HandedOn",
            "Rewarded 0: Unity (1)",
            "Rewarded 0: Unity -> Served",
            "Rewarded 0: end Served",
        ], _m.Observer.Lines);
        Assert.Equal(1, _m.Unity.Shown);
        Assert.Equal(1, _m.HintStock);

        // 5. Watched to the end, the reward adds a hint and the button shows the new stock.
        Assert.True(_m.Host.RunUntil(() => _m.HintStock == 2, 30));
        Assert.Equal(2, _m.Table.numeroAyudas);
        Assert.Equal(HintStage.Pictures[2], _m.RewardPicture);
        _m.Host.RunFrames(10);
        Assert.Equal(2, _m.HintStock);
    }
}
