/*
 * Covers two listeners to the mediation controller's rewarded events: ControladorIncentivado,
 * which counts loaded ads, and CoinsController, which shows a reward button and pays coins. The
 * tests raise the events directly on the controller, so no ad has to load or play. Each listener
 * is created after the controller's first pass and given one frame before events are raised.
 */
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Tests.Ads.Fakes;

namespace Trazo.Tests.Hints;

[Collection("game")]
public sealed class RewardedCounterTests : IDisposable
{
    /// <summary>
    /// The label's starting text, to which names of ready networks are appended and to which a
    /// reward returns it.
    /// </summary>
    private const string SceneText = "Mostrar Incentivado Admob (+1 Coin)";

    private readonly TestGame _e = MediationStage.Create().Boot();

    /// <summary>
    /// Runs after the field initializer has booted the stage, so each test starts with the
    /// controller configured.
    /// </summary>
    public RewardedCounterTests() => _e.WaitForFirstPass();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void Loads_from_any_network_are_counted_until_a_reload_resets_the_count_and_loads_again()
    {
        var counter = _e.Game.CreateObject("ControladorIncentivado").AddComponent<ControladorIncentivado>();
        // The counter gets one frame to start before the static instance is checked.
        _e.Host.Step();
        Assert.Same(counter, ControladorIncentivado._Instance);
        Assert.True(counter.Owner.KeptAcrossScenes);

        _e.Controller.IncentivadoCargado("Admob");
        _e.Controller.IncentivadoCargado("Unity");
        Assert.Equal(2, counter.getIncentivadosCargados());

        // Showing an ad does not lower the count.
        _e.Controller.mostrarIncentivado(0);
        Assert.Equal(2, counter.getIncentivadosCargados());

        // ToArray fixes the numbers before the reload; a lazy query would be evaluated afterwards
        // and see the new loads.
        var loadsBefore = _e.Keys.Select(k => _e.Network(k).RewardedLoads).ToArray();
        ControladorIncentivado.recargarIncentivados();
        Assert.Equal(0, counter.getIncentivadosCargados());
        // The reload asks each network for exactly one more ad.
        Assert.Equal(loadsBefore.Select(c => c + 1), _e.Keys.Select(k => _e.Network(k).RewardedLoads));

        // It outlives scene loads and keeps counting.
        _e.Load("Otra", 1);
        _e.Controller.IncentivadoCargado("Nuestra");
        // The count restarts from the 0 left by the reload, so one load gives 1.
        Assert.Equal(1, counter.getIncentivadosCargados());
    }

    [Fact]
    public void The_coin_counter_lists_ready_networks_and_pays_one_coin_per_reward()
    {
        // Stored before the counter is created, so its first text already shows 5.
        _e.Game.Prefs.SetInt("Coins", 5);
        var (coins, button, text) = CreateCoins();
        _e.Host.Step();
        Assert.Equal("Coins: 5", coins.GetComponent<TextWidget>()!.Text);
        Assert.False(button.ActiveSelf);

        _e.Controller.IncentivadoCargado("Admob");
        _e.Controller.IncentivadoCargado("Unity");
        Assert.True(button.ActiveSelf);
        // Names are appended in the order the networks reported.
        Assert.Equal(SceneText + "Admob" + " Lista! " + "Unity" + " Lista! ", text.Text);

        _e.Controller.RecompensaIncentivado("Admob");
        Assert.Equal("Mostrar Incentivado Admob (+1 Coin)", text.Text);
        // One reward clears the whole list and hides the button, even though Unity had also
        // reported an ad.
        Assert.False(button.ActiveSelf);
        Assert.Equal("Coins: 6", coins.GetComponent<TextWidget>()!.Text);
        Assert.Equal(6, _e.Game.Prefs.GetInt("Coins", 0));
        // Not dirty means the new coin total has been saved and not just set in memory.
        Assert.False(_e.Game.Prefs.IsDirty);

        _e.Controller.InterstitialOpened("Unity");
        _e.Controller.InterstitialCerrado("Unity");
        Assert.True(_e.Host.Log.Contains("bbb: Inter abierto: Unity"));
        Assert.True(_e.Host.Log.Contains("bbb: Inter cerrado: Unity"));
    }

    [Fact]
    public void The_coin_counter_stops_listening_when_destroyed()
    {
        var (coins, button, text) = CreateCoins();
        _e.Host.Step();
        coins.Destroy();
        // A frame passes after Destroy before the events are raised.
        _e.Host.Step();

        _e.Controller.IncentivadoCargado("Admob");
        _e.Controller.RecompensaIncentivado("Admob");
        Assert.False(button.ActiveSelf);
        Assert.Equal(SceneText, text.Text);
        // A listener still attached would have paid one coin and shown the button.
        Assert.Equal(0, _e.Game.Prefs.GetInt("Coins", 0));
    }

    /// <summary>
    /// Builds the button hidden, with its label as a child, then the coins object. CoinsController
    /// is added last, when the button and the text widget beside it exist. The caller must run a
    /// frame before relying on it.
    /// </summary>
    private (SceneObject Coins, SceneObject Button, TextWidget Text) CreateCoins()
    {
        var button = _e.Game.CreateObject("BotonRecompensa");
        button.AddComponent<ButtonWidget>();
        var text = _e.Game.CreateObject("Etiqueta", button).AddComponent<TextWidget>(t => t.Text = SceneText);
        button.SetActive(false);
        var coins = _e.Game.CreateObject("Coins");
        coins.AddComponent<TextWidget>();
        coins.AddComponent<CoinsController>(c => c.botonRecompensa = button);
        return (coins, button, text);
    }
}
