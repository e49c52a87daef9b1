/*
 * Joins the rewarded offer to the ad mediation: the dialog's Yes must end in a call on a fake
 * network, which records the calls it receives. The mediation has to finish its first pass before
 * a test starts, which the constructor waits for. The test then declines one offer and accepts a
 * second.
 */
using Trazo.Gameplay;
using Trazo.Gameplay.Dialogs;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Dialogs;

[Collection("game")]
public sealed class OfferAdTests : IDisposable
{
    private readonly TestGame _e = MediationStage.Create().Boot();

    public OfferAdTests() => _e.WaitForFirstPass();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void Yes_asks_the_mediation_for_rewarded_placement_0_then_closes_and_no_only_closes()
    {
        var controller = DialogController.Build(_e.Game);
        var counter = _e.Game.CreateObject("Rewarded").AddComponent<ControladorIncentivado>();
        _e.Host.Step();
        // At least one loaded ad is needed, or the Yes button would not react.
        counter.incentivados_cargados = 1;
        var admob = _e.Network("Admob");

        controller.ShowIncenDialog("Hint", "Watch an ad?", DialogShow.REPLACE_CURRENT);
        var declined = (IncenDialog)controller.current!;
        _e.Host.RunSeconds(0.5);
        _e.Host.Click(declined.buttonNo!);
        _e.Host.RunSeconds(0.5);
        Assert.True(declined.IsDestroyed);
        Assert.DoesNotContain("incentivado(0)", admob.Calls);

        controller.ShowIncenDialog("Hint", "Watch an ad?", DialogShow.REPLACE_CURRENT);
        var accepted = (IncenDialog)controller.current!;
        _e.Host.RunSeconds(0.5);
        _e.Host.Click(accepted.buttonYes!);
        // Checked straight after the click with no frame in between, so the request is made by the
        // click itself and not when the dialog finishes hiding.
        Assert.Contains("incentivado(0)", admob.Calls);
        Assert.False(accepted.IsShowing());
        _e.Host.RunSeconds(0.5);
        Assert.True(accepted.IsDestroyed);
        Assert.Null(controller.current);
    }
}
